using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Physics;
using Beamstride.Game.Core.Waves;
using Beamstride.Game.Enemies;
using Beamstride.Game.Player;
using Beamstride.Game.Powers;

namespace Beamstride.Game.Core.Run;

/// <summary>
/// Everything that belongs to one level run: the player and the level built for it, its coins,
/// kills and bosses, the powers bought in it and its wave tuning. A run is set up into a fresh
/// one and the whole object is dropped when the run ends, so nothing has to be put back by hand.
/// </summary>
public sealed class LevelRun
{
    public GameObject? player;

    public Rigidbody? playerRigidbody;

    public CharMovement? movement;

    public CharAnimator? animator;

    public CharInteractor? interactor;

    public CharEquipment? equipment;

    /// <summary>The level built from its template; the parent of what the run creates.</summary>
    public GameObject? world;

    public int numCoins;

    public float bonusMultiplier = 1f;

    public int playerLevel = 1;

    public readonly List<Vector3> spawnPoints = new();

    public readonly List<Enemy> enemies = new();

    public readonly List<Enemy> activeBosses = new();

    public Enemy? lastBoss;

    public readonly List<TurretController> turrets = new();

    public readonly List<CharMovement> extraChars = new();

    public int fenceLevel;

    public int rocketLevel;

    public int spikeLevel;

    public int turretLevel;

    public GameObject? spikesController;

    public FenceController? activeFence;

    public int reqLevelFinishKillCount;

    public int killCount;

    public bool isBigBossSpawned;

    public UpgradeZoneController? upgradeZoneController;

    /// <summary>The waves of the level being played, from its data file's numbers; absent until a level is built.</summary>
    public WaveDirector? waves;

    /// <summary>The spawn routine of this run, while it runs.</summary>
    public Coroutine? spawnRoutine;

    /// <summary>Kill progress: 0 at the start, 1 at the kill target, above 1 after it.</summary>
    public float KillProgress => reqLevelFinishKillCount == 0 ? 0f : killCount / (float)reqLevelFinishKillCount;
}
