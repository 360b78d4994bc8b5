/*
 * Plays the real game with a chosen profile and watches the finger from outside, through the
 * scene's pointer input. Start launches a seeded game and hooks the player to BeforeFrame; Trace
 * builds on it to record one finger state per frame. The tests compare whole traces for
 * repeatability, measure drag speed between neighbouring frames, and time the gap from the first
 * enemy in reach to the press. Default and Novice are compared so that the novice's limits show
 * against the sharper player.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Hosting;
using Beamstride.Game.Autoplay;
using Beamstride.Game.Core;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Autoplay;

/// <summary>The novice built-in player in the real game: the same seed plays the same, and its limits hold.</summary>
public class NovicePlayerTests
{
    /// <summary>
    /// A record struct compares by value, so two traces are equal only if held state and position
    /// match in each frame.
    /// </summary>
    private readonly record struct Finger(bool Held, Vector2 At);

    private static (HeadlessHost Host, Scene Scene, AutoPlayer Player) Start(int seed, AutoPlayProfile profile)
    {
        var (host, scene) = RealGame.Launch(seed);
        var player = new AutoPlayer(scene, profile);
        host.BeforeFrame += _ => player.Act();
        return (host, scene, player);
    }

    /// <summary>The finger as each frame saw it, for <paramref name="frames"/> frames of play.</summary>
    private static List<Finger> Trace(int seed, AutoPlayProfile profile, int frames)
    {
        var (host, scene, _) = Start(seed, profile);
        var trace = new List<Finger>(frames);
        for (var i = 0; i < frames; i++)
        {
            // The finger is read after the step, once the player's input for that frame has been
            // handled.
            host.Step();
            trace.Add(new Finger(scene.Input.PointerHeld, scene.Input.PointerPosition));
        }

        Assert.Equal(0, scene.ExceptionCount);
        return trace;
    }

    [Fact]
    public void The_same_seed_plays_the_same_and_another_seed_or_the_default_player_does_not()
    {
        const int frames = 60 * 40;
        var first = Trace(3, AutoPlayProfile.Novice, frames);
        var again = Trace(3, AutoPlayProfile.Novice, frames);
        var otherSeed = Trace(4, AutoPlayProfile.Novice, frames);
        var sharp = Trace(3, AutoPlayProfile.Default, frames);

        Assert.Equal(first, again);
        Assert.NotEqual(first, otherSeed);
        Assert.NotEqual(first, sharp);
        // Guards against an empty success: two traces in which the finger never went down would be
        // equal too.
        Assert.Contains(first, f => f.Held);
    }

    [Theory]
    [InlineData(AutoPlayProfile.Novice, NoviceLimits.MaxDragPerSecond)]
    [InlineData(AutoPlayProfile.Default, 2700f)]
    public void The_finger_never_drags_faster_than_its_limit(AutoPlayProfile profile, float limit)
    {
        var (host, scene, _) = Start(6, profile);
        var log = LevelRunLog.Of(scene);
        var previous = new Finger(false, Vector2.Zero);
        var fastest = 0f;
        var strokes = 0;
        // Stops at the end of the first run, or after 18000 frames, which is five minutes at 60 a
        // second.
        for (var frame = 0; frame < 60 * 60 * 5 && log.RunsEnded == 0; frame++)
        {
            host.Step();
            var now = new Finger(scene.Input.PointerHeld, scene.Input.PointerPosition);
            // Speed counts only while the finger stays down across two frames. A fresh press may
            // land anywhere on the screen, so its jump is counted as a new stroke and not as a
            // drag.
            if (previous.Held && now.Held)
            {
                // Pixels over unscaled seconds: 45 pixels in a sixtieth of a second make 2700 a
                // second.
                fastest = MathF.Max(fastest, Vector2.Distance(previous.At, now.At) / scene.Clock.UnscaledDeltaTime);
            }
            else if (now.Held)
            {
                strokes++;
            }

            previous = now;
        }

        Assert.True(strokes > 3, "the player fought");
        // Without a lower bound, a finger that hardly moved would pass the limit below. The extra
        // thousandth there allows for rounding.
        Assert.True(fastest > limit * 0.5f, $"the finger moved briskly at times ({fastest:0} px/s)");
        Assert.True(fastest <= limit * 1.001f, $"the finger moved at {fastest:0} px/s, over its {limit} px/s");
        Assert.Equal(0, scene.ExceptionCount);
    }

    [Theory]
    [InlineData(AutoPlayProfile.Default, 0f, 0.1f)]
    [InlineData(AutoPlayProfile.Novice, NoviceLimits.ReactionSeconds, NoviceLimits.ReactionSeconds + 0.1f)]
    public void The_finger_goes_down_a_reaction_time_after_the_first_enemy_comes_in_reach(AutoPlayProfile profile, float least, float most)
    {
        var (host, scene, _) = Start(2, profile);
        Assert.True(host.RunUntil(s => RootManager.Of(s).gameplayManager.gameState == GameState.InGame, 240));
        var gameplay = RootManager.Of(scene).gameplayManager;
        var movement = gameplay.movement!;

        // The player's own measure: an aim point on the ground within nine tenths of the beam's reach.
        bool InReach()
        {
            var at = movement.Transform.Position;
            foreach (var enemy in gameplay.enemies)
            {
                if (!enemy.Exists() || enemy.isDead)
                {
                    continue;
                }

                // Uses the enemy's aim point when it has one, otherwise its own position.
                var aim = enemy.targetPos.Exists() ? enemy.targetPos.Position : enemy.Transform.Position;
                // Height is dropped, so an aim point high on a tall enemy is no farther away than
                // its feet.
                if (Vector2.Distance(new Vector2(aim.X, aim.Z), new Vector2(at.X, at.Z)) <= movement.laserLength * 0.9f)
                {
                    return true;
                }
            }

            return false;
        }

        Assert.True(host.RunUntil(_ => InReach(), 60 * 20));
        // The finger must still be up at the moment an enemy comes in reach; if it were already
        // down, the time measured from here would mean nothing.
        Assert.False(scene.Input.PointerHeld);
        var seen = scene.Clock.UnscaledTime;
        Assert.True(host.RunUntil(s => s.Input.PointerHeld, 60 * 2));

        // The press queued after a frame lands in the next one: up to two frames on top of the delay.
        var took = scene.Clock.UnscaledTime - seen;
        // The default player has to press within 0.1 s, while the novice may not press before its
        // reaction time is over and gets the same 0.1 s on top.
        Assert.InRange(took, least, most);
        Assert.Equal(0, scene.ExceptionCount);
    }
}
