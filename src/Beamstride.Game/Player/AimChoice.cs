using Beamstride.Engine.Core;
using Beamstride.Game.Core;

namespace Beamstride.Game.Player;

/// <summary>How the finger aims the beams: by dragging (the beam's end pushed round its circle, the default) or at the pointer (what most players with a mouse expect).</summary>
public enum AimMode
{
    Drag = 0,
    Pointer = 1,
}

/// <summary>
/// The player's aim mode for one game, kept in the save data ("aim_mode") so it lasts between
/// sessions; the laser reads it every frame, the pause overlay and the command line change it.
/// </summary>
public sealed class AimChoice
{
    private const string Key = "aim_mode";
    private readonly PlayerPreferences _prefs;
    private readonly Engine.Settings.ISettingsStore _store;

    private AimChoice(Scene scene)
    {
        _prefs = PlayerPreferences.Of(scene);
        _store = scene.Settings;
        Mode = _store.GetInt(Key, 0) == (int)AimMode.Pointer ? AimMode.Pointer : AimMode.Drag;
    }

    public AimMode Mode { get; private set; }

    public static AimChoice Of(Scene scene) => scene.Services.GetOrAdd(static s => new AimChoice(s));

    /// <summary>Changes the mode and stores it at once.</summary>
    public void Set(AimMode mode)
    {
        Mode = mode;
        _store.SetInt(Key, (int)mode);
        _prefs.Save();
    }
}
