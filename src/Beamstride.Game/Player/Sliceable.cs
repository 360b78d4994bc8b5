using Beamstride.Engine.Core;
using Beamstride.Engine.Tweens;
using Beamstride.Game.Core;

namespace Beamstride.Game.Player;

/// <summary>
/// A cut piece that should not linger: it leaves whatever it was part of for the level, so it goes
/// when the level goes, and shrinks away a few seconds later.
/// </summary>
public class Sliceable : Behaviour
{
    public const float MinLifeSeconds = 4.5f;
    public const float MaxLifeSeconds = 6.5f;
    public const float ShrinkSeconds = 0.3f;

    /// <summary>Hands <paramref name="slicedObject"/> to the level, stops what it was doing and shrinks it away after a random while.</summary>
    public void ProcessSlice(GameObject slicedObject)
    {
        if (!slicedObject.Exists() || slicedObject.Scene is not { } scene)
        {
            return;
        }

        var piece = slicedObject.Transform;
        var world = RootManager.Of(scene).gameplayManager is { } gameplay && gameplay.world.Exists() ? gameplay.world.Transform : null;
        piece.SetParent(world, true);
        Tween.KillTarget(piece);

        // Pieces that all vanish on the same frame read as a cut-out; a spread reads as debris.
        var life = scene.Random.Range(MinLifeSeconds, MaxLifeSeconds);
        piece.TweenScale(0f, ShrinkSeconds)
            .SetDelay(life)
            .OnComplete(() =>
            {
                if (slicedObject.Exists())
                {
                    slicedObject.Scene?.Destroy(slicedObject);
                }
            });
    }
}
