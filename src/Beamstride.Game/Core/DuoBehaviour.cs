using Beamstride.Engine.Core;

namespace Beamstride.Game.Core;

/// <summary>
/// Base of the game components that talk to managers. The references are plain copies of
/// <see cref="RootManager"/>, taken by <see cref="LoadManagers"/> before the component does any
/// work of its own, so a component never depends on the order in which the scene woke its objects.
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

    /// <summary>Copies the seven registry entries; calling it again copies again.</summary>
    public void LoadManagers()
    {
        uiManager = RootManager.uiManager;
        levelManager = RootManager.levelManager;
        audioManager = RootManager.audioManager;
        animManager = RootManager.animManager;
        gameplayManager = RootManager.gameplayManager;
        shopManager = RootManager.shopManager;
        adManager = RootManager.adManager;
    }
}
