using System.Numerics;
using Beamstride.Engine.Audio;
using Beamstride.Engine.Cameras;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Paths;
using Beamstride.Engine.Physics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Resources;
using Beamstride.Engine.Settings;
using Beamstride.Engine.UI;
using Beamstride.Game.Content.Levels;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Waves;
using Beamstride.Game.Player;
using Beamstride.Game.Powers;
using Beamstride.Game.Tests.TestSupport;
using Beamstride.Game.UI;

namespace Beamstride.Game.Tests.Gameplay;

/// <summary>
/// The smallest content a level run needs, registered under the real resource paths: a plain
/// object for every key of the template table, a "Player" with its components and named children,
/// a heart, a world-space "FloatingText" label, and tiny level templates whose path starts at
/// x = 10 × (number − 1), so where the player stands tells which template was built. Each tiny
/// level plays the waves of the shipped level of its number, so the wave tests check the shipped
/// numbers.
/// </summary>
internal static class GameplayTestContent
{
    /// <summary>The wave tuning of shipped level <paramref name="number"/>, as its data file gives it.</summary>
    public static WaveTuning ShippedWaves(int number)
    {
        var (_, fileName, json) = LevelBuilder.ShippedFiles()[number - 1];
        return LevelBuilder.Parse(fileName, json).Waves!;
    }

    public const string Para = "Prefabs/Para";

    public static readonly Vector3[] SpawnOffsets = [new(3f, 0f, 5f), new(-3f, 0f, 12f), new(0f, 0f, 18f)];

    /// <summary>The spawn points' parent stands off the level's origin, so local and world positions differ.</summary>
    public static readonly Vector3 SpawnRootOffset = new(0f, 0f, 1f);

    public static float PathStartX(int template) => 10f * (template - 1);

    public static Vector3[] SpawnWorldPositions(int template) =>
        Array.ConvertAll(SpawnOffsets, o => o + SpawnRootOffset + new Vector3(PathStartX(template), 0f, 0f));

    public static void Register(ResourceRegistry resources, int levelTemplates = 3, string? leaveOut = null)
    {
        foreach (var (key, path) in GameplayManager.TemplatePaths)
        {
            if (path == leaveOut)
            {
                continue;
            }

            Func<GameObject> build = key switch
            {
                "Player" => BuildPlayer,
                "Hp" => BuildHeart,
                "FloatingText" => BuildFloatingText,
                _ => () => new GameObject(key),
            };
            resources.RegisterTemplate(path, build);
        }

        for (var n = 1; n <= levelTemplates; n++)
        {
            var number = n;
            resources.RegisterTemplate(GameplayManager.LevelTemplatePrefix + number, () => BuildLevel(number));
        }
    }

    private static GameObject BuildPlayer()
    {
        var root = new GameObject("Player") { Tag = "Player" };
        root.AddComponent<CapsuleCollider>();
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        root.AddComponent<CharAnimator>();
        root.AddComponent<CharEquipment>();
        var movement = root.AddComponent<CharMovement>();
        Child(root, "LeftEye");
        Child(root, "RightEye");
        Child(root, "LaserAnchor");
        var contacts = Child(root, "Contacts");
        contacts.AddComponent<CharInteractor>();
        var display = Child(root, "HpDisplay");
        movement.playerHpContainer = Child(display, "HpContainer").Transform;
        return root;
    }

    private static GameObject BuildHeart()
    {
        var heart = new GameObject("Hp");
        heart.AddComponent<Image>().Color = new Color(0f, 1f, 0f, 1f);
        return heart;
    }

    private static GameObject BuildFloatingText()
    {
        var label = new GameObject("FloatingText");
        label.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        label.AddComponent<TextLabel>().Color = Color.White.WithAlpha(0f);
        return label;
    }

    private static GameObject BuildLevel(int number)
    {
        var x = PathStartX(number);
        var root = new GameObject("Level" + number);
        root.AddComponent<LevelWaves>().tuning = ShippedWaves(number);
        var pathObject = Child(root, "Path", "Path");
        var path = pathObject.AddComponent<SplinePath>();
        path.Smooth = false;
        path.SetPoints([new Vector3(x, 0f, 0f), new Vector3(x, 0f, 10f), new Vector3(x, 0f, 20f)]);
        // A stale stand-in mesh: the road is only there if the set-up has it rebuilt.
        pathObject.AddComponent<MeshFilter>().Mesh = new Mesh("Stand-in");
        pathObject.AddComponent<RoadMeshGenerator>();
        Child(root, "UpgradeZone", "UpgradeZone").AddComponent<UpgradeZoneController>();
        var spawns = Child(root, "SpawnPoints", "SpawnPoints");
        spawns.Transform.LocalPosition = SpawnRootOffset;
        for (var i = 0; i < SpawnOffsets.Length; i++)
        {
            Child(spawns, "Spawn" + i).Transform.LocalPosition = SpawnOffsets[i] + new Vector3(x, 0f, 0f);
        }

        Child(root, "TurretA", "Turret").AddComponent<TurretController>();
        Child(root, "TurretB", "Turret").AddComponent<TurretController>();
        Child(root, "Rock");
        return root;
    }

    private static GameObject Child(GameObject parent, string name, string tag = GameObject.Untagged)
    {
        var child = new GameObject(name) { Tag = tag };
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }
}

/// <summary>
/// A real scene with the seven managers, the tagged cameras, the level-progress display, the
/// start-touch area and the test content, on a recording audio output and an in-memory store.
/// Creating one forgets the managers and the save data of the test before.
/// </summary>
internal sealed class GameplayWorld
{
    public const float Frame = 1f / 60f;

    public static readonly string[] SoundNames = ["Death", "LevelFail", "LevelSuccess"];

    public GameplayWorld(
        int seed = 1,
        int? shuffleSeed = null,
        int storedLevel = 1,
        string? leaveOutTemplate = null,
        int levelTemplates = 3)
    {
        Settings = new MemorySettingsStore();
        if (storedLevel != 1)
        {
            Settings.SetInt("level", storedLevel);
        }

        Scene = new Scene(new SceneOptions
        {
            Seed = seed,
            LifecycleShuffleSeed = shuffleSeed,
            AudioOutput = Audio,
            Settings = Settings,
        });
        GameplayTestContent.Register(Scene.Resources, levelTemplates, leaveOutTemplate);

        MainVcam = VirtualCameraTagged("MainVCAM");
        WinVcam = VirtualCameraTagged("EndVCAMWin");
        LoseVcam = VirtualCameraTagged("EndVCAMLose");

        var mainCamera = new GameObject("Main Camera") { Tag = "MainCamera" };
        mainCamera.Transform.Position = new Vector3(0f, 8f, -10f);
        MainCamera = mainCamera.AddComponent<Camera>();
        mainCamera.AddComponent<CameraBrain>();
        var confetti = new GameObject("Confetti");
        confetti.Transform.SetParent(mainCamera.Transform, false);
        Confetti = confetti.AddComponent<ParticleSystem>();
        Confetti.PlayOnAwake = false;

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var progress = new GameObject("LevelProgress");
        progress.Transform.SetParent(canvas.Transform, false);
        Progress = progress.AddComponent<LevelProgressController>();
        var text = new GameObject("Text");
        text.Transform.SetParent(progress.Transform, false);
        Progress.text = text.AddComponent<Label>();
        var bar = new GameObject("Bar");
        bar.Transform.SetParent(progress.Transform, false);
        Progress.progressBar = bar.AddComponent<Slider>();

        TouchArea = new GameObject("StartTouch");
        TouchArea.SetActive(false);
        UpgradeUi = new GameObject("UpgradeUi").AddComponent<UpgradeUIController>();
        Hook = new GameObject("Test hook").AddComponent<FrameHook>();

        Managers = new Managers(
            Add<LevelManager>(),
            Add<GUIManager>(),
            Add<AudioManager>(),
            Add<GameplayManager>(),
            Add<AnimationManager>(),
            Add<ShopManager>(),
            Add<BestAdManager>());
        Managers.Audio.sfxClips = Array.ConvertAll(SoundNames, name => new AudioManager.SfxClipsClass
        {
            clipName = name,
            audioClip = new AudioClip(name, new float[32]),
        });
        Gameplay.levelProgress = Progress;
        Gameplay.gameTouchListener = TouchArea;
        Gameplay.upgradeUi = UpgradeUi;
    }

    public Scene Scene { get; }

    public RecordingAudioOutput Audio { get; } = new();

    public MemorySettingsStore Settings { get; }

    public Managers Managers { get; }

    public GameplayManager Gameplay => Managers.Gameplay;

    public LevelManager Levels => Managers.Level;

    public GUIManager Gui => Managers.Gui;

    public VirtualCamera MainVcam { get; }

    public VirtualCamera WinVcam { get; }

    public VirtualCamera LoseVcam { get; }

    public Camera MainCamera { get; }

    public ParticleSystem Confetti { get; }

    public LevelProgressController Progress { get; }

    public GameObject TouchArea { get; }

    public UpgradeUIController UpgradeUi { get; }

    public FrameHook Hook { get; }

    /// <summary>The wake and first-frame waves.</summary>
    public void Start() => Scene.Start();

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Scene.Step(Frame);
        }
    }

    /// <summary>Whole frames for <paramref name="seconds"/> of real time.</summary>
    public void Run(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>Starts, then runs the frame in which the first level run is built.</summary>
    public void StartAndBuild()
    {
        Start();
        Step();
    }

    /// <summary>Set-up done and the interface idle in its main menu: the run begins.</summary>
    public void BeginRun()
    {
        StartAndBuild();
        Assert.True(Scene.FindWithTag("Path") is not null, "the level was not built");
        WaitUntilMenuIsIdle();
        Gameplay.StartGame();
        Assert.Equal(GameState.InGame, Gameplay.gameState);
    }

    /// <summary>Runs <paramref name="action"/> inside the next frame's update step, as a button or a delayed call would.</summary>
    public void InNextFrame(Action action)
    {
        Hook.Next = action;
        Step();
    }

    /// <summary>
    /// What the end screen's button does, inside one frame: record the result, end the run and go
    /// back to the main menu.
    /// </summary>
    public void CloseEndScreen(bool won)
    {
        InNextFrame(() =>
        {
            if (won)
            {
                Levels.OnLevelSuccess(true);
            }
            else
            {
                Levels.OnLevelFail();
            }

            Gameplay.EndSession();
            Gui.SetUIState(UIState.MainMenu);
        });
    }

    public int PlayedCount(string clip)
    {
        var count = 0;
        foreach (var call in Audio.Calls)
        {
            if (call.Kind == AudioCallKind.Play && call.ClipName == clip)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>Steps until the interface is in its main menu with no transition running.</summary>
    public void WaitUntilMenuIsIdle()
    {
        var frames = 0;
        while (Gui.guiActiveState != UIState.MainMenu || Gui._isTransition)
        {
            Assert.True(++frames < 600, "the interface never settled in its main menu");
            Step();
        }
    }

    private T Add<T>() where T : Component, new() => new GameObject(typeof(T).Name).AddComponent<T>();

    private static VirtualCamera VirtualCameraTagged(string tag)
    {
        var camera = new GameObject(tag) { Tag = tag }.AddComponent<VirtualCamera>();
        camera.Noise.AmplitudeGain = 0.7f;
        camera.Noise.FrequencyGain = 1.3f;
        return camera;
    }
}

/// <summary>Runs one queued action in its Update, so a test can act from inside a frame.</summary>
internal sealed class FrameHook : Behaviour
{
    public Action? Next;

    protected override void Update()
    {
        var action = Next;
        Next = null;
        action?.Invoke();
    }
}
