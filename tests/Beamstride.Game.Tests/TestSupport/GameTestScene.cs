using Beamstride.Engine.Core;
using Beamstride.Game.Core;

namespace Beamstride.Game.Tests.TestSupport;

/// <summary>
/// A real scene for game tests, stepped in fixed frames of 1/60 s. Creating one clears the manager
/// registry, so a test never sees the managers of the test before it.
/// </summary>
internal sealed class GameTestScene
{
    public const float FrameSeconds = 1f / 60f;

    public GameTestScene(int seed = 1, int? lifecycleShuffleSeed = null)
    {
        Scene = new Scene(new SceneOptions { Seed = seed, LifecycleShuffleSeed = lifecycleShuffleSeed });
    }

    public Scene Scene { get; }

    public GameClock Clock => Scene.Clock;

    /// <summary>A new top-level object carrying one component of type <typeparamref name="T"/>.</summary>
    public T Add<T>(string? name = null) where T : Component, new()
    {
        Scene.MakeCurrent();
        return new GameObject(name ?? typeof(T).Name).AddComponent<T>();
    }

    /// <summary>
    /// The seven managers, each on its own object, added in their registry order. The gameplay
    /// manager loads its whole template table when it wakes, so any path not registered yet gets a
    /// plain object to stand in for it.
    /// </summary>
    public Managers AddManagers()
    {
        foreach (var (_, path) in GameplayManager.TemplatePaths)
        {
            if (!Scene.Resources.Contains(path))
            {
                Scene.Resources.RegisterTemplate(path, () => new GameObject(path[(path.LastIndexOf('/') + 1)..]));
            }
        }

        return new Managers(
        Add<LevelManager>(),
        Add<GUIManager>(),
        Add<AudioManager>(),
        Add<GameplayManager>(),
        Add<AnimationManager>(),
        Add<ShopManager>(),
        Add<BestAdManager>());
    }

    public void Start() => Scene.Start();

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Scene.Step(FrameSeconds);
        }
    }

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="maxFrames"/> frames; the number of frames stepped, or -1.</summary>
    public int StepUntil(Func<bool> done, int maxFrames = 600)
    {
        for (var i = 1; i <= maxFrames; i++)
        {
            Step();
            if (done())
            {
                return i;
            }
        }

        return -1;
    }
}

internal sealed record Managers(
    LevelManager Level,
    GUIManager Gui,
    AudioManager Audio,
    GameplayManager Gameplay,
    AnimationManager Animation,
    ShopManager Shop,
    BestAdManager Ad);
