/*
 * Follows the sound and vibration switches of the main menu from a tap to everything it must
 * reach: the flag on GUIManager, the master volume or the gameplay flag, the settings store and
 * the On and Off pictures. A relaunch is played by a second InterfaceWorld that receives the first
 * one's Settings; without that argument it would start from a fresh store. Each world records its
 * own audio calls, so click counts start at zero in the second one.
 */
using Beamstride.Engine.Audio;
using Beamstride.Engine.Core;
using Beamstride.Engine.UI;
using Beamstride.Game.Core;
using Beamstride.Game.Tests.TestSupport;
using Beamstride.Game.UI;

namespace Beamstride.Game.Tests.Interface;

public sealed class MainMenuSwitchTests
{
    [Fact]
    public void Sound_switched_off_by_a_tap_is_silent_saved_and_still_off_after_a_relaunch()
    {
        var first = new InterfaceWorld();
        first.StartAndSettle();
        var gui = first.Gui;
        Assert.True(gui.isAudioOn);
        Assert.Equal(1f, first.Scene.Audio.MasterVolume);
        AssertShows(gui.muteButton!, on: true);

        // The tap goes through the pointer at the button's centre, on a menu where a touch can
        // also start a run.
        first.Tap(gui.muteButton!.GetComponent<RectTransform>()!);

        Assert.False(gui.isAudioOn);
        Assert.Equal(0f, first.Scene.Audio.MasterVolume);
        // The key stores the muted sense, so 1 means off. The default of -1 tells a key that was
        // never written from a saved 0.
        Assert.Equal(1, first.Settings.GetInt("sound_muted", -1));
        AssertShows(gui.muteButton, on: false);
        // The click comes after the volume change, so switching off makes no sound.
        var calls = first.Audio.Calls.ToList();
        var mute = calls.FindLastIndex(c => c.Kind == AudioCallKind.SetMasterVolume && c.Volume == 0f);
        var click = calls.FindLastIndex(c => c.Kind == AudioCallKind.Play && c.ClipName == "Button");
        // FindLastIndex gives -1 when nothing matches. Without the first condition, a missing
        // volume change would pass as -1 < click.
        Assert.True(mute >= 0 && click > mute, "the click must play after the volume went to 0");
        Assert.False(first.Gameplay.gameState == GameState.InGame, "a tap on a switch must not start the run");

        var relaunch = new InterfaceWorld(first.Settings);
        relaunch.StartAndSettle();

        Assert.False(relaunch.Gui.isAudioOn);
        Assert.Equal(0f, relaunch.Scene.Audio.MasterVolume);
        AssertShows(relaunch.Gui.muteButton!, on: false);

        relaunch.Tap(relaunch.Gui.muteButton!.GetComponent<RectTransform>()!);

        Assert.True(relaunch.Gui.isAudioOn);
        Assert.Equal(1f, relaunch.Scene.Audio.MasterVolume);
        Assert.Equal(0, relaunch.Settings.GetInt("sound_muted", -1));
        // Switching on is heard once: this click is played in the new world, and the one from
        // before the relaunch is not in its recording.
        Assert.Equal(1, relaunch.PlayedCount("Button"));
        Assert.Equal(0, relaunch.Scene.ExceptionCount);
    }

    [Fact]
    public void Vibration_switched_off_is_saved_reaches_the_run_and_survives_a_relaunch()
    {
        var first = new InterfaceWorld();
        first.StartAndSettle();
        Assert.True(first.Gui.isHapticOn);
        Assert.True(first.Gameplay.isHapticsEnabled);

        first.Tap(first.Gui.hapticButton!.GetComponent<RectTransform>()!);

        Assert.False(first.Gui.isHapticOn);
        // The run keeps its own flag, which has to follow the switch without a restart.
        Assert.False(first.Gameplay.isHapticsEnabled);
        Assert.Equal(1, first.Settings.GetInt("haptic_muted", -1));
        AssertShows(first.Gui.hapticButton, on: false);
        Assert.Equal(1, first.PlayedCount("Button"));
        // Sound is a separate switch.
        Assert.Equal(1f, first.Scene.Audio.MasterVolume);

        var relaunch = new InterfaceWorld(first.Settings);
        relaunch.StartAndSettle();

        Assert.False(relaunch.Gui.isHapticOn);
        Assert.False(relaunch.Gameplay.isHapticsEnabled);
        AssertShows(relaunch.Gui.hapticButton!, on: false);
        Assert.True(relaunch.Gui.isAudioOn);
    }

    [Fact]
    public void The_switches_are_made_once_hidden_in_a_run_and_shown_again_with_their_saved_state()
    {
        var world = new InterfaceWorld();
        world.StartAndSettle();
        var gui = world.Gui;
        var mute = gui.muteButton!;
        var haptic = gui.hapticButton!;

        world.BeginRun();
        Assert.False(mute.GameObject.ActiveSelf);
        Assert.False(haptic.GameObject.ActiveSelf);

        // Changed behind the interface's back while hidden: the menu shows what is saved.
        PlayerPreferences.Of(world.Scene).SaveSoundState(true);
        // The true saved above means muted, as the checks below expect Off and volume 0. No frame
        // runs after this call, so entering the menu must apply the saved state at once.
        gui.SetUIState(UIState.MainMenu);

        Assert.Same(mute, gui.muteButton);
        Assert.Same(haptic, gui.hapticButton);
        Assert.True(mute.GameObject.ActiveSelf);
        Assert.True(haptic.GameObject.ActiveSelf);
        AssertShows(mute, on: false);
        Assert.Equal(0f, world.Scene.Audio.MasterVolume);
        // Buttons made anew on each entry would leave a second clone here.
        Assert.Single(world.Canvas.Transform.FindObjectsWithName("MuteButton(Clone)"));
    }

    /// <summary>
    /// Both pictures are checked, so showing the two together or neither fails as well.
    /// </summary>
    private static void AssertShows(Button button, bool on)
    {
        Assert.Equal(on, button.Transform.Find("On")!.GameObject.ActiveSelf);
        Assert.Equal(!on, button.Transform.Find("Off")!.GameObject.ActiveSelf);
    }
}
