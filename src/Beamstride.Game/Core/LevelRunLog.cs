using Beamstride.Engine.Core;
using Beamstride.Engine.Hosting;
using Beamstride.Game.Enemies;

namespace Beamstride.Game.Core;

/// <summary>
/// What the level runs of a session came to, for the hosts: how many ended and how, the coins
/// collected, the kills by what made them, and whether the game has settled after the last one (its end screen closed and the
/// next level built), so <c>--runs N</c> stops with the save data complete.
/// </summary>
public sealed class LevelRunLog : ILevelRunSource, ISummaryContributor
{
    private readonly Scene _scene;
    private static readonly KillSource[] Sources = Enum.GetValues<KillSource>();

    private readonly List<string> _powers = new();
    private readonly long[] _killsBy = new long[Sources.Length];
    private bool _awaitingNextLevel;

    private LevelRunLog(Scene scene) => _scene = scene;

    public int RunsEnded { get; private set; }

    public int Wins { get; private set; }

    public int Losses { get; private set; }

    public int CoinsCollected { get; private set; }

    public int Kills { get; private set; }

    public bool IsSettled => !_awaitingNextLevel;

    /// <summary>Upgrades chosen on level-up screens so far.</summary>
    public int PowersChosen => _powers.Count;

    public static LevelRunLog Of(Scene scene) => scene.GetOrAddSystem(static s => new LevelRunLog(s));

    internal void RunEnded(bool won)
    {
        RunsEnded++;
        if (won)
        {
            Wins++;
        }
        else
        {
            Losses++;
        }

        _awaitingNextLevel = true;
    }

    internal void LevelBuilt() => _awaitingNextLevel = false;

    internal void CoinCollected(int amount) => CoinsCollected += amount;

    /// <summary>The kills made by <paramref name="source"/> so far.</summary>
    public long KillsBy(KillSource source) => _killsBy[(int)source];

    internal void EnemyKilled(KillSource source = KillSource.Laser)
    {
        Kills++;
        _killsBy[(int)source]++;
    }

    internal void PowerChosen(string name) => _powers.Add(name);

    public void Contribute(RunSummary summary)
    {
        summary.Set("runs", RunsEnded);
        summary.Set("wins", Wins);
        summary.Set("losses", Losses);
        summary.Set("coinsCollected", CoinsCollected);
        summary.Set("kills", Kills);
        summary.Set("killsBy", KillCounts());
        summary.Set("powers", _powers);
        var prefs = PlayerPreferences.Of(_scene);
        summary.Set("levelReached", prefs.GetLevel());

        // What the save data holds at the end, so a session can be checked against its save folder.
        summary.Set("coins", prefs.coins);
        summary.Set("items", prefs.GetSavedItems().Select(i => i.ToString()));
        summary.Set("wornItems", prefs.GetSavedActiveItems().Select(i => i.ToString()));

        // Where the beams point at the end, seen from above (0° is +z, 90° is +x): how a test with a
        // real mouse tells the aim modes apart.
        if (RootManager.Of(_scene).gameplayManager?.movement is { } hero && hero.Exists())
        {
            summary.Set("beamYaw", Yaw(hero.laserLocalPos));
            summary.Set("aim", Player.AimChoice.Of(_scene).Mode.ToString());

            // And where the pointer points on the ground round the hero, in the same terms.
            if (Engine.Rendering.Camera.Main(_scene) is { } camera
                && camera.ScreenPointToRay(_scene.Input.PointerPosition).TryHitHeight(hero.Transform.Position.Y, out var ground))
            {
                summary.Set("pointerYaw", Yaw(ground - hero.Transform.Position));
            }
        }

        // What the character on screen really has on, which a restart must bring back.
        if (RootManager.Of(_scene).gameplayManager?.equipment is { } equipment && equipment.Exists())
        {
            summary.Set("playerWears", new[] { Shop.ItemType.Hat, Shop.ItemType.Skin }
                .Select(equipment.GetEquippedItemFor)
                .Where(item => item is not null)
                .Select(item => item!.ToString()));
        }
    }

    // Degrees from above, 0 along +z and 90 along +x, to one decimal.
    private static double Yaw(System.Numerics.Vector3 v) => Math.Round(((MathF.Atan2(v.X, v.Z) * 180f / MathF.PI) + 360f) % 360f, 1);

    private IEnumerable<KeyValuePair<string, long>> KillCounts()
    {
        foreach (var source in Sources)
        {
            // The summary's keys are camelCase, like every other field of it.
            var name = source.ToString();
            yield return new(char.ToLowerInvariant(name[0]) + name[1..], _killsBy[(int)source]);
        }
    }
}
