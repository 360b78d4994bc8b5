using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Enemies;
using Beamstride.Game.Player;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Laser;

public sealed class LaserHitTests
{
    private const float BoxDepth = 0.5f;

    /// <summary>Enemies in a row on the beam, 1 apart from z = 1.5; the far ones first when asked, so the world's own order is no help.</summary>
    private static List<GameObject> Row(LaserRig rig, int count, bool farFirst)
    {
        var row = new List<GameObject>();
        for (var i = 0; i < count; i++)
        {
            var k = farFirst ? count - 1 - i : i;
            row.Add(rig.Box(1.5f + k, depth: BoxDepth));
        }

        row.Sort((a, b) => a.Transform.Position.Z.CompareTo(b.Transform.Position.Z));

        // The boxes join the physics world with its next step.
        rig.Test.Step();
        return row;
    }

    private static LaserRig Aimed(int penetration = 0)
    {
        var rig = new LaserRig();
        rig.AimAhead(9f);
        rig.Movement.penetrationLevel = penetration;

        // Not touching: the frames stepped here run no hit test of their own, only the calls of the test do.
        rig.Movement.isTouching = false;
        return rig;
    }

    // Level L lets the beam pass 2 × L enemies; it stops on the next one (1, 3, 5, 7 in all) and
    // only then, so a row shorter than that leaves the beam running on to the laser point.
    [Theory]
    [InlineData(0, 3, 0, false)]
    [InlineData(0, 3, 0, true)]
    [InlineData(1, 3, 2, false)]
    [InlineData(1, 3, 2, true)]
    [InlineData(2, 7, 4, true)]
    [InlineData(3, 7, 6, false)]
    [InlineData(3, 7, 6, true)]
    [InlineData(2, 4, -1, true)]
    [InlineData(3, 6, -1, false)]
    [InlineData(0, 0, -1, false)]
    public void The_beam_stops_on_the_first_enemy_it_may_not_pass(int penetration, int enemies, int stopsOn, bool farFirst)
    {
        var rig = Aimed(penetration);
        var row = Row(rig, enemies, farFirst);

        rig.Slicer.TryHit();

        var damaged = row.FindAll(e => e.GetComponent<Enemy>()!.hp < LaserRig.EnemyHp);
        Assert.Equal(row.GetRange(0, Math.Min(enemies, 1 + (2 * penetration))), damaged);
        if (stopsOn < 0)
        {
            Assert.Null(rig.Slicer.laserHitPos);
            return;
        }

        var hit = Assert.NotNull(rig.Slicer.laserHitPos);
        var front = row[stopsOn].Transform.Position.Z - (BoxDepth / 2f);
        Assert.Equal(front, hit.Z, 3);
        Assert.Equal(0f, hit.X, 3);
    }

    // An enemy pressed against the character holds the eyes inside its body, where the ray finds no
    // surface: it is still the first enemy the beam meets, and counts against the penetration.
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 3)]
    public void An_enemy_holding_the_eyes_inside_its_body_is_the_first_one_hit(int penetration, int damagedInAll)
    {
        var rig = Aimed(penetration);
        var pressing = rig.Box(LaserRig.EyeForward, depth: 1f);
        var row = Row(rig, 3, farFirst: false);

        rig.Slicer.TryHit();

        Assert.True(pressing.GetComponent<Enemy>()!.hp < LaserRig.EnemyHp);
        var damaged = row.FindAll(e => e.GetComponent<Enemy>()!.hp < LaserRig.EnemyHp);
        Assert.Equal(row.GetRange(0, damagedInAll - 1), damaged);
        var hit = Assert.NotNull(rig.Slicer.laserHitPos);
        var expectedZ = penetration == 0 ? rig.EyeCenterPosition.Z : row[damagedInAll - 2].Transform.Position.Z - (BoxDepth / 2f);
        Assert.Equal(expectedZ, hit.Z, 3);
    }

    // The base damage moves by −5 to +4 per hit; an extra character deals three quarters of it,
    // truncated: 12 gives 7 to 16 for the player and 5 to 12 for an extra character.
    [Theory]
    [InlineData(true, 12, 7, 16)]
    [InlineData(false, 12, 5, 12)]
    [InlineData(true, 5, 0, 9)]
    [InlineData(false, 30, 18, 25)]
    public void Each_hit_deals_the_base_damage_give_or_take_five_less_for_an_extra_character(
        bool realPlayer, int baseDamage, int lowest, int highest)
    {
        var rig = Aimed();
        rig.Movement.isRealPlayer = realPlayer;
        rig.Movement.playerDmg = baseDamage;
        var enemy = rig.Box(5f).GetComponent<Enemy>()!;
        rig.Test.Step();

        var seen = new HashSet<int>();
        for (var i = 0; i < 400; i++)
        {
            enemy.hp = LaserRig.EnemyHp;
            enemy.gotHit = false;
            rig.Slicer.TryHit();
            seen.Add((int)(LaserRig.EnemyHp - enemy.hp));
        }

        Assert.Equal(lowest, seen.Min());
        Assert.Equal(highest, seen.Max());
        Assert.Equal(highest - lowest + 1, seen.Count(d => d >= lowest && d <= highest));
    }

    [Fact]
    public void An_enemy_under_the_beam_is_hurt_at_most_once_per_its_cooldown()
    {
        var rig = Aimed();
        var enemy = rig.Box(5f).GetComponent<Enemy>()!;
        rig.Test.Step();

        rig.Slicer.TryHit();
        var afterFirst = enemy.hp;
        rig.Slicer.TryHit();
        Assert.Equal(afterFirst, enemy.hp);

        rig.Test.Step(7);
        rig.Slicer.TryHit();
        Assert.True(enemy.hp < afterFirst);
    }

    [Fact]
    public void Dead_enemies_are_passed_as_if_they_were_not_there()
    {
        var rig = Aimed();
        var row = Row(rig, 2, farFirst: false);
        row[0].GetComponent<Enemy>()!.isDead = true;

        rig.Slicer.TryHit();

        var hit = Assert.NotNull(rig.Slicer.laserHitPos);
        Assert.Equal(row[1].Transform.Position.Z - (BoxDepth / 2f), hit.Z, 3);
        Assert.True(row[1].GetComponent<Enemy>()!.hp < LaserRig.EnemyHp);
    }

    [Fact]
    public void Walls_and_other_objects_on_the_ray_neither_stop_the_beam_nor_count()
    {
        var rig = Aimed();
        rig.Box(2f, tag: "Wall");
        rig.Box(3f, tag: "Untagged");
        var enemy = rig.Box(5f);
        rig.Test.Step();

        rig.Slicer.TryHit();

        var hit = Assert.NotNull(rig.Slicer.laserHitPos);
        Assert.Equal(enemy.Transform.Position.Z - (BoxDepth / 2f), hit.Z, 3);
    }

    [Fact]
    public void An_enemy_past_the_laser_point_is_out_of_reach_and_a_miss_clears_the_last_stop()
    {
        var rig = Aimed();
        var enemy = rig.Box(5f);
        rig.Test.Step();
        rig.Slicer.TryHit();
        Assert.NotNull(rig.Slicer.laserHitPos);

        rig.AimAhead(4f);
        enemy.Transform.Position = new Vector3(0f, rig.RayHeightAt(5f), 5f);
        rig.Slicer.TryHit();

        Assert.Null(rig.Slicer.laserHitPos);
    }

    [Fact]
    public void Every_third_stopping_hit_leaves_a_decal_on_the_enemy_for_five_seconds()
    {
        var rig = Aimed();
        var enemy = rig.Box(5f);
        rig.Test.Step();

        rig.Slicer.TryHit();
        rig.Slicer.TryHit();
        Assert.Equal(0, enemy.Transform.ChildCount);
        Assert.Equal(2, rig.Slicer.decalCounter);

        rig.Slicer.TryHit();

        Assert.Equal(0, rig.Slicer.decalCounter);
        var decal = Assert.Single(Decals(enemy));
        var hit = rig.Slicer.laserHitPos!.Value;
        var lifted = hit + (Vector3.Normalize(rig.EyeCenterPosition - hit) * 0.02f);
        Assert.Equal(lifted.X, decal.Transform.Position.X, 4);
        Assert.Equal(lifted.Y, decal.Transform.Position.Y, 4);
        Assert.Equal(lifted.Z, decal.Transform.Position.Z, 4);

        // It faces along the surface's normal: the box's front face looks back at the eyes.
        Assert.True(Vector3.Dot(decal.Transform.Forward, -Vector3.UnitZ) > 0.999f);

        rig.Slicer.TryHit();
        rig.Slicer.TryHit();
        Assert.Single(Decals(enemy));
        rig.Slicer.TryHit();
        Assert.Equal(2, Decals(enemy).Count);

        rig.Test.Step((int)(4.9f * 60f));
        Assert.Equal(2, Decals(enemy).Count);
        rig.Test.Step(12);
        Assert.Empty(Decals(enemy));
    }

    [Fact]
    public void A_burnt_out_decal_is_placed_again_at_the_next_mark_and_one_that_went_with_its_enemy_is_not()
    {
        var rig = Aimed();
        var enemy = rig.Box(5f);
        rig.Test.Step();
        var decals = EffectPool.Of(rig.Scene);

        StopThreeTimes(rig);
        var first = Assert.Single(Decals(enemy));
        rig.Test.Step((int)(5.1f * 60f));
        Assert.Empty(Decals(enemy));
        Assert.True(first.Exists());
        Assert.False(first.ActiveSelf);
        Assert.Equal(1, decals.SpareCount(DecalTemplate(rig)));

        // The enemy has moved on: the parked mark must come back where the beam stops now, upright
        // on the face and at its own size, not where it burnt out.
        enemy.Transform.Position += new Vector3(0f, 0f, 1.5f);
        rig.Test.Step();
        StopThreeTimes(rig);
        var again = Assert.Single(Decals(enemy));
        Assert.Same(first, again);
        Assert.True(again.ActiveInHierarchy);
        Assert.Equal(0, decals.SpareCount(DecalTemplate(rig)));
        var hit = rig.Slicer.laserHitPos!.Value;
        var lifted = hit + (Vector3.Normalize(rig.EyeCenterPosition - hit) * 0.02f);
        Assert.Equal(lifted.Z, again.Transform.Position.Z, 4);
        Assert.Equal(lifted.Y, again.Transform.Position.Y, 4);
        Assert.True(Vector3.Dot(again.Transform.Forward, -Vector3.UnitZ) > 0.999f);
        Assert.Equal(Vector3.One, again.Transform.LocalScale);

        // Its enemy removed while it burned, the mark is parked before the body goes, not lost with it.
        rig.Scene.Destroy(enemy);
        rig.Test.Step();
        Assert.True(again.Exists());
        Assert.False(again.ActiveSelf);
        Assert.Null(again.Transform.Parent);
        Assert.Equal(1, decals.SpareCount(DecalTemplate(rig)));
        Assert.Equal(0, decals.BurningCount);

        // Removed at once with what it hangs on, a mark is gone for good and never handed out again.
        var other = rig.Box(5f);
        rig.Test.Step();
        StopThreeTimes(rig);
        var last = Assert.Single(Decals(other));
        Assert.Same(again, last);
        rig.Scene.DestroyImmediate(other);
        rig.Test.Step((int)(5.1f * 60f));
        Assert.False(last.Exists());
        Assert.Equal(0, decals.SpareCount(DecalTemplate(rig)));
        Assert.Equal(0, decals.BurningCount);
    }

    [Fact]
    public void Marks_on_a_killed_enemy_are_taken_back_when_its_body_goes_and_burn_their_full_time_when_placed_again()
    {
        var rig = Aimed();
        var victim = rig.Box(5f);
        rig.Test.Step();
        var decals = EffectPool.Of(rig.Scene);
        StopThreeTimes(rig);
        var mark = Assert.Single(Decals(victim));

        // The body stays a second after the kill, and the mark on it burns on until then.
        victim.GetComponent<Enemy>()!.Die();
        rig.Test.Step(30);
        Assert.True(mark.ActiveInHierarchy);
        rig.Test.Step(40);
        Assert.False(victim.Exists());
        Assert.True(mark.Exists());
        Assert.False(mark.ActiveSelf);
        Assert.Null(mark.Transform.Parent);
        Assert.Equal(1, decals.SpareCount(DecalTemplate(rig)));
        Assert.Equal(0, decals.BurningCount);

        var next = rig.Box(5f);
        rig.Test.Step();
        StopThreeTimes(rig);
        Assert.Same(mark, Assert.Single(Decals(next)));

        // Five seconds after the first placement its old timer runs out: that must not put out the
        // mark placed since, which burns its own five seconds.
        rig.Test.Step((int)(4.5f * 60f));
        Assert.True(mark.ActiveInHierarchy);
        Assert.Equal(1, decals.BurningCount);
        rig.Test.Step((int)(0.7f * 60f));
        Assert.Empty(Decals(next));
        Assert.Equal(1, decals.SpareCount(DecalTemplate(rig)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_mark_on_anything_removed_this_frame_is_parked_not_lost(int depth)
    {
        // A cut piece shrinking away, a broken wall: nothing hands their marks back, the pool must
        // see the removal itself, however deep below the removed object the mark hangs.
        var rig = Aimed();
        var template = DecalTemplate(rig);
        var decals = EffectPool.Of(rig.Scene);
        var piece = new GameObject("Piece", rig.Scene);
        var holder = piece.Transform;
        for (var i = 0; i < depth; i++)
        {
            var part = new GameObject($"Part {i}", rig.Scene);
            part.Transform.SetParent(holder, false);
            holder = part.Transform;
        }

        var mark = decals.Place(template, new Vector3(0f, 1f, 5f), Quaternion.Identity, holder, 5f);
        rig.Test.Step();
        rig.Scene.Destroy(piece);
        rig.Test.Step();

        Assert.False(piece.Exists());
        Assert.True(mark.Exists());
        Assert.Null(mark.Transform.Parent);
        Assert.Equal(1, decals.SpareCount(template));
        Assert.Equal(0, decals.BurningCount);
    }

    [Fact]
    public void A_mark_taken_back_from_a_cut_body_comes_back_as_its_template_made_it()
    {
        var rig = Aimed();
        GameObject template;
        using (Scene.DetachedScope())
        {
            template = new GameObject("LaserDecal");
            var mark = new GameObject("Mark");
            mark.Transform.SetParent(template.Transform, false);
            mark.Transform.LocalScale = new Vector3(0.45f);
            mark.AddComponent<MeshRenderer>();
            var embers = new GameObject("Embers");
            embers.Transform.SetParent(template.Transform, false);
            embers.AddComponent<ParticleSystem>().PlayOnAwake = true;
        }

        var decals = EffectPool.Of(rig.Scene);
        var body = new GameObject("Body", rig.Scene);
        var decal = decals.Place(template, new Vector3(0f, 1f, 5f), Quaternion.Identity, body.Transform, 5f);

        // What cutting the body does to the marks on it: its look goes to the pieces.
        var renderer = decal.GetComponentInChildren<MeshRenderer>()!;
        renderer.Enabled = false;
        renderer.Transform.LocalScale = new Vector3(0.01f);
        decal.Transform.GetChild(1).GameObject.SetActive(false);
        decals.TakeBackFrom(body);
        rig.Scene.Destroy(body);
        rig.Test.Step();
        Assert.Equal(1, decals.SpareCount(template));

        var next = new GameObject("Next body", rig.Scene);
        var again = decals.Place(template, new Vector3(1f, 1f, 5f), Quaternion.Identity, next.Transform, 5f);
        rig.Test.Step();

        Assert.Same(decal, again);
        Assert.True(renderer.IsActiveAndEnabled);
        Assert.Equal(new Vector3(0.45f), renderer.Transform.LocalScale);
        var embersAgain = again.GetComponentInChildren<ParticleSystem>()!;
        Assert.True(embersAgain.IsActiveAndEnabled);
        Assert.True(embersAgain.IsPlaying);
    }

    private static GameObject DecalTemplate(LaserRig rig) => rig.Gameplay.prefabs[TemplateKeys.LaserDecal];

    private static void StopThreeTimes(LaserRig rig)
    {
        for (var i = 0; i <= Slicer.HitsBetweenDecals; i++)
        {
            rig.Slicer.TryHit();
        }
    }

    [Fact]
    public void Passed_enemies_leave_no_decal_only_the_stopping_one_does()
    {
        var rig = Aimed(penetration: 1);
        var row = Row(rig, 3, farFirst: false);

        for (var i = 0; i < 3; i++)
        {
            rig.Slicer.TryHit();
        }

        Assert.Empty(Decals(row[0]));
        Assert.Empty(Decals(row[1]));
        Assert.Single(Decals(row[2]));
    }

    [Fact]
    public void A_beam_that_stops_on_nothing_counts_no_decal_hits()
    {
        var rig = Aimed(penetration: 1);
        Row(rig, 2, farFirst: false);

        for (var i = 0; i < 5; i++)
        {
            rig.Slicer.TryHit();
        }

        Assert.Equal(0, rig.Slicer.decalCounter);
    }

    [Fact]
    public void The_slicer_fires_only_in_game_while_touching_and_keeps_the_beam_body_solid_only_then()
    {
        var rig = new LaserRig();
        rig.AimAhead(9f);
        rig.Box(5f);

        // As an extra character it reads no pointer, so the touch set here holds through the frame.
        rig.Movement.isRealPlayer = false;
        var body = rig.Slicer.meshCollider!;
        Assert.Same(rig.Slicer, rig.Movement.slicer);
        Assert.Same(rig.Movement, rig.Slicer.movement);

        rig.Gameplay.gameState = Beamstride.Game.Core.GameState.MainMenu;
        rig.Movement.isTouching = true;
        rig.Test.Step();
        Assert.Null(rig.Slicer.laserHitPos);

        rig.Gameplay.gameState = Beamstride.Game.Core.GameState.InGame;
        rig.Movement.isTouching = true;
        rig.Test.Step();
        Assert.NotNull(rig.Slicer.laserHitPos);

        rig.Movement.isTouching = false;
        rig.Test.Step();
        Assert.False(body.Enabled);
    }

    private static List<GameObject> Decals(GameObject enemy)
    {
        var decals = new List<GameObject>();
        for (var i = 0; i < enemy.Transform.ChildCount; i++)
        {
            var child = enemy.Transform.GetChild(i).GameObject;
            if (child.Exists() && child.Name.StartsWith(TemplateKeys.LaserDecal, StringComparison.Ordinal))
            {
                decals.Add(child);
            }
        }

        return decals;
    }
}
