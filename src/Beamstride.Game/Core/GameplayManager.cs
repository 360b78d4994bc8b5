using System.Collections;
using System.Globalization;
using System.Numerics;
using Beamstride.Engine.Cameras;
using Beamstride.Engine.Core;
using Beamstride.Engine.DamageNumbers;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Paths;
using Beamstride.Engine.Physics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Tweens;
using Beamstride.Game.Content.Characters;
using Beamstride.Game.Content.Looks;
using Beamstride.Game.Core.Cameras;
using Beamstride.Game.Core.Run;
using Beamstride.Game.Core.Waves;
using Beamstride.Game.Enemies;
using Beamstride.Game.Player;
using Beamstride.Game.Powers;
using Beamstride.Game.Shop;
using Beamstride.Game.UI;
using Beamstride.Game.Core.Names;

namespace Beamstride.Game.Core;

/// <summary>
/// Drives one level run at a time: builds the player and the level from their templates, waits for
/// the first touch, runs the level until the player dies or wins, shows the matching camera and end
/// screen, and tears everything down before the next level is built. It also owns the camera rig
/// (binding, switching, shake), the run's coins, the pause switch and the floating texts.
/// </summary>
/// <remarks>
/// <para>
/// This file holds the manager's face (its fields in their order) and the building of a run; the
/// work is split by concern into <c>GameplayManager.Lifecycle.cs</c> (start, death, revive, win,
/// end), <c>.Waves.cs</c> (the spawn routine, kills, level-ups), <c>.Bosses.cs</c>,
/// <c>.Progress.cs</c> (kill target and its display), <c>.Tutorial.cs</c>, <c>.Camera.cs</c> and
/// <c>.Coins.cs</c> (coins and floating texts). What belongs to one run lives in a
/// <see cref="LevelRun"/>; the fields of the run below forward to it.
/// </para>
/// <para>
/// The powers a level-up choice turns on are in <c>GameplayManager.Powers.cs</c>. Not here yet:
/// the player's name label.
/// </para>
/// <para>
/// The success screen draws its unlock-item bar from the reward manager's current unlock item.
/// The reward manager does not keep one yet, so every win is shown as "no unlock item" for now.
/// </para>
/// </remarks>
public partial class GameplayManager : DuoBehaviour
{
    public const bool USING_PLAYER_NAMES = false;
    public const bool USING_HAPTIC = true;
    public const bool USING_MUTE = true;
    public const bool USING_RADIAL_PROGRESS = false;
    public const float ENEMY_2_TRIGGER_LEVEL = 0.25f;
    public const float ENEMY_3_TRIGGER_LEVEL = 0.6f;
    public const int MINI_BOSS_EVERY_X_LEVEL = 5;
    public const int MAX_FENCE_LEVEL = 3;
    public const int MAX_SPIKE_LEVEL = 3;
    public const int MAX_ORBIT_LEVEL = 3;
    public const int MAX_TURRET_LEVEL = 2;
    public const int MAX_CRITICAL_CHANCE_LEVEL = 3;
    public const int MAX_LASER_LENGTH_LEVEL = 3;
    public const int MAX_EXTRA_CHAR_LEVEL = 3;
    public const int MAX_PENETRATION_LEVEL = 3;

    public const string LevelTemplatePrefix = ResourcePaths.LevelPrefix;

    /// <summary>The template table, key and resource path, in the order it is loaded.</summary>
    public static readonly IReadOnlyList<KeyValuePair<string, string>> TemplatePaths =
    [
        new(TemplateKeys.Enemy, ResourcePaths.Enemy),
        new(TemplateKeys.Player, ResourcePaths.Player),
        new(TemplateKeys.Footstep, ResourcePaths.Footstep),
        new(TemplateKeys.LaserDecal, ResourcePaths.LaserDecal),
        new(TemplateKeys.KillVfx, ResourcePaths.KillVfx),
        new(TemplateKeys.Fences1, ResourcePaths.Fences1),
        new(TemplateKeys.Fences2, ResourcePaths.Fences2),
        new(TemplateKeys.Fences3, ResourcePaths.Fences3),
        new(TemplateKeys.CoinFlight, ResourcePaths.CoinFlight),
        new(TemplateKeys.Heart, ResourcePaths.Heart),
        new(TemplateKeys.Orbiter, ResourcePaths.Orbiter),
        new(TemplateKeys.OrbitalController, ResourcePaths.OrbitalController),
        new(TemplateKeys.SpikesController, ResourcePaths.SpikesController),
        new(TemplateKeys.Shield, ResourcePaths.Shield),
        new(TemplateKeys.Explosion, ResourcePaths.Explosion),
        new(TemplateKeys.Poof, ResourcePaths.Poof),
        new(TemplateKeys.FloatingText, ResourcePaths.FloatingText),
    ];

    private const int StartingHitPoints = 3;

    private readonly GameStateMachine _state = new();
    private readonly RunCameraRig _cameraRig = new();

    /// <summary>The run being played, or a fresh empty one between runs.</summary>
    private LevelRun _run = new();

    /// <summary>Where the player character is created.</summary>
    public Vector3 playerSpawnPoint;

    /// <summary>The main virtual camera, tagged "MainVCAM".</summary>
    public VirtualCamera? mainVCAM;

    /// <summary>The win camera, tagged "EndVCAMWin".</summary>
    public VirtualCamera? endVCAMWin;

    /// <summary>The lose camera, tagged "EndVCAMLose".</summary>
    public VirtualCamera? endVCAMLose;

    /// <summary>The floating damage numbers: the scene's own display, or one made when the scene has none.</summary>
    public DamageNumberDisplay? textManager;

    /// <summary>The level-progress display, from the scene data.</summary>
    public LevelProgressController? levelProgress;

    public CharMovement? movement { get => _run.movement; set => _run.movement = value; }

    public CharAnimator? animator { get => _run.animator; set => _run.animator = value; }

    public CharInteractor? interactor { get => _run.interactor; set => _run.interactor = value; }

    public CharEquipment? equipment { get => _run.equipment; set => _run.equipment = value; }

    public Rigidbody? playerRigidbody { get => _run.playerRigidbody; set => _run.playerRigidbody = value; }

    /// <summary>The player character of this run.</summary>
    public GameObject? player { get => _run.player; set => _run.player = value; }

    /// <summary>The template table by key; see <see cref="TemplatePaths"/>.</summary>
    public Dictionary<string, GameObject> prefabs = new(StringComparer.Ordinal);

    /// <summary>The state of the run; every move goes through the table of <see cref="GameStateMachine"/>, and a move it forbids is logged and not taken.</summary>
    public GameState gameState { get => _state.State; set => _state.MoveTo(value, Scene?.Log); }

    public CameraState cameraState = CameraState.Default;

    /// <summary>The level of this run, built from its template; the parent of what the run creates.</summary>
    public GameObject? world { get => _run.world; set => _run.world = value; }

    /// <summary>The player's name label; the game shows no player names, so the scene sets none.</summary>
    public NameController? playerName;

    /// <summary>Flag pictures for name labels, from the scene data.</summary>
    public List<Sprite> flagIcons = new();

    /// <summary>Coins collected in this run and not yet spent in upgrade zones.</summary>
    public int numCoins { get => _run.numCoins; set => _run.numCoins = value; }

    /// <summary>Coin multiplier of this run.</summary>
    public float bonusMultiplier { get => _run.bonusMultiplier; set => _run.bonusMultiplier = value; }

    /// <summary>Vibration switch, mirrored by the interface.</summary>
    public bool isHapticsEnabled = true;

    /// <summary>The player's level in this run.</summary>
    public int playerLevel { get => _run.playerLevel; set => _run.playerLevel = value; }

    /// <summary>Enemy spawn positions of the level.</summary>
    public List<Vector3> spawnPoints => _run.spawnPoints;

    /// <summary>Every living enemy of the run, bosses included.</summary>
    public List<Enemy> enemies => _run.enemies;

    /// <summary>The living bosses of the run, mini and big.</summary>
    public List<Enemy> activeBosses => _run.activeBosses;

    /// <summary>The big boss of the run; absent before it comes and again once its object is gone.</summary>
    public Enemy? lastBoss { get => _run.lastBoss; set => _run.lastBoss = value; }

    /// <summary>The level's turrets.</summary>
    public List<TurretController> turrets => _run.turrets;

    /// <summary>Extra characters following the player.</summary>
    public List<CharMovement> extraChars => _run.extraChars;

    /// <summary>Camera noise of the main virtual camera.</summary>
    public CameraNoise? mainVCAMshake;

    public int fenceLevel { get => _run.fenceLevel; set => _run.fenceLevel = value; }

    public int rocketLevel { get => _run.rocketLevel; set => _run.rocketLevel = value; }

    public int spikeLevel { get => _run.spikeLevel; set => _run.spikeLevel = value; }

    public int turretLevel { get => _run.turretLevel; set => _run.turretLevel = value; }

    public GameObject? spikesController { get => _run.spikesController; set => _run.spikesController = value; }

    public FenceController? activeFence { get => _run.activeFence; set => _run.activeFence = value; }

    /// <summary>Kill target of this run.</summary>
    public int reqLevelFinishKillCount { get => _run.reqLevelFinishKillCount; set => _run.reqLevelFinishKillCount = value; }

    /// <summary>Kills in this run.</summary>
    public int killCount { get => _run.killCount; set => _run.killCount = value; }

    /// <summary>Win confetti: the first particle effect on or below the main camera.</summary>
    public ParticleSystem? confettiVfx;

    /// <summary>The tutorial warning has been shown; it outlives the run.</summary>
    public bool upgradeWarning;

    /// <summary>The big boss has been created in this run.</summary>
    public bool isBigBossSpawned { get => _run.isBigBossSpawned; set => _run.isBigBossSpawned = value; }

    public UpgradeZoneController? upgradeZoneController { get => _run.upgradeZoneController; set => _run.upgradeZoneController = value; }

    /// <summary>The level-up choice screen, from the scene data.</summary>
    public UpgradeUIController? upgradeUi;

    /// <summary>The start-touch area, from the scene data.</summary>
    public GameObject? gameTouchListener;

    public bool gamePaused;

    protected override void Awake()
    {
        RootManager.Of(this).gameplayManager = this;
        FindVirtualCameras();
        LoadResources();
        textManager = Scene!.FindObjectOfType<DamageNumberDisplay>(includeInactive: true);
    }

    protected override void Start()
    {
        LoadManagers();
        var mainCamera = Camera.Main(Scene!);
        confettiVfx = mainCamera is null ? null : mainCamera.GetComponentInChildren<ParticleSystem>();
        StartCoroutine(InitialSetup());
    }

    /// <summary>Builds a level run with level template number <paramref name="level"/>.</summary>
    public void SetupGame(int level)
    {
        var scene = Scene!;
        _run = new LevelRun();

        player = scene.Instantiate(prefabs[TemplateKeys.Player], playerSpawnPoint, Quaternion.Identity);
        playerRigidbody = player.GetComponent<Rigidbody>();
        movement = player.GetComponentInChildren<CharMovement>(includeInactive: true);
        animator = player.GetComponentInChildren<CharAnimator>(includeInactive: true);
        interactor = player.GetComponentInChildren<CharInteractor>(includeInactive: true);
        equipment = player.GetComponentInChildren<CharEquipment>(includeInactive: true);

        uiManager.SetPlayer(player.Transform);
        BindCameraTo(player.Transform);
        SwitchCameraTo(CameraState.Default);

        var templatePath = LevelTemplatePrefix + level.ToString(CultureInfo.InvariantCulture);
        var levelTemplate = ResourceLoader.LoadPrefab(scene, templatePath);
        world = scene.Instantiate(levelTemplate, Vector3.Zero, Quaternion.Identity);
        var tuning = world.GetComponent<LevelWaves>()?.tuning
            ?? throw new InvalidOperationException($"The level template '{templatePath}' carries no wave tuning; its data file's \"waves\" gives it.");
        _run.waves = new WaveDirector(tuning);

        foreach (var turretObject in scene.FindGameObjectsWithTag(Tags.Turret))
        {
            if (turretObject.GetComponent<TurretController>() is { } turret)
            {
                turrets.Add(turret);
            }
        }

        var pathObject = scene.FindWithTag(Tags.Path);
        pathObject?.GetComponent<RoadMeshGenerator>()?.Rebuild();
        if (pathObject?.GetComponent<SplinePath>() is { } path && movement is not null)
        {
            movement.BindToPath(path);
        }

        if (movement is not null)
        {
            movement.SetPlayerHp(StartingHitPoints);
            movement.MoveBody();
        }

        reqLevelFinishKillCount = KillTargetFor(levelManager.currentLevel);

        if (levelProgress.Exists())
        {
            if (levelProgress.progressBar.Exists())
            {
                levelProgress.progressBar.Value = 0f;
                levelProgress.progressBar.MaxValue = reqLevelFinishKillCount;
            }

            UpdateLevelProgressText();
            levelProgress.GameObject.SetActive(false);
        }

        if (gameTouchListener.Exists())
        {
            gameTouchListener.SetActive(true);
        }

        upgradeZoneController = scene.FindWithTag(Tags.UpgradeZone)?.GetComponent<UpgradeZoneController>();

        var spawnRoot = scene.FindWithTag(Tags.SpawnPoints);
        if (spawnRoot is not null)
        {
            var count = spawnRoot.Transform.ChildCount;
            for (var i = 0; i < count; i++)
            {
                spawnPoints.Add(spawnRoot.Transform.GetChild(i).Position);
            }
        }

        LevelRunLog.Of(scene).LevelBuilt();
    }

    /// <summary>The damage-number display, made at the first hit when the scene brought none (its labels are a pool made up front).</summary>
    public DamageNumberDisplay DamageNumbers()
    {
        if (!textManager.Exists())
        {
            textManager = new GameObject("DamageNumbers", Scene).AddComponent<DamageNumberDisplay>();
        }

        return textManager;
    }

    /// <summary>Fills the template table in its order; a missing template stops the filling there.</summary>
    private void LoadResources()
    {
        foreach (var (key, path) in TemplatePaths)
        {
            prefabs[key] = ResourceLoader.LoadPrefab(Scene!, path);
        }

        if (prefabs.TryGetValue(TemplateKeys.Enemy, out var enemyTemplate))
        {
            // The enemy template is content only; its behaviour and boss looks are added once to the template.
            var enemy = enemyTemplate.GetComponent<Enemy>() ?? enemyTemplate.AddComponent<Enemy>();
            if (enemy.bossMats.Length == 0)
            {
                enemy.bossMats = EnemyTemplate.BossMaterials(new ContentKit());
            }
        }
    }

    private IEnumerator InitialSetup()
    {
        // Every first-frame step has run by the next frame, so the level can rely on all of them.
        yield return null;
        SetupGame(levelManager.prefabLevel);
    }
}
