/*
 * Covers when HitStop may slow the scene clock, how long it does so and who owns the time scale
 * afterwards. Each test takes the HitStop of a LaserRig's scene, requests a stop and steps the
 * rig, watching Clock.TimeScale. The helper Set puts the rig into the moment under test.
 */
using Beamstride.Game.Core;
using Beamstride.Game.Enemies;
using Beamstride.Game.Tests.Laser;

namespace Beamstride.Game.Tests.Enemies;

/// <summary>The blink of slow motion on a blow: only in play at full speed, and never overriding the pause or the level-up choice.</summary>
public sealed class HitStopTests
{
    public enum Moment
    {
        InPlay,
        Menu,
        Dead,
        Paused,
        LevelUpChoice,
    }

    [Theory]
    [InlineData(Moment.InPlay, true)]
    [InlineData(Moment.Menu, false)]
    [InlineData(Moment.Dead, false)]
    [InlineData(Moment.Paused, false)]
    [InlineData(Moment.LevelUpChoice, false)]
    public void A_stop_starts_only_in_play_at_full_speed(Moment moment, bool starts)
    {
        var rig = new LaserRig();
        var clock = rig.Scene.Clock;
        // Taken after the moment is arranged, so a refused request is shown to leave the clock as
        // it was, including at zero during the level-up choice.
        var before = Set(rig, moment);

        var started = HitStop.Of(rig.Scene).Request(0.05f);

        Assert.Equal(starts, started);
        Assert.Equal(starts ? HitStop.SlowScale : before, clock.TimeScale);
    }

    [Fact]
    public void A_stop_slows_the_game_for_its_real_seconds_and_then_gives_full_speed_back()
    {
        var rig = new LaserRig();
        var clock = rig.Scene.Clock;
        var stop = HitStop.Of(rig.Scene);

        Assert.True(stop.Request(0.05f));
        // At 60 steps a second, 0.05 seconds is three steps: still slow after two, over after
        // four. Were the time counted on the slowed clock, the stop would last longer than this.
        rig.Test.Step(2);
        Assert.Equal(HitStop.SlowScale, clock.TimeScale);
        Assert.True(stop.IsStopping);

        rig.Test.Step(2);
        Assert.Equal(1f, clock.TimeScale);
        Assert.False(stop.IsStopping);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void Whoever_sets_the_pace_during_a_stop_keeps_it(float setTo)
    {
        var rig = new LaserRig();
        var clock = rig.Scene.Clock;
        HitStop.Of(rig.Scene).Request(0.05f);
        rig.Test.Step();

        // The level-up choice opening (0) or closing (1) in the middle of the blink.
        clock.TimeScale = setTo;
        // Ten steps outlast the three-step stop, so its ending has run and must not have
        // overwritten the pace set meanwhile.
        rig.Test.Step(10);

        Assert.Equal(setTo, clock.TimeScale);
        Assert.False(HitStop.Of(rig.Scene).IsStopping);
    }

    [Fact]
    public void After_a_stop_a_rest_follows_in_which_no_other_starts()
    {
        var rig = new LaserRig();
        var stop = HitStop.Of(rig.Scene);
        stop.Request(0.05f);
        rig.Test.Step(4);

        Assert.False(stop.Request(0.05f));
        // The cast drops any fraction of a step, and the extra step makes up for it so the rest is
        // surely over.
        rig.Test.Step((int)(HitStop.RestSeconds * 60f) + 1);
        Assert.True(stop.Request(0.05f));
        // The refused request is not counted: three were made, two started.
        Assert.Equal(2, stop.Count);
    }

    /// <summary>
    /// Menu and Dead change just the game state, while LevelUpChoice changes just the clock, so the
    /// two conditions are tested apart. InPlay needs no case, as the rig is left as built.
    /// </summary>
    private static float Set(LaserRig rig, Moment moment)
    {
        var gameplay = rig.Gameplay;
        switch (moment)
        {
            case Moment.Menu:
                gameplay.gameState = GameState.MainMenu;
                break;
            case Moment.Dead:
                gameplay.gameState = GameState.DeadStage;
                break;
            case Moment.Paused:
                gameplay.GamePauseToggle();
                break;
            case Moment.LevelUpChoice:
                rig.Scene.Clock.TimeScale = 0f;
                break;
        }

        return rig.Scene.Clock.TimeScale;
    }
}
