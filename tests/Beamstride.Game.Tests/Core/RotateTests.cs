/*
 * Checks that the Rotate component turns its object by eulerAngles times speed for each second of
 * game time, about the object's own axes. Spinner builds a started scene with one rotating object
 * in a given pose; each test then steps 60 frames of a sixtieth of a second, one second in all,
 * and looks at the resulting rotation.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Game.Core;

namespace Beamstride.Game.Tests.Core;

public sealed class RotateTests
{
    private const float Frame = 1f / 60f;

    private static (Scene Scene, Rotate Spinner) Spinner(Vector3 eulerAngles, float speed, Quaternion start)
    {
        var scene = new Scene(new SceneOptions { Seed = 1 });
        var obj = new GameObject("Coin");
        obj.Transform.LocalRotation = start;
        var spinner = obj.AddComponent<Rotate>();
        // The rate and speed are set before the scene starts, so the first frame already turns
        // with them.
        spinner.eulerAngles = eulerAngles;
        spinner.speed = speed;
        scene.Start();
        return (scene, spinner);
    }

    /// <summary>
    /// 45 degrees a second times speed 2 over one second is 90 degrees; a time scale of 0.5 halves
    /// the game time and gives 45.
    /// </summary>
    [Theory]
    [InlineData(1f, 90f)]
    [InlineData(0.5f, 45f)]
    [InlineData(2f, 180f)]
    public void Turns_by_rate_times_speed_times_game_time(float timeScale, float expectedYaw)
    {
        var (scene, spinner) = Spinner(new Vector3(0f, 45f, 0f), 2f, Quaternion.Identity);
        scene.Clock.TimeScale = timeScale;

        for (var i = 0; i < 60; i++)
        {
            scene.Step(Frame);
        }

        Assert.Equal(expectedYaw, Rotation.ToEuler(spinner.Transform.LocalRotation).Y, 2);
        Assert.Equal(0, scene.ExceptionCount);
    }

    [Fact]
    public void Stands_still_while_the_time_scale_is_zero()
    {
        var (scene, spinner) = Spinner(new Vector3(30f, 90f, 15f), 3f, Rotation.Euler(10f, 20f, 30f));
        var start = spinner.Transform.LocalRotation;
        scene.Clock.TimeScale = 0f;

        for (var i = 0; i < 60; i++)
        {
            scene.Step(Frame);
        }

        // Exact equality on a tilted start pose: even tiny drift from turning by zero 60 times
        // would fail.
        Assert.Equal(start, spinner.Transform.LocalRotation);
    }

    [Fact]
    public void Turns_about_its_own_axes_not_the_world_axes()
    {
        // Tipped forward so that its own up axis lies along world +z.
        var (scene, spinner) = Spinner(new Vector3(0f, 90f, 0f), 1f, Rotation.Euler(90f, 0f, 0f));

        for (var i = 0; i < 60; i++)
        {
            scene.Step(Frame);
        }

        // Turning about its own up (world +z) swings its forward from straight down to +x; a turn
        // about world +y would have left it pointing down.
        var forward = spinner.Transform.Forward;
        Assert.Equal(1f, forward.X, 3);
        Assert.Equal(0f, forward.Y, 3);
        Assert.Equal(1f, spinner.Transform.Up.Z, 3);
    }
}
