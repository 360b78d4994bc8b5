using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Paths;
using Beamstride.Engine.Physics;
using Beamstride.Game.Autoplay;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;

namespace Beamstride.Game.Tests.Autoplay;

/// <summary>
/// The built-in player's timing of a swinging log: a road straight along +z, and a log on a post
/// 1.5 units to its right that sweeps across the road at z = 6.
/// </summary>
public sealed class TrapTimingTests
{
    private const float Frame = 1f / 60f;
    private const float Speed = 3.1f;

    private sealed class Road
    {
        public Road(float logAngleDegrees, float degreesPerSecond)
        {
            Scene = new Scene(new SceneOptions { Seed = 1 });
            Level = new GameObject("Level", Scene);
            var pathObject = new GameObject("Path", Scene);
            pathObject.Transform.SetParent(Level.Transform, false);
            Path = pathObject.AddComponent<SplinePath>();
            Path.Smooth = false;
            Path.SetPoints([new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 30f)]);

            var post = new GameObject("Spinner", Scene);
            post.Transform.SetParent(Level.Transform, false);
            post.Transform.Position = new Vector3(1.5f, 0f, 6f);
            var arm = new GameObject("Arm", Scene);
            arm.Transform.SetParent(post.Transform, false);
            arm.Transform.LocalRotation = Beamstride.Engine.Mathematics.Rotation.Euler(0f, logAngleDegrees, 0f);
            var rotate = arm.AddComponent<Rotate>();
            rotate.speed = 1f;
            rotate.eulerAngles = new Vector3(0f, degreesPerSecond, 0f);
            var log = new GameObject("Log", Scene) { Tag = Tags.Trap };
            log.Transform.SetParent(arm.Transform, false);
            log.Transform.LocalPosition = new Vector3(0f, 0.75f, 1.75f);
            log.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.6f, 3.5f);
            Scene.Start();
        }

        public Scene Scene { get; }

        public GameObject Level { get; }

        public SplinePath Path { get; }

        public TrapTiming Timing { get; } = new();

        /// <summary>Two frames watched, so the log's turn is known, then the advice for a player at <paramref name="travelled"/>.</summary>
        public TrapTiming.Advice JudgeAt(float travelled)
        {
            Timing.Judge(Level, Path, travelled, Speed, Frame);
            Scene.Step(Frame);
            return Timing.Judge(Level, Path, travelled, Speed, Frame);
        }
    }

    [Theory]
    // Yaw 0 points the log along +z, away from the road: nothing near for the moment.
    [InlineData(0f, 0f, 0f, "Either")]
    // Lying across the road at z = 6 and standing still there: 3 units ahead is unsafe to walk into, standing is fine.
    [InlineData(-90f, 0f, 3.5f, "Stand")]
    // The player already stands in the log's sweep and the log is coming round: walking on gets clear.
    [InlineData(-180f, -120f, 6.0f, "Walk")]
    // The same log turning the other way swings off the road for the moment.
    [InlineData(-180f, 120f, 6.0f, "Either")]
    public void The_log_is_timed_from_where_it_points_and_how_fast_it_turns(float yaw, float degreesPerSecond, float travelled, string expected)
    {
        var road = new Road(yaw, degreesPerSecond);

        Assert.Equal(expected, road.JudgeAt(travelled).ToString());
        Assert.Equal(0, road.Scene.ExceptionCount);
    }

    [Fact]
    public void Far_from_every_trap_the_player_may_walk_or_stand()
    {
        var road = new Road(-90f, 100f);

        Assert.Equal(TrapTiming.Advice.Either, road.JudgeAt(22f));
    }
}
