/*
 * Checks how tweens turn elapsed time into loops, delays and completion. Time advances through a
 * TweenWorld, by frames of 1/60 s, by one long frame, or by seconds, and the tests then compare
 * values and callback counts with hand-worked positions. Linear easing is used where a value must
 * map straight back to time. Tests of real time set the scene clock's TimeScale, which slows or
 * stops game-time tweens but not those started with realTime.
 */
using Beamstride.Engine.Tweens;

namespace Beamstride.Engine.Tests.Tweens;

public class LoopAndTimeTests
{
    // A linear 0 → 10 over 0.5 s, two loops; checked 0.6 s in (0.1 s into loop two) and at the end.
    [Theory]
    [InlineData(LoopType.Restart, 2f, 10f)]
    [InlineData(LoopType.Yoyo, 8f, 0f)]
    [InlineData(LoopType.Incremental, 12f, 20f)]
    public void Loop_types_replay_mirror_or_carry_on(LoopType loopType, float atSecondLoop, float atEnd)
    {
        var world = new TweenWorld();
        var slider = world.Add<FakeSlider>();
        var steps = 0;
        var completions = 0;
        var tween = slider.TweenValue(10f, 0.5f).SetEase(Ease.Linear).SetLoops(2, loopType)
            .OnStepComplete(() => steps++).OnComplete(() => completions++);

        // 36 frames are 0.6 s, so loop two is at 0.1 / 0.5 = 0.2. Restart gives 2, Yoyo 10 - 2 = 8
        // and Incremental 10 + 2 = 12.
        world.Step(36);
        Near.Equal(atSecondLoop, slider.Value, 1e-3f);
        Assert.Equal(1, steps);
        Assert.Equal(1, tween.CompletedLoops);
        // Progress counts time within the loop, so it is 0.2 for Yoyo too, although its value runs
        // backwards.
        Near.Equal(0.2f, tween.LoopProgress, 1e-3f);

        world.Step(30);
        Near.Equal(atEnd, slider.Value, 1e-4f);
        // The last loop reports a step as well as the completion.
        Assert.Equal(2, steps);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Endless_yoyo_keeps_swinging_and_counts_every_loop()
    {
        var world = new TweenWorld();
        var image = world.Add<FakeImage>();
        var loopEnds = 0;
        // A loop takes 15 frames, and 609 is 40 * 15 + 9, which leaves 9/15 of a fade from 1 to 0.
        var tween = image.TweenFade(0f, 0.25f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnStepComplete(() => loopEnds++);

        // 609 frames are 10.15 s: forty loops done, the forty-first (fading out again) 60 % through.
        world.Step(609);

        Assert.True(tween.IsActive);
        Assert.Equal(40, loopEnds);
        Near.Equal(0.4f, image.Color.A, 1e-3f);
    }

    [Fact]
    public void A_long_frame_crosses_several_loops_and_reports_each()
    {
        var world = new TweenWorld();
        var slider = world.Add<FakeSlider>();
        var loopEnds = 0;
        slider.TweenValue(1f, 0.05f).SetEase(Ease.Linear).SetLoops(10).OnStepComplete(() => loopEnds++);

        // One frame of 0.32 s covers 0.32 / 0.05 = 6.4 loops: six ends to report and 0.4 left over
        // for the seventh.
        world.Step(1, 0.32f);

        Assert.Equal(6, loopEnds);
        Near.Equal(0.4f, slider.Value, 1e-3f);
    }

    [Fact]
    public void A_delay_holds_the_start_and_the_start_value_is_read_when_the_delay_ends()
    {
        var world = new TweenWorld();
        var box = world.Make();
        var started = -1f;
        var tween = box.TweenMoveX(10f, 1f).SetDelay(0.5f).SetEase(Ease.Linear).OnStart(() => started = world.Scene.Clock.Time);

        world.Run(0.25f);
        // Moved while the delay runs, so a start value read at creation would pull the box back
        // towards 0.
        box.Position = new System.Numerics.Vector3(4f, 0f, 0f);
        world.Run(0.2f);
        Assert.Equal(-1f, started);
        Assert.Equal(4f, box.Position.X);
        Assert.Equal(0f, tween.Elapsed);

        // Brings the total to 1 s, of which 0.5 s is delay. Elapsed and Duration leave the delay
        // out. The box moves 6 units a second, or 0.1 a frame, hence the tolerance below.
        world.Run(0.55f);
        Assert.InRange(started, 0.5f, 0.5f + TweenWorld.Frame + 1e-4f);

        // Half a second into the tween proper: halfway from the 4 it found to 10.
        Near.Equal(7f, box.Position.X, 0.1f);
        Near.Equal(0.5f, tween.Elapsed, 0.02f);
        Assert.Equal(1f, tween.Duration);
    }

    [Fact]
    public void A_from_start_value_shows_during_the_delay()
    {
        var world = new TweenWorld();
        var button = world.Make();
        button.TweenScale(1f, 1f).From(0f).SetDelay(2f);

        // Checked before any frame has run: From writes the start value at once.
        Assert.Equal(System.Numerics.Vector3.Zero, button.LocalScale);
        world.Run(1.5f);
        Assert.Equal(System.Numerics.Vector3.Zero, button.LocalScale);
        world.Run(1.6f);
        Assert.Equal(System.Numerics.Vector3.One, button.LocalScale);
    }

    [Fact]
    public void Real_time_tweens_run_at_time_scale_zero_while_game_time_tweens_stand_still()
    {
        var world = new TweenWorld();
        var menu = world.Add<FakeImage>();
        var level = world.Add<FakeImage>();
        menu.Color = menu.Color.WithAlpha(0f);
        level.Color = level.Color.WithAlpha(0f);
        world.Scene.Clock.TimeScale = 0f;
        var menuDone = false;
        var levelStarted = false;
        menu.TweenFade(1f, 0.2f).SetUpdate(realTime: true).OnComplete(() => menuDone = true);
        level.TweenFade(1f, 0.2f).OnStart(() => levelStarted = true);

        world.Run(1f);

        Assert.True(menuDone);
        Assert.Equal(1f, menu.Color.A);
        Assert.False(levelStarted);
        Assert.Equal(0f, level.Color.A);

        world.Scene.Clock.TimeScale = 0.5f;
        // At half speed 0.2 s becomes 0.1 s of game time, half the fade, where the default OutQuad
        // gives 0.75. The next 0.25 s brings game time to 0.225 s, past the end.
        world.Run(0.2f);
        Assert.InRange(level.Color.A, 0.6f, 0.9f);
        world.Run(0.25f);
        Assert.Equal(1f, level.Color.A);
    }

    [Fact]
    public void A_delayed_call_on_real_time_fires_once_despite_a_stopped_clock()
    {
        var world = new TweenWorld();
        world.Scene.Clock.TimeScale = 0f;
        var calls = 0;
        Tween.DelayedCall(0.3f, () => calls++, realTime: true, world.Scene);
        // Adds 100 instead of 1, so a game-time call that fired by mistake could not pass for the
        // real-time one.
        var gameTime = Tween.DelayedCall(0.3f, () => calls += 100, scene: world.Scene);

        world.Run(0.28f);
        Assert.Equal(0, calls);
        world.Run(0.05f);
        Assert.Equal(1, calls);
        world.Run(2f);
        Assert.Equal(1, calls);
        Assert.True(gameTime.IsActive);
    }

    [Fact]
    public void A_zero_duration_tween_lands_on_its_end_in_its_first_frame()
    {
        var world = new TweenWorld();
        var coin = world.Make();
        var done = 0;
        // Endless loops of zero length would never use up a frame's time, so such a tween has to
        // complete once instead of looping.
        coin.TweenLocalMove(new System.Numerics.Vector3(3f, 2f, 1f), 0f).SetLoops(-1).OnComplete(() => done++);

        world.Step();

        Assert.Equal(new System.Numerics.Vector3(3f, 2f, 1f), coin.LocalPosition);
        Assert.Equal(1, done);
    }
}
