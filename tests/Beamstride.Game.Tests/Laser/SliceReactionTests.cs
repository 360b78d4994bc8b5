using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Physics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Slicing;
using Beamstride.Game.Player;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Laser;

[Collection(ManagersCollection.Name)]
public sealed class SliceReactionTests
{
    private static readonly Material Paint = new() { Name = "paint" };

    private static GameObject Crate(LaserRig rig, Vector3 position, string tag = "Crate")
    {
        var crate = new GameObject("Crate", rig.Scene) { Tag = tag };
        crate.Transform.Position = position;
        crate.AddComponent<MeshFilter>().Mesh = Primitives.Cube();
        crate.AddComponent<MeshRenderer>().SharedMaterial = Paint;
        crate.AddComponent<BoxCollider>().Size = Vector3.One;
        return crate;
    }

    private static Blade Blade(LaserRig rig) => new GameObject("Blade", rig.Scene).AddComponent<Blade>();

    private static int Named(LaserRig rig, string name)
    {
        var count = 0;
        foreach (var root in rig.Scene.Roots)
        {
            count += CountNamed(root.Transform, name);
        }

        return count;
    }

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
        var crate = Crate(rig, new Vector3(3f, 0.5f, 3f), tag: "Enemy");

        // A plane far above the crate cuts nothing, so the slicing reports no pieces.
        var pieces = Blade(rig).SliceTarget(crate, new Vector3(0f, 50f, 0f), Vector3.UnitY);
        Assert.Null(pieces);
        rig.Test.Step();

        Assert.False(crate.Exists());
        Assert.Equal(0, Named(rig, Slicer.KillVfxTemplateKey));
    }

    [Fact]
    public void Pieces_of_a_non_enemy_stop_counting_as_enemies_and_shrink_away_after_six_seconds()
    {
        var rig = new LaserRig();
        var crate = Crate(rig, new Vector3(3f, 0.5f, 3f), tag: "Enemy");
        crate.Transform.SetParent(null);

        var pieces = Blade(rig).SliceTarget(crate, crate.Transform.Position, Vector3.UnitX);

        Assert.NotNull(pieces);
        Assert.Equal(2, pieces.Count);
        Assert.All(pieces, p => Assert.Equal(GameObject.Untagged, p.Tag));
        Assert.True(crate.Exists());

        rig.Test.Step((int)(5.9f * 60f));
        Assert.All(pieces, p =>
        {
            Assert.True(p.Exists());
            Assert.Equal(Vector3.One, p.Transform.LocalScale);
        });

        rig.Test.Step(12);
        Assert.All(pieces, p => Assert.True(p.Transform.LocalScale.X < 1f));

        rig.Test.Step(18);
        Assert.All(pieces, p => Assert.False(p.Exists()));
    }

    [Fact]
    public void Two_lasers_hearing_one_demolition_remove_it_once_without_fault()
    {
        var rig = new LaserRig();
        var second = rig.Slicer.GameObject.AddComponent<Slicer>();
        rig.Test.Step();
        var crate = Crate(rig, new Vector3(3f, 0.5f, 3f));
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
        holder.Transform.Position = new Vector3(1f, 0f, 0f);
        var piece = new GameObject("Piece", rig.Scene);
        piece.Transform.SetParent(holder.Transform, false);
        piece.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        Beamstride.Engine.Tweens.TransformTweens.TweenMove(piece.Transform, new Vector3(0f, 30f, 0f), 10f);
        var sliceable = piece.AddComponent<Sliceable>();

        sliceable.ProcessSlice(piece);

        Assert.Same(rig.Gameplay.world!.Transform, piece.Transform.Parent);
        Assert.Equal(new Vector3(1f, 1f, 0f), piece.Transform.Position);
        rig.Test.Step((int)(4.4f * 60f));
        Assert.Equal(new Vector3(1f, 1f, 0f), piece.Transform.Position);
        Assert.Equal(Vector3.One, piece.Transform.LocalScale);

        rig.Test.Step((int)(2.5f * 60f));
        Assert.False(piece.Exists());
    }
}
