/*
 * Cuts objects in a test scene and checks how the laser's Slicer and the Sliceable component
 * react. A test builds a LaserRig, places a box with Crate and then cuts it through a separate
 * Blade, fires the rig's own Slicer with TryHit, or hands a report straight to SlicePerformed; the
 * last test calls Sliceable.ProcessSlice directly. Results are read from tags, Exists, the kill
 * count and effects found by name. Time passes only through rig.Test.Step, at 60 frames to the
 * second, so the step counts are placed just before and just after the moment under test.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Physics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Slicing;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Enemies;
using Beamstride.Game.Player;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Laser;

public sealed class SliceReactionTests
{
    private static readonly Material Paint = new() { Name = "paint" };

    /// <summary>
    /// The collider is one unit on a side, so a crate placed at height 0.5 spans 0 to 1. The
    /// cutting planes and the expected contact point are worked out from that size.
    /// </summary>
    private static GameObject Crate(LaserRig rig, Vector3 position, string tag = "Crate")
    {
        var crate = new GameObject("Crate", rig.Scene) { Tag = tag };
        crate.Transform.Position = position;
        crate.AddComponent<MeshFilter>().Mesh = Primitives.Cube();
        crate.AddComponent<MeshRenderer>().SharedMaterial = Paint;
        crate.AddComponent<BoxCollider>().Size = Vector3.One;
        return crate;
    }

    /// <summary>
    /// The blade gets an object of its own and no placement, because SliceTarget is handed the
    /// cutting plane as a point and a normal.
    /// </summary>
    private static Blade Blade(LaserRig rig) => new GameObject("Blade", rig.Scene).AddComponent<Blade>();

    /// <summary>
    /// Starts from the scene's roots, so an effect is counted wherever it hangs. Where the parent
    /// matters, the tests call CountNamed on the level's transform instead.
    /// </summary>
    private static int Named(LaserRig rig, string name)
    {
        var count = 0;
        foreach (var root in rig.Scene.Roots)
        {
            count += CountNamed(root.Transform, name);
        }

        return count;
    }

    /// <summary>
    /// Counts the object itself, then its descendants depth first. The name only has to begin with
    /// the text, so a copy with something appended still counts. A destroyed object adds nothing
    /// itself, but its children are still visited.
    /// </summary>
    private static int CountNamed(Transform t, string name)
    {
        var count = t.GameObject.Exists() && t.GameObject.Name.StartsWith(name, StringComparison.Ordinal) ? 1 : 0;
        for (var i = 0; i < t.ChildCount; i++)
        {
            count += CountNamed(t.GetChild(i), name);
        }

        return count;
    }

    [Fact]
    public void A_demolition_without_pieces_removes_the_object()
    {
        var rig = new LaserRig();
        // Only the tag says enemy; without an Enemy component there is nothing to kill, so no kill
        // effect is expected.
        var crate = Crate(rig, new Vector3(3f, 0.5f, 3f), tag: "Enemy");

        // A plane far above the crate cuts nothing, so the slicing reports no pieces.
        var pieces = Blade(rig).SliceTarget(crate, new Vector3(0f, 50f, 0f), Vector3.UnitY);
        Assert.Null(pieces);
        rig.Test.Step();

        Assert.False(crate.Exists());
        Assert.Equal(0, Named(rig, TemplateKeys.KillVfx));
    }

    [Fact]
    public void Pieces_of_a_non_enemy_stop_counting_as_enemies_and_shrink_away_after_six_seconds()
    {
        var rig = new LaserRig();
        var crate = Crate(rig, new Vector3(3f, 0.5f, 3f), tag: "Enemy");
        crate.Transform.SetParent(null);

        // The plane runs through the crate's centre across X, which gives exactly two halves.
        // Unlike a cut without pieces, this one leaves the source object in the scene.
        var pieces = Blade(rig).SliceTarget(crate, crate.Transform.Position, Vector3.UnitX);

        Assert.NotNull(pieces);
        Assert.Equal(2, pieces.Count);
        Assert.All(pieces, p => Assert.Equal(GameObject.Untagged, p.Tag));
        Assert.True(crate.Exists());
        Assert.Equal(0, Named(rig, TemplateKeys.KillVfx));

        // 5.9 * 60 is 354 frames, just short of six seconds, so the pieces must still be at full
        // size.
        rig.Test.Step((int)(5.9f * 60f));
        Assert.All(pieces, p =>
        {
            Assert.True(p.Exists());
            Assert.Equal(Vector3.One, p.Transform.LocalScale);
        });

        // Frame 366 is 6.1 seconds in, when the shrink has begun. The 18 frames after it reach 6.4
        // seconds, by which time the pieces must be gone.
        rig.Test.Step(12);
        Assert.All(pieces, p => Assert.True(p.Transform.LocalScale.X < 1f));

        rig.Test.Step(18);
        Assert.All(pieces, p => Assert.False(p.Exists()));
    }

    [Fact]
    public void A_cut_enemy_dies_and_leaves_a_kill_effect_in_the_level_for_one_second()
    {
        var rig = new LaserRig();

        // Straight ahead and already facing the character, so its chase does not turn it.
        var crate = Crate(rig, new Vector3(0f, 0.5f, 3f), tag: "Enemy");
        crate.Transform.Rotation = Rotation.Euler(0f, 180f, 0f);
        var enemy = crate.AddComponent<Enemy>();
        enemy.hp = enemy.maxHp = 100f;
        rig.Test.Step();
        var blade = Blade(rig);

        var pieces = blade.SliceTarget(crate, crate.Transform.Position, Vector3.UnitX);

        Assert.NotNull(pieces);
        Assert.True(enemy.isDead);
        Assert.Equal(1, rig.Gameplay.killCount);
        var world = rig.Gameplay.world!.Transform;
        Assert.Equal(1, CountNamed(world, TemplateKeys.KillVfx));
        // Taking child 0 relies on the effect being the first thing placed in the level, so adding
        // other children to the rig's level would break this lookup.
        var vfx = world.GetChild(0);
        // The point of the enemy's bounds nearest the laser, which stands at the eyes' height.
        Assert.Equal(0f, vfx.Position.X, 4);
        // The box spans 0 to 1 in height and begins at 2.5 in depth. The eyes are no lower than
        // its top, so the nearest point has height 1.
        Assert.Equal(1f, vfx.Position.Y, 4);
        Assert.Equal(2.5f, vfx.Position.Z, 4);
        Assert.Equal(Quaternion.Identity, vfx.Rotation);

        // 55 frames are about 0.92 seconds and 65 about 1.08, which brackets the effect's one
        // second.
        rig.Test.Step(55);
        Assert.True(vfx.GameObject.Exists());
        rig.Test.Step(10);
        Assert.False(vfx.GameObject.Exists());
    }

    [Fact]
    public void A_laser_kill_cuts_the_enemy_through_its_own_blade_and_its_pieces_shrink_away()
    {
        var rig = new LaserRig();
        rig.AimAhead(9f);
        // Takes the beam's own height at distance 5, so the crate's centre lies on the beam and
        // well inside the aimed distance of 9.
        var crate = Crate(rig, new Vector3(0f, rig.RayHeightAt(5f), 5f), tag: "Enemy");
        // Gives the enemy the child that its death cut goes through; the test adds no Blade to the
        // scene itself.
        new GameObject(ChildNames.SlicePlane, rig.Scene).Transform.SetParent(crate.Transform, false);
        var enemy = crate.AddComponent<Enemy>();
        // 5 health against a damage of 50 lets a single TryHit kill.
        enemy.hp = enemy.maxHp = 5f;
        rig.Movement.playerDmg = 50;
        var reports = new List<DemolitionInfo>();
        // Subscribed before the shot, because the report is raised while TryHit runs and is
        // checked right after it.
        SliceSystem.For(rig.Scene).Demolished += reports.Add;
        rig.Test.Step();

        rig.Slicer.TryHit();

        Assert.True(enemy.isDead);
        var report = Assert.Single(reports);
        Assert.Same(crate, report.Demolished);
        var pieces = Assert.IsAssignableFrom<IReadOnlyList<GameObject>>(report.Fragments);
        Assert.All(pieces, p =>
        {
            Assert.Equal(GameObject.Untagged, p.Tag);
            Assert.Null(p.GetComponent<Enemy>());
        });
        Assert.Equal(1, Named(rig, TemplateKeys.KillVfx));

        // The body goes a second after its death, the pieces after their six seconds and the shrink.
        rig.Test.Step(65);
        Assert.False(crate.Exists());
        Assert.All(pieces, p => Assert.True(p.Exists()));
        // 65 + 330 is 395 frames, about 6.6 seconds after the cut, which covers the six seconds
        // and the shrink.
        rig.Test.Step((int)(5.5f * 60f));
        Assert.All(pieces, p => Assert.False(p.Exists()));
    }

    [Fact]
    public void A_piece_that_carries_an_enemy_loses_it_and_the_beam_passes_it_by()
    {
        var rig = new LaserRig();
        rig.AimAhead(9f);
        // The body stands far off the beam, so only the piece could be hit by the later TryHit.
        var body = Crate(rig, new Vector3(20f, 0.5f, 20f));
        var piece = Crate(rig, new Vector3(0f, rig.RayHeightAt(5f), 5f), tag: "Enemy");
        piece.Transform.Rotation = Rotation.Euler(0f, 180f, 0f);
        piece.AddComponent<Enemy>().hp = 100f;
        rig.Test.Step();

        // Calls the handler directly with a report made by hand, since the case needs a piece that
        // already carries an Enemy and the enemy tag.
        rig.Slicer.SlicePerformed(new DemolitionInfo(body, [piece], null, body.Transform.Position, Vector3.UnitX));
        rig.Test.Step();

        Assert.Equal(GameObject.Untagged, piece.Tag);
        Assert.Null(piece.GetComponent<Enemy>());
        // The piece still stands on the beam at distance 5, so a null hit position shows that the
        // beam ignores it once its tag and Enemy are gone.
        rig.Slicer.TryHit();
        Assert.Null(rig.Slicer.laserHitPos);
        Assert.True(body.Exists());
    }

    [Fact]
    public void Every_laser_leaves_its_own_kill_effect_for_one_cut_enemy()
    {
        var rig = new LaserRig();
        // A second Slicer on the same object hears the same demolition, so there are two effects,
        // while the one dead enemy still counts as one kill.
        rig.Slicer.GameObject.AddComponent<Slicer>();
        var crate = Crate(rig, new Vector3(3f, 0.5f, 3f), tag: "Enemy");
        crate.AddComponent<Enemy>().hp = 100f;
        rig.Test.Step();

        Blade(rig).SliceTarget(crate, crate.Transform.Position, Vector3.UnitX);

        Assert.Equal(2, CountNamed(rig.Gameplay.world!.Transform, TemplateKeys.KillVfx));
        Assert.Equal(1, rig.Gameplay.killCount);
    }

    [Fact]
    public void Two_lasers_hearing_one_demolition_remove_it_once_without_fault()
    {
        var rig = new LaserRig();
        var second = rig.Slicer.GameObject.AddComponent<Slicer>();
        rig.Test.Step();
        var crate = Crate(rig, new Vector3(3f, 0.5f, 3f));
        // Taken before the cut, so that only exceptions caused by the demolition make the final
        // comparison fail.
        var faults = rig.Scene.ExceptionCount;

        Blade(rig).SliceTarget(crate, new Vector3(0f, 50f, 0f), Vector3.UnitY);
        rig.Test.Step();

        Assert.False(crate.Exists());
        Assert.Equal(faults, rig.Scene.ExceptionCount);
        Assert.True(second.Exists());
    }

    [Fact]
    public void A_removed_laser_no_longer_hears_demolitions()
    {
        var rig = new LaserRig();
        // With the only laser gone, a cut without pieces leaves the crate standing. This shows
        // that the removal in the tests above is the laser's doing and not the slicing's.
        rig.Scene.Destroy(rig.Slicer);
        rig.Test.Step();
        var crate = Crate(rig, new Vector3(3f, 0.5f, 3f));

        Blade(rig).SliceTarget(crate, new Vector3(0f, 50f, 0f), Vector3.UnitY);
        rig.Test.Step();

        Assert.True(crate.Exists());
    }

    [Fact]
    public void A_processed_piece_moves_to_the_level_stops_its_tweens_and_shrinks_away_within_its_random_life()
    {
        var rig = new LaserRig();
        var holder = new GameObject("Holder", rig.Scene);
        // The offset parent makes local and world position differ: holder (1, 0, 0) plus local (0,
        // 1, 0) is (1, 1, 0) in the world. The move to the level must keep that world position.
        holder.Transform.Position = new Vector3(1f, 0f, 0f);
        var piece = new GameObject("Piece", rig.Scene);
        piece.Transform.SetParent(holder.Transform, false);
        piece.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        // A ten second move that would visibly lift the piece within the 264 frames below, so an
        // unchanged position proves it was stopped.
        Beamstride.Engine.Tweens.TransformTweens.TweenMove(piece.Transform, new Vector3(0f, 30f, 0f), 10f);
        var sliceable = piece.AddComponent<Sliceable>();

        sliceable.ProcessSlice(piece);

        Assert.Same(rig.Gameplay.world!.Transform, piece.Transform.Parent);
        Assert.Equal(new Vector3(1f, 1f, 0f), piece.Transform.Position);
        rig.Test.Step((int)(4.4f * 60f));
        Assert.Equal(new Vector3(1f, 1f, 0f), piece.Transform.Position);
        Assert.Equal(Vector3.One, piece.Transform.LocalScale);

        // 264 + 150 is 414 frames, or 6.9 seconds. The random life is therefore at least 4.4
        // seconds, and life and shrink together end by 6.9.
        rig.Test.Step((int)(2.5f * 60f));
        Assert.False(piece.Exists());
    }
}
