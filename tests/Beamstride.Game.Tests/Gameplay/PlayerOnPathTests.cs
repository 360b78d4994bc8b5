/*
 * Checks how the character's body follows its path, turns to its laser point and keeps its hearts.
 * Built makes a fresh world that has not yet begun a run, so a test sets fields such as
 * distanceTravelled or lvlUp by hand and calls MoveBody to see their effect. The heart tests let
 * the world run briefly before they compare colours.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Paths;
using Beamstride.Engine.UI;
using Beamstride.Game.Player;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Gameplay;

public sealed class PlayerOnPathTests
{
    private static (GameplayWorld World, CharMovement Movement, SplinePath Path) Built()
    {
        var world = new GameplayWorld();
        world.StartAndBuild();
        var movement = world.Gameplay.movement!;
        return (world, movement, movement.path!);
    }

    /// <summary>
    /// Keeps child order, so index 2 is the last of three hearts, and skips objects that no longer
    /// exist so that a replaced set is not counted.
    /// </summary>
    private static List<Image> Hearts(CharMovement movement)
    {
        var hearts = new List<Image>();
        var container = movement.playerHpContainer!;
        for (var i = 0; i < container.ChildCount; i++)
        {
            var heart = container.GetChild(i).GameObject;
            if (heart.Exists())
            {
                hearts.Add(heart.GetComponent<Image>()!);
            }
        }

        return hearts;
    }

    /// <summary>
    /// The path is straight along z and 20 long, so distances wrap modulo 20: 25 gives 5, and -3
    /// counts back from the end to 17.
    /// </summary>
    [Theory]
    [InlineData(7f, 7f)]
    [InlineData(19.5f, 19.5f)]
    [InlineData(25f, 5f)]
    [InlineData(-3f, 17f)]
    public void The_body_stands_on_the_path_at_its_distance_wrapping_past_the_end(float distance, float z)
    {
        var (_, movement, _) = Built();
        movement.distanceTravelled = distance;

        movement.MoveBody();

        var position = movement.Transform.Position;
        Assert.Equal(0f, position.X, 4);
        Assert.Equal(z, position.Z, 3);
    }

    [Fact]
    public void A_reshaped_path_re_projects_the_character_onto_its_nearest_distance()
    {
        var (_, movement, path) = Built();
        movement.distanceTravelled = 12f;
        movement.MoveBody();

        // No MoveBody follows, so the new points alone must update the distance. The body at z =
        // 12 is 12 - 8 = 4 along the new line and keeps its place.
        path.SetPoints([new Vector3(0f, 0f, 8f), new Vector3(0f, 0f, 30f)]);

        Assert.Equal(4f, movement.distanceTravelled, 3);
        Assert.Equal(new Vector3(0f, 0f, 12f), movement.Transform.Position);
    }

    [Fact]
    public void Without_a_path_the_character_stays_put_but_still_turns_to_its_laser_point()
    {
        var world = new GameplayWorld();
        world.StartAndBuild();
        var loose = world.Scene.Instantiate(world.Gameplay.prefabs["Player"], new Vector3(2f, 0f, 3f), Quaternion.Identity);
        var movement = loose.GetComponent<CharMovement>()!;
        movement.laserLocalPos = new Vector3(9f, movement.laserY, 0f);

        movement.MoveBody();

        Assert.Equal(new Vector3(2f, 0f, 3f), loose.Transform.Position);
        Assert.Equal(90f, movement.rotation, 3);
        // One call makes only part of the turn from 0 to 90, while rotation already holds the
        // whole target.
        Assert.InRange(Rotation.Yaw(loose.Transform.Forward), 1f, 89f);
    }

    [Fact]
    public void The_body_turns_towards_the_laser_point_a_share_of_the_way_each_frame()
    {
        var (world, movement, _) = Built();
        movement.laserLocalPos = new Vector3(-9f, movement.laserY, 0f);

        movement.MoveBody();
        var firstStep = Rotation.Yaw(movement.Transform.Forward);
        for (var i = 0; i < 120; i++)
        {
            world.Step();
            movement.MoveBody();
        }

        Assert.Equal(270f, movement.rotation, 3);
        // From yaw 0 the short way to 270 goes down through 360; the long way would start with a
        // small positive yaw.
        Assert.InRange(firstStep, 271f, 359f);
        Assert.Equal(270f, Rotation.Yaw(movement.Transform.Forward), 1);
    }

    /// <summary>
    /// In the last case the raw angle is about -0.000001 degrees. Adding 360 to that rounds to
    /// exactly 360 in a float, which is out of range, so 0 is expected.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0f)]
    [InlineData(5f, 0f, 90f)]
    [InlineData(0f, -5f, 180f)]
    [InlineData(-5f, 0f, 270f)]
    [InlineData(-1e-7f, 5f, 0f)]
    public void Directions_are_yaws_in_zero_to_360(float dx, float dz, float yaw)
    {
        var (_, movement, _) = Built();
        var from = movement.Transform.Position;

        // The target is 3 higher than the body to show that height does not affect the yaw.
        var direction = movement.GetDirection(from + new Vector3(dx, 3f, dz));

        Assert.Equal(yaw, direction, 3);
        Assert.InRange(direction, 0f, 359.9999f);
    }

    [Fact]
    public void Standing_still_asks_for_idle_and_a_level_up_for_its_animation()
    {
        var (_, movement, _) = Built();
        Assert.Equal(AnimationType.Idle, movement.animator!.currentAnimationType);

        movement.lvlUp = true;
        movement.MoveBody();

        Assert.Equal(AnimationType.Lvl, movement.animator.currentAnimationType);
    }

    [Fact]
    public void Setting_hit_points_replaces_the_hearts_and_minus_one_removes_the_display_keeping_the_points()
    {
        var (world, movement, _) = Built();

        movement.SetPlayerHp(5);
        world.Step();

        Assert.Equal((5, 5), (movement.playerHp, movement.curPlayerHp));
        Assert.Equal(5, Hearts(movement).Count);

        // Fetched before the call that removes the display, so there is still a reference to test
        // afterwards.
        var display = movement.playerHpContainer!.Parent!.GameObject;
        movement.SetPlayerHp(-1);
        world.Step();

        Assert.False(display.Exists());
        Assert.Equal((5, 5), (movement.playerHp, movement.curPlayerHp));
    }

    [Fact]
    public void Healing_refills_the_hit_points_and_turns_every_heart_green()
    {
        var (world, movement, _) = Built();
        var hearts = Hearts(movement);
        movement.curPlayerHp = 1;
        // One heart starts gray and one white, so healing must recolour both lost and whole
        // hearts.
        hearts[1].Color = new Color(0.5f, 0.5f, 0.5f, 1f);
        hearts[2].Color = Color.White;

        movement.Heal();
        world.Run(0.3f);

        Assert.Equal(3, movement.curPlayerHp);
        Assert.All(hearts, h => Assert.Equal(new Color(0f, 1f, 0f, 1f), h.Color));
    }

    [Fact]
    public void Recolouring_without_force_leaves_lost_hearts_gray()
    {
        var (world, movement, _) = Built();
        var hearts = Hearts(movement);
        var gray = new Color(0.5f, 0.5f, 0.5f, 1f);
        // This exact gray marks a lost heart; with force false the recolouring must pass it by.
        hearts[2].Color = gray;

        movement.SetPlayerHpColor(Color.White, false);
        world.Run(0.3f);

        Assert.Equal([Color.White, Color.White, gray], hearts.Select(h => h.Color));
    }
}
