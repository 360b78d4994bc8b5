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
using Beamstride.Game.Enemies;
using Beamstride.Game.Player;
using Beamstride.Game.Powers;
using Beamstride.Game.Shop;
using Beamstride.Game.UI;

namespace Beamstride.Game.Core;

/// <summary>
/// Drives one level run at a time: builds the player and the level from their templates, waits for
/// the first touch, runs the level until the player dies or wins, shows the matching camera and end
/// screen, and tears everything down before the next level is built. It also owns the camera rig
/// (binding, switching, shake), the run's coins, the pause switch and the floating texts.
/// </summary>
/// <remarks>
/// <para>
/// Not here yet, each left to the work that brings it: opening the level-up choice from
/// <see cref="LevelUp"/> (the choice screen cannot be opened yet); the powers (<c>GainShield</c> on revive, fences, rockets,
/// spikes, turrets, extra characters); the player's name label.
/// </para>
/// <para>
/// The success screen draws its unlock-item bar from the reward manager's current unlock item.
/// The reward manager does not keep one yet, so every win is shown as "no unlock item" for now.
/// </para>
/// </remarks>
public class GameplayManager : DuoBehaviour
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

    public const string LevelTemplatePrefix = "Prefabs/Levels/Level";

    /// <summary>The template table, key and resource path, in the order it is loaded.</summary>
    public static readonly IReadOnlyList<KeyValuePair<string, string>> TemplatePaths =
    [
        new("Enemy", "Prefabs/Entities/Enemy"),
        new("Player", "Prefabs/Player/Player"),
        new("fPrefab", "Prefabs/Player/fPrefab"),
        new("LaserDecal", "Prefabs/LaserDecal"),
        new("KillVfx", "vfx/KillVfx"),
        new("FencesLevel1", "Prefabs/Fences/FencesLevel1"),
        new("FencesLevel2", "Prefabs/Fences/FencesLevel2"),
        new("FencesLevel3", "Prefabs/Fences/FencesLevel3"),
        new("Para", "Prefabs/Para"),
        new("Hp", "Prefabs/Hp"),
        new("Orbiter", "Prefabs/Upgradeables/Orbital/Orbiter"),
        new("OrbitalController", "Prefabs/Upgradeables/Orbital/OrbitalUpgrade"),
        new("SpikesController", "Prefabs/Upgradeables/SpikeField/SpikesUpgradeController"),
        new("Shield", "Prefabs/Upgradeables/Shield/Shield"),
        new("Explosion", "vfx/Explosion"),
        new("Poof", "vfx/Poof"),
        new("FloatingText", "Prefabs/FloatingText"),
    ];

    private const int CoinsPerPickup = 4;
    private const int StartingHitPoints = 3;
    private const float FailScreenDelay = 2f;
    private const float SuccessScreenDelay = 1.5f;
    private const float UnlockFillStep = 0.2f;
    private const float FloatingTextFadeSeconds = 0.3f;
    private const float ProgressTextPopScale = 1.15f;
    private const float ProgressTextPopSeconds = 0.25f;
    private const int LowPriority = 9;
    private const int MaxAliveEnemies = 50;
    private const int EnemyHitPoints = 40;
    private const float HeavyOrFastRoll = 0.095f;
    private const float FastRollTop = 0.195f;
    private const int HighPriority = 10;

    /// <summary>Where the player character is created.</summary>
    public Vector3 playerSpawnPoint;

    /// <summary>The main virtual camera, tagged "MainVCAM".</summary>
    public VirtualCamera? mainVCAM;

    /// <summary>The win camera, tagged "EndVCAMWin".</summary>
    public VirtualCamera? endVCAMWin;

    /// <summary>The lose camera, tagged "EndVCAMLose".</summary>
    public VirtualCamera? endVCAMLose;

    /// <summary>The level-progress display, from the scene data.</summary>
    public LevelProgressController? levelProgress;

    public CharMovement? movement;

    public CharAnimator? animator;

    public CharInteractor? interactor;

    public CharEquipment? equipment;

    public Rigidbody? playerRigidbody;

    /// <summary>The player character of this run.</summary>
    public GameObject? player;

    /// <summary>The template table by key; see <see cref="TemplatePaths"/>.</summary>
    public Dictionary<string, GameObject> prefabs = new(StringComparer.Ordinal);

    public GameState gameState = GameState.MainMenu;

    public CameraState cameraState = CameraState.Default;

    /// <summary>The level of this run, built from its template; the parent of what the run creates.</summary>
    public GameObject? world;

    /// <summary>Flag pictures for name labels, from the scene data.</summary>
    public List<Sprite> flagIcons = new();

    /// <summary>Coins collected in this run and not yet spent in upgrade zones.</summary>
    public int numCoins;

    /// <summary>Coin multiplier of this run.</summary>
    public float bonusMultiplier = 1f;

    /// <summary>Vibration switch, mirrored by the interface.</summary>
    public bool isHapticsEnabled = true;

    /// <summary>The player's level in this run.</summary>
    public int playerLevel = 1;

    /// <summary>Enemy spawn positions of the level.</summary>
    public List<Vector3> spawnPoints = new();

    /// <summary>The level's turrets.</summary>
    public List<TurretController> turrets = new();

    /// <summary>Extra characters following the player.</summary>
    public List<CharMovement> extraChars = new();

    /// <summary>Camera noise of the main virtual camera.</summary>
    public CameraNoise? mainVCAMshake;

    private readonly Stack<CameraShake> _spareShakes = new();

    public int fenceLevel;

    public int rocketLevel;

    public int spikeLevel;

    public int turretLevel;

    public GameObject? spikesController;

    public FenceController? activeFence;

    /// <summary>Kill target of this run.</summary>
    public int reqLevelFinishKillCount;

    /// <summary>Kills in this run.</summary>
    public int killCount;

    /// <summary>Win confetti: the first particle effect on or below the main camera.</summary>
    public ParticleSystem? confettiVfx;

    /// <summary>The tutorial warning has been shown; it outlives the run.</summary>
    public bool upgradeWarning;

    /// <summary>The big boss has been created in this run.</summary>
    public bool isBigBossSpawned;

    public UpgradeZoneController? upgradeZoneController;

    /// <summary>The level-up choice screen, from the scene data.</summary>
    public UpgradeUIController? upgradeUi;

    /// <summary>The start-touch area, from the scene data.</summary>
    public GameObject? gameTouchListener;

    public bool gamePaused;

    /// <summary>Every living enemy of the run, bosses included.</summary>
    public List<Enemy> enemies = new();

    /// <summary>The living bosses of the run, mini and big.</summary>
    public List<Enemy> activeBosses = new();

    /// <summary>The big boss of the run; absent before it comes and again once its object is gone.</summary>
    public Enemy? lastBoss;

    /// <summary>The floating damage numbers: the scene's own display, or one made when the scene has none.</summary>
    public DamageNumberDisplay? textManager;

    private Coroutine? _spawnRoutine;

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

        player = scene.Instantiate(prefabs["Player"], playerSpawnPoint, Quaternion.Identity);
        playerRigidbody = player.GetComponent<Rigidbody>();
        movement = player.GetComponentInChildren<CharMovement>(includeInactive: true);
        animator = player.GetComponentInChildren<CharAnimator>(includeInactive: true);
        interactor = player.GetComponentInChildren<CharInteractor>(includeInactive: true);
        equipment = player.GetComponentInChildren<CharEquipment>(includeInactive: true);

        uiManager.SetPlayer(player.Transform);
        BindCameraTo(player.Transform);
        SwitchCameraTo(CameraState.Default);

        var levelTemplate = ResourceLoader.LoadPrefab(scene, LevelTemplatePrefix + level.ToString(CultureInfo.InvariantCulture));
        world = scene.Instantiate(levelTemplate, Vector3.Zero, Quaternion.Identity);

        turrets.Clear();
        foreach (var turretObject in scene.FindGameObjectsWithTag("Turret"))
        {
            if (turretObject.GetComponent<TurretController>() is { } turret)
            {
                turrets.Add(turret);
            }
        }

        var pathObject = scene.FindWithTag("Path");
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

        upgradeZoneController = scene.FindWithTag("UpgradeZone")?.GetComponent<UpgradeZoneController>();

        var spawnRoot = scene.FindWithTag("SpawnPoints");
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

    /// <summary>The first touch on the start-touch area: the run begins.</summary>
    public void StartGame()
    {
        if (gameState != GameState.MainMenu || uiManager.guiActiveState != UIState.MainMenu || uiManager._isTransition)
        {
            return;
        }

        audioManager.OnLevelStart();
        gameState = GameState.InGame;
        uiManager.SetUIState(UIState.InGame);
        if (levelProgress.Exists())
        {
            levelProgress.GameObject.SetActive(true);
        }

        if (gameTouchListener.Exists())
        {
            gameTouchListener.SetActive(false);
        }

        uiManager.UpdateCoinText(numCoins);

        FloatingText("Defeat " + reqLevelFinishKillCount.ToString(CultureInfo.InvariantCulture) + " Enemies", Color.White, 5, 1.25f, 0f, 1f);
        FloatingText("TO WIN!", Color.Green, 7, 1.25f, 1.25f, 1f);

        StopSpawnRoutine();
        _spawnRoutine = StartCoroutine(SpawnEnemiesIfNecessary());
    }

    /// <summary>The player lost its last hit point or touched a trap.</summary>
    public void Die()
    {
        if (gameState != GameState.InGame)
        {
            return;
        }

        if (playerRigidbody.Exists())
        {
            playerRigidbody.Constraints = RigidbodyConstraints.FreezeAll;
        }

        gameState = GameState.DeadStage;
        LevelRunLog.Of(Scene!).RunEnded(won: false);
        if (mainVCAM.Exists())
        {
            mainVCAM.Follow = null;
        }

        audioManager.OnLevelEnd();
        audioManager.PlaySfx("Death");
        SwitchCameraTo(CameraState.Lose);
        if (animator.Exists())
        {
            animator.SetAnimation(AnimationType.Death, -1, true, false, false);
        }

        animManager.CallAfter(
            () =>
            {
                audioManager.PlaySfx("LevelFail");
                uiManager.SetUIState(UIState.FailLevel);
            },
            FailScreenDelay);
    }

    /// <summary>Back from the dead stage, for the interface's revive offer. The spawn routine is not started again.</summary>
    public void Revive()
    {
        if (gameState != GameState.DeadStage)
        {
            return;
        }

        if (playerRigidbody.Exists())
        {
            playerRigidbody.Constraints = RigidbodyConstraints.FreezeRotation;
        }

        if (movement.Exists())
        {
            movement.MoveBody();
            movement.Heal();
        }

        // GainShield comes here with the powers work.
        gameState = GameState.InGame;
        if (player.Exists())
        {
            BindCameraTo(player.Transform);
        }

        SwitchCameraTo(CameraState.Default);
        audioManager.OnLevelStart();
        uiManager.SetUIState(UIState.InGame);
    }

    /// <summary>The level is won: win camera, confetti and dance, then the success screen.</summary>
    public void RunWinStage()
    {
        if (gameState != GameState.InGame)
        {
            return;
        }

        gameState = GameState.WinStage;
        LevelRunLog.Of(Scene!).RunEnded(won: true);
        audioManager.OnLevelEnd();
        if (confettiVfx.Exists())
        {
            confettiVfx.Play();
        }

        if (playerRigidbody.Exists())
        {
            playerRigidbody.Velocity = Vector3.Zero;
            playerRigidbody.AngularVelocity = Vector3.Zero;
        }

        var mainCamera = Camera.Main(Scene!);
        if (player.Exists() && mainCamera is not null)
        {
            var body = player.Transform;
            body.LookAt(mainCamera.Transform.Position);
            body.Rotation = Rotation.Euler(0f, body.EulerAngles.Y, 0f);
        }

        if (animator.Exists())
        {
            animator.SetAnimation(AnimationType.Dance, -1, true, false, false);
        }

        SwitchCameraTo(CameraState.Win);
        audioManager.PlaySfx("LevelSuccess");
        animManager.CallAfter(ShowSuccessScreen, SuccessScreenDelay);
    }

    /// <summary>
    /// The end screen closed: pays the bonus coins and tears the run down. The tutorial warning,
    /// the pause switch and the camera state are kept.
    /// </summary>
    public void EndSession()
    {
        gameState = GameState.MainMenu;

        var prefs = Prefs;
        prefs.AddCoin((int)(MathF.Max(0f, bonusMultiplier - 1f) * numCoins));
        numCoins = 0;
        bonusMultiplier = 1f;

        var scene = Scene!;
        scene.Destroy(world);
        scene.Destroy(player);
        world = null;
        player = null;

        if (confettiVfx.Exists())
        {
            confettiVfx.Stop();
        }

        playerLevel = 1;
        reqLevelFinishKillCount = 0;
        killCount = 0;
        fenceLevel = 0;
        rocketLevel = 0;
        spikeLevel = 0;
        turretLevel = 0;

        turrets.Clear();
        extraChars.Clear();
        spawnPoints.Clear();

        enemies.Clear();
        activeBosses.Clear();
        lastBoss = null;
        if (upgradeUi.Exists())
        {
            upgradeUi.levelCounter = 0;
        }

        isBigBossSpawned = false;

        uiManager.UpdateCoinText(prefs.coins);
        StopSpawnRoutine();
    }

    /// <summary>Pauses or resumes game time. The level-up choice sets the time scale on its own without touching this switch.</summary>
    public void GamePauseToggle()
    {
        gamePaused = !gamePaused;
        Scene!.Clock.TimeScale = gamePaused ? 0f : 1f;
    }

    /// <summary>A coin picked up or paid by a dead enemy at <paramref name="pos"/>: it counts for the run and is saved at once, whatever the run's outcome.</summary>
    public void GainCoin(Vector3 pos)
    {
        numCoins += CoinsPerPickup;
        LevelRunLog.Of(Scene!).CoinCollected(CoinsPerPickup);
        uiManager.AddCollectibleToUI(CoinsPerPickup, 0f, 1f, true, false, pos, 1, true);
        Prefs.AddCoin(CoinsPerPickup);
    }

    /// <summary>
    /// Shakes the main camera: the amplitude rises from 0 to <paramref name="shakePower"/> over half of
    /// <paramref name="shakeDuration"/> and falls back to 0 over the other half, at frequency
    /// <paramref name="shakeSpeed"/>, which stays set afterwards.
    /// </summary>
    public void CamShake(float shakePower, float shakeDuration, float shakeSpeed)
    {
        var noise = mainVCAMshake;
        if (noise is null)
        {
            return;
        }

        noise.FrequencyGain = shakeSpeed;

        // Each shake runs its own value; overlapping shakes write the gain in turn.
        var shake = _spareShakes.Count > 0 ? _spareShakes.Pop() : new CameraShake(_spareShakes);
        shake.Run(noise, shakePower, shakeDuration / 2f, Scene);
    }

    /// <summary>
    /// One camera shake's rise and fall. A boss shakes the camera at every step, so a shake's values
    /// and callbacks live in a record that is kept for the next shake once its fall has ended,
    /// rather than in new closures each time.
    /// </summary>
    private sealed class CameraShake
    {
        private readonly Stack<CameraShake> _spare;
        private readonly Action<float> _write;
        private readonly Action _fall;
        private readonly Action _ended;
        private CameraNoise? _noise;
        private float _power;
        private float _half;
        private Scene? _scene;

        public CameraShake(Stack<CameraShake> spare)
        {
            _spare = spare;
            _write = value => _noise!.AmplitudeGain = value;
            _fall = Fall;
            _ended = Ended;
        }

        public void Run(CameraNoise noise, float power, float half, Scene? scene)
        {
            _noise = noise;
            _power = power;
            _half = half;
            _scene = scene;
            Tween.Value(0f, power, half, _write, scene).OnComplete(_fall);
        }

        private void Fall() => Tween.Value(_power, 0f, _half, _write, _scene).OnComplete(_ended);

        private void Ended()
        {
            _noise = null;
            _scene = null;
            _spare.Push(this);
        }
    }

    /// <summary>
    /// A rising message over the player: after <paramref name="delay"/> it fades in while it rises,
    /// drifts up for <paramref name="duration"/> seconds, then fades out. The label stays, invisible,
    /// under the player until the player is removed.
    /// </summary>
    public void FloatingText(string text, Color color, int fontsize, float duration, float delay, float posMultiplier)
    {
        if (!movement.Exists())
        {
            return;
        }

        var instance = Scene!.Instantiate(prefabs["FloatingText"], movement.Transform);
        var label = instance.GetComponentInChildren<TextLabel>(includeInactive: true);
        if (label is null)
        {
            return;
        }

        label.FontSize = fontsize;
        label.Text = text;

        var t = instance.Transform;
        var riseTo = 2f * posMultiplier;
        label.TweenColor(color.WithAlpha(1f), FloatingTextFadeSeconds).SetDelay(delay);
        t.TweenMoveY(riseTo, FloatingTextFadeSeconds)
            .SetDelay(delay)
            .OnComplete(() => t.TweenMoveY(riseTo + 0.5f, duration)
                .OnComplete(() =>
                {
                    label.TweenFade(0f, FloatingTextFadeSeconds);
                    t.TweenMoveY(3f * posMultiplier, FloatingTextFadeSeconds);
                }));
    }

    /// <summary>Refreshes the "Enemies Left" text and the kill bar, and pops the text.</summary>
    public void UpdateLevelProgressText()
    {
        if (!levelProgress.Exists())
        {
            return;
        }

        var left = Math.Clamp(reqLevelFinishKillCount - killCount, 0, 1000);
        if (levelProgress.progressBar.Exists())
        {
            levelProgress.progressBar.Value = Math.Clamp(killCount, 0, reqLevelFinishKillCount);
        }

        if (levelProgress.text.Exists())
        {
            var label = levelProgress.text;
            label.Text = "<size=45>" + left.ToString(CultureInfo.InvariantCulture) + "</size> <size=30>Enemies Left</size>";
            label.Transform.TweenScale(1f, ProgressTextPopSeconds).From(new Vector3(ProgressTextPopScale));
        }
    }

    /// <summary>
    /// The success screen's unlock-item bar, from the item's progress in percent: it fills by one
    /// step from where the item stands, and a full item shows its last step again.
    /// </summary>
    internal static (float Start, float End) UnlockFillRange(ShopItem? unlockItem, int progressPercent)
    {
        if (unlockItem is null)
        {
            return (0f, 0f);
        }

        var p = progressPercent / 100f;
        var start = p < 1f ? p : p - UnlockFillStep;
        return (start, MathF.Min(1f, start + UnlockFillStep));
    }

    /// <summary>The kill target of the player's level <paramref name="level"/>.</summary>
    private int KillTargetFor(int level)
    {
        var target = level < 5 ? (10 * level) + 90 : (20 * Scene!.Random.Range(1, 5)) + 150;
        return level % 3 == 0 ? target + 30 : target;
    }

    private void ShowSuccessScreen()
    {
        // The reward manager's current unlock item and its progress go here once it keeps one.
        ShopItem? unlockItem = null;
        var (fillStart, fillEnd) = UnlockFillRange(unlockItem, 0);
        uiManager.SetUIState(
            UIState.SuccessLevel,
            false,
            numCoins,
            bonusMultiplier,
            usingRewardSlider: true,
            usingFillObject: unlockItem is not null,
            fillPercentStart: fillStart,
            fillPercentEnd: fillEnd,
            fillObject: unlockItem);
    }

    private void FindVirtualCameras()
    {
        var scene = Scene!;
        mainVCAM = scene.FindWithTag("MainVCAM")?.GetComponent<VirtualCamera>();
        endVCAMWin = scene.FindWithTag("EndVCAMWin")?.GetComponent<VirtualCamera>();
        endVCAMLose = scene.FindWithTag("EndVCAMLose")?.GetComponent<VirtualCamera>();
        mainVCAMshake = mainVCAM?.Noise;
        if (mainVCAMshake is not null)
        {
            mainVCAMshake.AmplitudeGain = 0f;
            mainVCAMshake.FrequencyGain = 0f;
        }
    }

    /// <summary>Fills the template table in its order; a missing template stops the filling there.</summary>
    private void LoadResources()
    {
        foreach (var (key, path) in TemplatePaths)
        {
            prefabs[key] = ResourceLoader.LoadPrefab(Scene!, path);
        }

        if (prefabs.TryGetValue("Enemy", out var enemyTemplate))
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

    /// <summary>
    /// The spawn routine of the waves: a group at once, then one every 1 to 3 s (less as the player
    /// levels up) while fewer than 50 enemies live; from the big boss on no more groups, and the run
    /// is won once the big boss's object is gone.
    /// </summary>
    private IEnumerator SpawnEnemiesIfNecessary()
    {
        while (gameState == GameState.InGame)
        {
            if (lastBoss.Exists() || isBigBossSpawned)
            {
                if (!lastBoss.Exists())
                {
                    RunWinStage();
                    yield break;
                }
            }
            else if (enemies.Count < MaxAliveEnemies)
            {
                SpawnGroup();
            }

            yield return new WaitForSeconds(SpawnPause(Scene!.Random.Range(2f, 3f), playerLevel));
        }
    }

    /// <summary>The pause after a group: <paramref name="w"/> less 0.1 s per player level, never under 1 s.</summary>
    internal static float SpawnPause(float w, int level) => MathF.Max(1f, w - (level / 10f));

    /// <summary>Kill progress of the run: 0 at the start, 1 at the kill target.</summary>
    public float KillProgress => reqLevelFinishKillCount == 0 ? 0f : killCount / (float)reqLevelFinishKillCount;

    /// <summary>The damage-number display, made at the first hit when the scene brought none (its labels are a pool made up front).</summary>
    public DamageNumberDisplay DamageNumbers()
    {
        if (!textManager.Exists())
        {
            textManager = new GameObject("DamageNumbers", Scene).AddComponent<DamageNumberDisplay>();
        }

        return textManager;
    }

    /// <summary>One group of enemies at random spawn points; its size, kinds and hit points grow with the level and the kill progress.</summary>
    internal void SpawnGroup()
    {
        if (spawnPoints.Count == 0 || !prefabs.TryGetValue("Enemy", out var template))
        {
            return;
        }

        var random = Scene!.Random;
        var level = levelManager.currentLevel;
        var p = KillProgress;
        int size;
        if (level < 3)
        {
            size = random.Range(0f, 1f) < 0.5f ? 1 : random.Range(1, 3);
        }
        else
        {
            size = p >= 0.7f ? random.Range(2, 4) : p >= 0.4f ? random.Range(1, 4) : random.Range(1, 3);
        }

        var m = level < 3 ? 2f : 4.5f;
        for (var i = 0; i < size; i++)
        {
            var point = spawnPoints[random.Range(0, spawnPoints.Count)];
            var s = random.Range(1.15f, 1.3f);
            var r = random.Range(0f, 1f);

            int powerIndex;
            float scale, hpFactor, speed;
            if (p > ENEMY_3_TRIGGER_LEVEL && r < HeavyOrFastRoll && level > 1)
            {
                (powerIndex, scale, hpFactor, speed) = (1, 1.65f, 4f, 0.6f);
            }
            else if (p > ENEMY_2_TRIGGER_LEVEL && r > HeavyOrFastRoll && r < FastRollTop)
            {
                (powerIndex, scale, hpFactor, speed) = (2, 0.75f, 0.6f, 2.2f);
            }
            else
            {
                (powerIndex, scale, hpFactor, speed) = (0, 1f, 1f, s);
            }

            var enemy = CreateEnemy(template, point, scale);
            if (enemy is null)
            {
                continue;
            }

            enemy.SetUpEnemy((int)(((p * m) + 1f) * EnemyHitPoints * hpFactor), speed, powerIndex, false, BossType.Mini);
            enemies.Add(enemy);
        }
    }

    private Enemy? CreateEnemy(GameObject template, Vector3 position, float scale)
    {
        var parent = world.Exists() ? world.Transform : null;
        var instance = Scene!.Instantiate(template, position, Quaternion.Identity, parent);
        instance.Transform.LocalScale *= scale;
        return instance.GetComponent<Enemy>();
    }

    /// <summary>An enemy died: the kill counts, the big boss comes at the kill target, and the run is won when no boss is left after it.</summary>
    public void KillEnemy(Enemy enemy)
    {
        if (gameState != GameState.InGame)
        {
            return;
        }

        if (levelManager.currentLevel == 1)
        {
            TutorialTexts();
        }

        if (enemy.isBoss)
        {
            activeBosses.Remove(enemy);
        }

        enemies.Remove(enemy);
        killCount += 1;
        LevelRunLog.Of(Scene!).EnemyKilled();
        UpdateLevelProgressText();

        if (killCount < reqLevelFinishKillCount)
        {
            return;
        }

        if (!lastBoss.Exists())
        {
            SpawnBoss(BossType.Big);
            FloatingText("! DANGER !", Color.Red, 5, 1f, 0f, 1f);
            FloatingText("BOSS INCOMING!", Color.White, 4, 1f, 2.5f, 1f);
            uiManager.Pulse(Color.Red);
        }

        var n = activeBosses.Count;
        if (n == 0)
        {
            RunWinStage();
            return;
        }

        if (levelProgress.Exists() && levelProgress.text.Exists())
        {
            var label = levelProgress.text;
            label.Text = "<size=35>Defeat " + (n == 1 ? "Boss to Win" : n.ToString(CultureInfo.InvariantCulture) + " Bosses") + "!</size>";
            label.Transform.TweenScale(1f, ProgressTextPopSeconds).From(new Vector3(ProgressTextPopScale));
        }
    }

    /// <summary>Upgrade zone paid: the player levels up.</summary>
    public void LevelUp()
    {
        audioManager.PlaySfx("UpgradeUp");
        playerLevel += 1;
    }

    /// <summary>Creates a boss at the first spawn point; the big one stops the waves.</summary>
    public void SpawnBoss(BossType bossType)
    {
        if (gameState != GameState.InGame || spawnPoints.Count == 0 || !prefabs.TryGetValue("Enemy", out var template))
        {
            return;
        }

        var mini = bossType == BossType.Mini;
        var boss = CreateEnemy(template, spawnPoints[0], mini ? 1.95f : 2.6f);
        if (boss is null)
        {
            return;
        }

        boss.SetUpEnemy(mini ? 1000 : 2000, mini ? 0.95f : 0.8f, -1, true, bossType);
        activeBosses.Add(boss);
        enemies.Add(boss);
        if (!mini)
        {
            lastBoss = boss;
            isBigBossSpawned = true;
        }

        audioManager.PlaySfx("BossSpawned");
        audioManager.PlaySfx("BossSpawned2");
    }

    /// <summary>Level 1's hints to keep upgrading, from the kill count before this kill.</summary>
    private void TutorialTexts()
    {
        var k = killCount;
        if (playerLevel == 1 && k == 7 && !upgradeWarning)
        {
            upgradeWarning = true;
            FloatingText("ENEMIES GETTING STRONGER!", Color.Red, 4, 1f, 0f, 1f);
            FloatingText("UPGRADE YOUR POWER!", Color.White, 4, 1.5f, 1f, 1f);
        }

        if (playerLevel <= 2 && k > 20 && upgradeWarning)
        {
            upgradeWarning = false;
            FloatingText("KEEP UPGRADING", Color.White, 4, 1f, 0f, 1f);
            FloatingText("NEED MORE POWERS!", Color.White, 4, 1f, 1f, 1f);
        }
    }

    private void StopSpawnRoutine()
    {
        if (_spawnRoutine is not null)
        {
            StopCoroutine(_spawnRoutine);
            _spawnRoutine = null;
        }
    }

    private void BindCameraTo(Transform cameraOwner)
    {
        foreach (var camera in (ReadOnlySpan<VirtualCamera?>)[mainVCAM, endVCAMWin, endVCAMLose])
        {
            if (camera.Exists())
            {
                camera.Follow = cameraOwner;
                camera.LookAt = cameraOwner;
            }
        }
    }

    private void SwitchCameraTo(CameraState camState)
    {
        cameraState = camState;
        foreach (var camera in (ReadOnlySpan<VirtualCamera?>)[mainVCAM, endVCAMWin, endVCAMLose])
        {
            if (camera.Exists())
            {
                camera.Priority = LowPriority;
            }
        }

        var shown = camState switch
        {
            CameraState.Win => endVCAMWin,
            CameraState.Lose => endVCAMLose,
            _ => mainVCAM,
        };
        if (shown.Exists())
        {
            shown.Priority = HighPriority;
        }
    }
}
