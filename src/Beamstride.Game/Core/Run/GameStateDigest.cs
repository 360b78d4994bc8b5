using Beamstride.Engine.Core;
using Beamstride.Engine.Hosting;

namespace Beamstride.Game.Core.Run;

/// <summary>
/// The game's part of a state digest: the save data's coins and level, and the run's state, coins,
/// kills and the player's hit points, so that a replay that goes its own way says in what.
/// </summary>
public sealed class GameStateDigest : IStateDigestSource
{
    private readonly Scene _scene;

    private GameStateDigest(Scene scene) => _scene = scene;

    public static GameStateDigest Of(Scene scene) => scene.GetOrAddSystem(static s => new GameStateDigest(s));

    public void AddTo(StateDigest digest)
    {
        var prefs = PlayerPreferences.Of(_scene);
        digest.Add("savedCoins", prefs.coins);
        digest.Add("savedLevel", prefs.GetLevel());
        var root = RootManager.Of(_scene);
        if (root.gameplayManager is { } gameplay)
        {
            digest.Add("gameState", (long)gameplay.gameState);
            digest.Add("runCoins", gameplay.numCoins);
            digest.Add("kills", gameplay.killCount);
            digest.Add("enemies", gameplay.enemies.Count);
            digest.Add("playerHp", gameplay.movement.Exists() ? gameplay.movement.playerHp : -1);
        }

        if (root.uiManager is { } gui)
        {
            digest.Add("interface", (long)gui.guiActiveState);
        }
    }
}
