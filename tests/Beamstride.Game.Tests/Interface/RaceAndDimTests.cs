/*
 * Checks two effects of the GUI manager: the place label of a race and the panel that dims the
 * background. Both are animated, so the tests run the InterfaceWorld long enough for a tween to
 * end before they read the final state.
 */
using Beamstride.Engine.Tweens;
using Beamstride.Engine.UI;
using Beamstride.Game.Tests.TestSupport;
using Beamstride.Game.UI;

namespace Beamstride.Game.Tests.Interface;

public sealed class RaceAndDimTests
{
    [Theory]
    [InlineData(1, "st")]
    [InlineData(2, "nd")]
    [InlineData(3, "rd")]
    [InlineData(4, "th")]
    [InlineData(11, "th")]
    [InlineData(12, "th")]
    [InlineData(13, "th")]
    [InlineData(21, "th")]
    public void A_race_shows_the_place_with_its_suffix_and_pops_only_when_it_changes(int place, string suffix)
    {
        // The game type is set through configure, before the world starts, because the label
        // depends on it; with the default type it stays empty.
        var world = new InterfaceWorld(configure: gui => gui.GameType = GameType.Race);
        world.StartAndSettle();
        world.BeginRun();
        var label = world.Find<Label>(world.Gui._levelProgressSectionUi!, "RaceTypeLevelText");
        Assert.Equal(1f, label.Color.A);

        world.Gui.UpdateRacingPos(place);

        Assert.Equal("<size=55>" + place + "</size><size=9> </size>" + suffix, label.Text);
        Assert.True(Tween.IsTweening(label.Transform));
        world.Run(0.4f);
        Assert.False(Tween.IsTweening(label.Transform));

        // The pop has ended by now, so a tween found after this call could only come from
        // repeating the same place.
        world.Gui.UpdateRacingPos(place);
        Assert.False(Tween.IsTweening(label.Transform));
    }

    [Fact]
    public void Outside_a_race_the_place_is_not_shown()
    {
        var world = new InterfaceWorld();
        world.StartAndSettle();
        world.BeginRun();
        var label = world.Find<Label>(world.Gui._levelProgressSectionUi!, "RaceTypeLevelText");

        world.Gui.UpdateRacingPos(2);

        Assert.Equal(string.Empty, label.Text);
    }

    [Fact]
    public void The_dim_background_darkens_to_half_then_runs_its_callback_and_clears_when_killed()
    {
        var world = new InterfaceWorld();
        world.StartAndSettle();
        var panel = world.Gui._dimBgPanel!;
        var image = panel.GetComponent<Image>()!;
        var done = 0;

        world.Gui.DoDimBg(() => done++);
        // A second call while the first still runs is ignored, callback included: done ends at 1,
        // where running both would give 11.
        world.Gui.DoDimBg(() => done += 10);
        Assert.True(panel.ActiveSelf);
        world.Run(0.3f);

        Assert.Equal(0.5f, image.Color.A, 4);
        Assert.Equal(1, done);

        world.Gui.KillDimBg();
        world.Run(0.3f);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(0f, image.Color.A);
    }
}
