using Beamstride.Engine.Core;

namespace Beamstride.Game.Core;

/// <summary>
/// Base of the game components that talk to managers. The references are plain copies of the
/// <see cref="RootManager"/> of the component's own scene, taken by <see cref="LoadManagers"/> before
/// the component does any work of its own, so a component never depends on the order in which the
/// scene woke its objects.
/// </summary>
public abstract class DuoBehaviour : Behaviour
{
    // Not public, and not copied into clones: a clone loads its own copies when it starts.
    protected internal GUIManager uiManager = null!;
    protected internal LevelManager levelManager = null!;
    protected internal AudioManager audioManager = null!;
    protected internal AnimationManager animManager = null!;
    protected internal GameplayManager gameplayManager = null!;
    protected internal ShopManager shopManager = null!;
    protected internal BestAdManager adManager = null!;

    /// <summary>Copies the seven entries of this scene's registry; calling it again copies again.</summary>
    /// <exception cref="InvalidOperationException">The component is not in a live scene.</exception>
    public void LoadManagers()
    {
        var root = RootManager.Of(this);
        uiManager = root.uiManager;
        levelManager = root.levelManager;
        audioManager = root.audioManager;
        animManager = root.animManager;
        gameplayManager = root.gameplayManager;
        shopManager = root.shopManager;
        adManager = root.adManager;
    }

    /// <summary>The save data of this component's scene.</summary>
    protected PlayerPreferences Prefs => PlayerPreferences.Of(Scene ?? throw new InvalidOperationException(
        $"{GetType().Name} on '{GameObject.Name}' is not in a live scene, so it has no save data."));
}
