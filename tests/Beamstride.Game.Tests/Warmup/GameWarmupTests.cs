using System.Runtime.CompilerServices;
using Beamstride.Engine.Core;
using Beamstride.Engine.Diagnostics;
using Beamstride.Engine.Settings;
using Beamstride.Game.Autoplay;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Warmup;
using Beamstride.Game.Tests.Determinism;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Warmup;

/// <summary>
/// The warm-up plays its scripted session to the end on a scene of its own, and the player's
/// session beside it plays exactly as it would without it, save data included.
/// </summary>
public class GameWarmupTests
{
    // A safety net so that a warm-up that hangs fails the test instead of stalling the run; the
    // script itself takes a second or two.
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(3);

    private static WarmupReport Finish(GameWarmup warmup)
    {
        Assert.True(warmup.Completion.Wait(Patience), "the warm-up did not finish");
        return warmup.Completion.Result;
    }

    [Fact]
    public void The_script_reaches_every_stage_on_its_own_scene()
    {
        Scene? built = null;
        var builtOn = -1;
        using var warmup = GameWarmup.Start(new WarmupOptions
        {
            SceneBuilt = s =>
            {
                built = s;
                builtOn = Environment.CurrentManagedThreadId;
            },
        });
        var report = Finish(warmup);

        Assert.Null(report.Failure);
        Assert.False(report.Stopped);
        Assert.Equal(0, report.Exceptions);
        Assert.All(report.Timings, t => Assert.Contains(t.Stage, report.Stages.Append("build")));
        Assert.True(report.Kills > 0 && report.Slices > 0, report.ToString());
        Assert.Equal((2, 1, 1, 1), (report.Bosses, report.Picks, report.Wins, report.Losses));

        // Its scene was its worker's own, on a save in memory, and not this thread's.
        Assert.NotNull(built);
        Assert.NotEqual(Environment.CurrentManagedThreadId, builtOn);
        Assert.IsType<MemorySettingsStore>(built!.Settings);
        Assert.NotSame(built, Scene.Current);
        Assert.True(warmup.IsFinished);
    }

    [Fact]
    public void Asked_to_stop_it_ends_before_its_script_is_through()
    {
        var warmup = GameWarmup.Start();
        warmup.Dispose();
        var report = Finish(warmup);

        Assert.True(report.Stopped);
        Assert.Null(report.Failure);
        Assert.DoesNotContain("lose screen to the next level", report.Stages);
    }

    /// <summary>The engine has native calls, abstract members and generic types; none of them may stop the rest from compiling.</summary>
    [Theory]
    [InlineData(typeof(Scene))]
    [InlineData(typeof(GameplayManager))]
    public void Compiling_an_assembly_ahead_skips_what_cannot_be_and_prepares_the_rest(Type inAssembly)
    {
        using var warmup = GameWarmup.Start(new WarmupOptions { PlayScript = false, PrepareAssemblies = [inAssembly.Assembly] });
        var report = Finish(warmup);

        Assert.Null(report.Failure);
        Assert.Empty(report.Stages);
        var plain = inAssembly.Assembly.GetTypes().Where(t => !t.ContainsGenericParameters)
            .Sum(t => t.GetMethods(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly)
                .Count(m => !m.IsAbstract && !m.ContainsGenericParameters && (m.Attributes & System.Reflection.MethodAttributes.PinvokeImpl) == 0));
        Assert.InRange(report.MethodsPrepared, plain, int.MaxValue);
    }

    [Fact]
    public void Once_finished_it_keeps_nothing_of_its_scene_alive()
    {
        var scene = new WeakReference<Scene?>(null);
        using var warmup = GameWarmup.Start(new WarmupOptions { SceneBuilt = s => scene.SetTarget(s) });
        Finish(warmup);

        // The worker may still be unwinding its last frame when the report is out.
        for (var i = 0; i < 20 && IsAlive(scene); i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            Thread.Yield();
        }

        Assert.False(IsAlive(scene), "the warm-up's scene is still reachable after it finished");
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool IsAlive(WeakReference<Scene?> reference) => reference.TryGetTarget(out var target) && target is not null;

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void A_session_beside_it_plays_and_saves_as_it_would_alone(int seed)
    {
        var beside = PlaySession(seed, withWarmup: true, frames: null);
        var alone = PlaySession(seed, withWarmup: false, frames: beside.Prints.Count);

        Assert.True(alone.Kills > 0, "the session should reach a kill for the comparison to mean something");
        Assert.Equal(alone.Kills, beside.Kills);
        Assert.Equal(alone.Save, beside.Save);
        Assert.Equal(alone.Files, beside.Files);
        var parted = alone.Prints.Zip(beside.Prints).Select((p, i) => (p, i)).FirstOrDefault(x => x.p.First != x.p.Second);
        Assert.True(alone.Prints.SequenceEqual(beside.Prints), $"the sessions parted at frame {parted.i}");
    }

    private sealed record Played(List<ulong> Prints, int Kills, string Save, string[] Files);

    /// <summary>
    /// The real game on a save folder of its own, played by the built-in player for
    /// <paramref name="frames"/> frames, or when none are given past its first kill and for as long
    /// as the warm-up beside it runs.
    /// </summary>
    private static Played PlaySession(int seed, bool withWarmup, int? frames)
    {
        var folder = Directory.CreateTempSubdirectory("beamstride-warmup-");
        try
        {
            using var store = new FileSettingsStore(folder.FullName, new EngineLog());
            var (host, scene) = RealGame.Launch(seed, store);
            var player = new AutoPlayer(scene);
            host.BeforeFrame += _ => player.Act();
            using var warmup = withWarmup ? GameWarmup.Start() : null;
            var prints = new List<ulong>();
            var gameplay = RootManager.Of(scene).gameplayManager;
            var killedAt = -1;
            for (var frame = 0; frame < (frames ?? MaxFrames); frame++)
            {
                host.Step();
                prints.Add(SceneFingerprint.Of(scene));
                if (killedAt < 0 && gameplay.killCount > 0)
                {
                    killedAt = frame;
                }

                if (frames is null && killedAt >= 0 && frame >= killedAt + FramesAfterKill && warmup is not { IsFinished: false })
                {
                    break;
                }
            }

            if (warmup is not null)
            {
                var report = Finish(warmup);
                Assert.Null(report.Failure);
            }

            host.End();
            Assert.Equal(0, scene.ExceptionCount);
            var files = Directory.GetFiles(folder.FullName).Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal).ToArray();
            return new Played(prints, gameplay.killCount, store.ToFileText(), files);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private const int FramesAfterKill = 120;

    // Ten minutes of game time: a session that has not killed by then would fail the kill check anyway.
    private const int MaxFrames = 60 * 60 * 10;
}
