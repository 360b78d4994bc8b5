using Beamstride.Engine.Core;

namespace Beamstride.Game.Core;

/// <summary>
/// Where the seven managers of one game scene can be found. Each manager writes its own entry in its
/// Awake, so by the first Start of the scene every entry is set, whatever order the scene woke its
/// objects in. The registry only points at the managers; the scene owns them.
/// </summary>
/// <remarks>
/// <para>
/// There is one registry per scene, kept among the scene's services (<see cref="Of"/>), so two scenes
/// side by side (tests run in parallel, a tool beside the game) never see each other's managers.
/// </para>
/// <para>
/// The entries are declared non-nullable because every game component runs after the managers have
/// registered; before that they are null, and <see cref="DuoBehaviour.LoadManagers"/> copies whatever
/// is there.
/// </para>
/// </remarks>
public sealed class RootManager
{
    public LevelManager levelManager = null!;
    public GUIManager uiManager = null!;
    public AudioManager audioManager = null!;
    public GameplayManager gameplayManager = null!;
    public AnimationManager animManager = null!;
    public ShopManager shopManager = null!;
    public BestAdManager adManager = null!;

    private RootManager()
    {
    }

    /// <summary>The registry of <paramref name="scene"/>, made empty the first time it is asked for.</summary>
    public static RootManager Of(Scene scene) => scene.Services.GetOrAdd(static _ => new RootManager());

    /// <summary>The registry of the scene <paramref name="component"/> lives in.</summary>
    /// <exception cref="InvalidOperationException">The component is on a template or another detached object.</exception>
    public static RootManager Of(Component component) =>
        Of(component.Scene ?? throw new InvalidOperationException(
            $"{component.GetType().Name} on '{component.GameObject.Name}' is not in a live scene, so it has no managers to reach."));
}
