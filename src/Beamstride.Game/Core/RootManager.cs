namespace Beamstride.Game.Core;

/// <summary>
/// Where the seven managers of the game can be found. Each manager writes its own entry in its
/// Awake, so by the first Start of the scene every entry is set, whatever order the scene woke
/// its objects in. The registry only points at the managers; the scene owns them.
/// </summary>
/// <remarks>
/// The entries are declared non-nullable because every game component runs after the managers
/// have registered; before that they are null, and <see cref="DuoBehaviour.LoadManagers"/> copies
/// whatever is there.
/// </remarks>
public static class RootManager
{
    public static LevelManager levelManager = null!;
    public static GUIManager uiManager = null!;
    public static AudioManager audioManager = null!;
    public static GameplayManager gameplayManager = null!;
    public static AnimationManager animManager = null!;
    public static ShopManager shopManager = null!;
    public static BestAdManager adManager = null!;

    /// <summary>
    /// Forgets every manager. The game never clears the registry (its managers live as long as
    /// the app), but tests build a fresh scene each time and must not see the last one's managers.
    /// </summary>
    internal static void ResetForTests()
    {
        levelManager = null!;
        uiManager = null!;
        audioManager = null!;
        gameplayManager = null!;
        animManager = null!;
        shopManager = null!;
        adManager = null!;
    }
}
