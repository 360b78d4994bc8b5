/*
 * Plays the launched game without a real screen or finger and compares the beam's direction before
 * or after a press. Both tests wait for the menu, start the game and let 20 frames pass before
 * they touch the pointer, and both keep settings in memory so that no stored choice leaks in.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Settings;
using Beamstride.Game.Core;
using Beamstride.Game.Player;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Player;

/// <summary>Aiming at the pointer: the beam's end turns to where the pointer is on the ground; the drag stays the default.</summary>
public sealed class AimModeTests
{
    [Theory]
    [InlineData(220f, 0f)]
    [InlineData(-180f, 160f)]
    [InlineData(0f, -240f)]
    public void In_pointer_mode_the_beam_ends_where_the_pointer_points(float dx, float dy)
    {
        var settings = new MemorySettingsStore();
        var (host, scene) = RealGame.Launch(settings: settings);
        Assert.True(host.RunUntil(RealGame.MenuReady, 600));
        // The mode is chosen before the game starts, and the store is kept in a variable so that
        // the saved value can be read at the end.
        AimChoice.Of(scene).Set(AimMode.Pointer);
        var gameplay = RootManager.Of(scene).gameplayManager!;
        gameplay.StartGame();
        host.RunFrames(20);

        var hero = gameplay.movement!;
        var camera = Camera.Main(scene)!;
        var heroOnScreen = camera.WorldToScreenPoint(hero.Transform.Position);
        // The offsets are screen pixels from the character, so the cases point to its right, to
        // its upper or lower left, and straight up or down.
        var at = new Vector2(heroOnScreen.X + dx, heroOnScreen.Y + dy);
        host.Pointer.Press(at).Hold(3);
        host.RunFrames(3);

        // Where the pointer's ray meets the ground the character stands on.
        var ray = camera.ScreenPointToRay(at);
        // Solves for the distance at which the ray reaches the character's height. An origin 12
        // above it and a direction of -0.8 in Y would give -12 / -0.8 = 15.
        var ground = ray.GetPoint((hero.Transform.Position.Y - ray.Origin.Y) / ray.Direction.Y);
        var wanted = Vector2.Normalize(new Vector2(ground.X - hero.Transform.Position.X, ground.Z - hero.Transform.Position.Z));
        var aimed = Vector2.Normalize(new Vector2(hero.laserLocalPos.X, hero.laserLocalPos.Z));
        // A dot product above 0.99 allows about 8 degrees between the two directions; length is
        // left out by the normalising.
        Assert.True(Vector2.Dot(wanted, aimed) > 0.99f, $"aimed {aimed}, wanted {wanted}");
        Assert.Equal(1, settings.GetInt("aim_mode"));
        Assert.Equal(0, scene.ExceptionCount);
    }

    [Fact]
    public void The_drag_stays_the_default_and_a_still_finger_leaves_the_beam_where_it_was()
    {
        var (host, scene) = RealGame.Launch(settings: new MemorySettingsStore());
        Assert.True(host.RunUntil(RealGame.MenuReady, 600));
        Assert.Equal(AimMode.Drag, AimChoice.Of(scene).Mode);
        var gameplay = RootManager.Of(scene).gameplayManager!;
        gameplay.StartGame();
        host.RunFrames(20);
        var before = gameplay.movement!.laserLocalPos;

        // Pressed away from the middle and held without moving. A drag has no movement to follow,
        // so the beam may differ by under 3 degrees, the angle behind 0.999.
        host.Pointer.Press(new Vector2(600f, 300f)).Hold(3);
        host.RunFrames(3);
        var after = gameplay.movement!.laserLocalPos;
        Assert.True(Vector2.Dot(Vector2.Normalize(new(before.X, before.Z)), Vector2.Normalize(new(after.X, after.Z))) > 0.999f);
    }
}
