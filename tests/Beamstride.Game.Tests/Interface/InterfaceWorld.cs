using System.Numerics;
using Beamstride.Engine.Audio;
using Beamstride.Engine.Core;
using Beamstride.Engine.Hosting;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Settings;
using Beamstride.Engine.UI;
using Beamstride.Game.Content.Interface;
using Beamstride.Game.Core;
using Beamstride.Game.Tests.Gameplay;
using Beamstride.Game.UI;

namespace Beamstride.Game.Tests.Interface;

/// <summary>
/// The real interface canvas (<see cref="GameCanvas.Build"/>) in a scene with the other six
/// managers and the level-run test content, on the headless host (720 × 1280) with a recording
/// audio output and a settings store that a test may carry over to a second world, as a relaunch.
/// Creating one forgets the managers and the save data of the test before.
/// </summary>
internal sealed class InterfaceWorld
{
    public const float Frame = HeadlessHost.FrameSeconds;

    public static readonly string[] SoundNames = ["Button", "CoinCollect", "Death", "LevelFail", "LevelSuccess"];

    public InterfaceWorld(MemorySettingsStore? settings = null, int storedLevel = 1, int coins = 0, Action<GUIManager>? configure = null, int? shuffleSeed = null)
    {
        Settings = settings ?? new MemorySettingsStore();
        if (settings is null)
        {
            Settings.SetInt("level", storedLevel);
            Settings.SetInt("coin", coins);
        }

        Scene = new Scene(new SceneOptions { Seed = 1, AudioOutput = Audio, Settings = Settings, LifecycleShuffleSeed = shuffleSeed });
        Scene.MakeCurrent();
        GameplayTestContent.Register(Scene.Resources);
        GameCanvas.RegisterContent(Scene.Resources);

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 8f, -10f);
        camera.AddComponent<Camera>();

        Canvas = GameCanvas.Build(Scene);
        Gui = Canvas.GetComponent<GUIManager>()!;
        configure?.Invoke(Gui);

        Levels = Add<LevelManager>();
        AudioManager = Add<AudioManager>();
        Gameplay = Add<GameplayManager>();
        Add<AnimationManager>();
        Add<ShopManager>();
        Add<BestAdManager>();
        AudioManager.sfxClips = Array.ConvertAll(SoundNames, name => new AudioManager.SfxClipsClass
        {
            clipName = name,
            audioClip = new AudioClip(name, new float[32]),
            usingPitch = true,
        });

        // What the game scene wires: the run's progress display and its start-touch area live on the canvas.
        Gameplay.levelProgress = Find(GameCanvas.LevelProgressDisplayName).GetComponent<LevelProgressController>();
        Gameplay.gameTouchListener = Find(GameCanvas.TouchListenerName);

        Host = new HeadlessHost(Scene);
    }

    public Scene Scene { get; }

    public HeadlessHost Host { get; }

    public RecordingAudioOutput Audio { get; } = new();

    public MemorySettingsStore Settings { get; }

    public GameObject Canvas { get; }

    public GUIManager Gui { get; }

    public LevelManager Levels { get; }

    public AudioManager AudioManager { get; }

    public GameplayManager Gameplay { get; }

    public void Start() => Scene.Start();

    public void Step(int frames = 1) => Host.RunFrames(frames);

    /// <summary>Whole frames for <paramref name="seconds"/> of game time.</summary>
    public void Run(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>Steps until <paramref name="done"/> holds; the frames it took (fails the test after <paramref name="maxFrames"/>).</summary>
    public int StepUntil(Func<bool> done, int maxFrames = 900)
    {
        for (var i = 1; i <= maxFrames; i++)
        {
            Step();
            if (done())
            {
                return i;
            }
        }

        Assert.Fail($"the condition did not hold within {maxFrames} frames");
        return -1;
    }

    /// <summary>Starts, lets the first run be built and the main menu settle.</summary>
    public void StartAndSettle()
    {
        Start();
        StepUntil(() => Gui.guiActiveState == UIState.MainMenu && !Gui._isTransition && Gameplay.world.Exists());
    }

    /// <summary>From the settled menu into a run, with its in-game fade-in complete.</summary>
    public void BeginRun()
    {
        Gameplay.StartGame();
        Assert.Equal(GameState.InGame, Gameplay.gameState);
        StepUntil(() => Gui.guiActiveState == UIState.InGame && !Gui._isTransition);
    }

    /// <summary>Presses and releases the real pointer at the centre of <paramref name="element"/> and runs that frame.</summary>
    public void Tap(RectTransform element) => Tap(element.ScreenRect.Center);

    public void Tap(Vector2 screenPoint)
    {
        Host.Pointer.Tap(screenPoint);
        Step();
    }

    /// <summary>A direct or deeper child of the canvas, by name.</summary>
    public GameObject Find(string name) =>
        Canvas.Transform.FindObjectWithName(name) ?? throw new InvalidOperationException($"the canvas has no '{name}'");

    public T Find<T>(GameObject parent, string name) where T : class =>
        parent.Transform.FindObjectWithName(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"'{parent.Name}' has no {typeof(T).Name} '{name}'");

    public int PlayedCount(string clip) => Audio.Calls.Count(c => c.Kind == AudioCallKind.Play && c.ClipName == clip);

    private T Add<T>() where T : Component, new() => new GameObject(typeof(T).Name).AddComponent<T>();
}
