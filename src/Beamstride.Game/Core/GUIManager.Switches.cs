using Beamstride.Engine.Core;
using Beamstride.Engine.UI;
using Beamstride.Game.UI;
using Beamstride.Game.Core.Names;

namespace Beamstride.Game.Core;

// The main menu's sound and vibration switches, and the shop button beside them.
public partial class GUIManager
{
    /// <summary>Creates the vibration and sound switches on first use, then shows (<paramref name="init"/>) or hides them with their saved state.</summary>
    public void MainMenuModules(bool init)
    {
        if (!hapticButton.Exists() && UIModules.TryGetValue("HapticButton", out var hapticTemplate))
        {
            hapticButton = Scene!.Instantiate(hapticTemplate, Transform).GetComponent<Button>();
            hapticButton?.OnClick.AddListener(HapticToggle);
        }

        GuiActiveState(init, hapticButton?.GameObject);
        UpdateHapticStateFromSave();

        if (!muteButton.Exists() && UIModules.TryGetValue("MuteButton", out var muteTemplate))
        {
            muteButton = Scene!.Instantiate(muteTemplate, Transform).GetComponent<Button>();
            muteButton?.OnClick.AddListener(MuteToggle);
        }

        GuiActiveState(init, muteButton?.GameObject);
        UpdateAudioStateFromSave();

        if (shopManager.Exists() && shopManager.shopActive && shopManager.shopButton.Exists())
        {
            GuiActiveState(init, shopManager.shopButton.GameObject);
        }
    }

    public void HapticToggle()
    {
        UpdateHapticState(!isHapticOn);
        audioManager.PlaySfx(SoundNames.Button, 1f);
    }

    /// <summary>The volume changes before the click sounds, so switching sound off is silent and switching it on is heard.</summary>
    public void MuteToggle()
    {
        UpdateAudioState(!isAudioOn);
        audioManager.PlaySfx(SoundNames.Button, 1f);
    }

    /// <summary>The desktop has no vibration: the switch is only shown and saved, and the run reads the flag.</summary>
    public void UpdateHapticState(bool isActive)
    {
        ShowSwitch(hapticButton, isActive);
        isHapticOn = isActive;
        gameplayManager.isHapticsEnabled = isActive;
        Prefs.SaveHapticState(!isActive);
    }

    public void UpdateAudioState(bool isActive)
    {
        ShowSwitch(muteButton, isActive);
        isAudioOn = isActive;
        Scene!.Audio.MasterVolume = isActive ? 1f : 0f;
        Prefs.SaveSoundState(!isActive);
    }

    public void UpdateHapticStateFromSave() => UpdateHapticState(!Prefs.IsHapticMuted());

    public void UpdateAudioStateFromSave() => UpdateAudioState(!Prefs.IsSoundMuted());

    private static void ShowSwitch(Button? button, bool on)
    {
        if (!button.Exists())
        {
            return;
        }

        var faces = button.GetComponent<MenuSwitch>()
            ?? throw new KeyNotFoundException($"The switch '{button.Name}' has no {nameof(MenuSwitch)} with its on and off faces.");
        faces.Show(on);
    }
}
