using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Tweens;
using Beamstride.Game.Core.Names;

namespace Beamstride.Game.Core;

// The run's coins and the rising messages over the player that every part of the game shows.
public partial class GameplayManager
{
    private const int CoinsPerPickup = 4;
    private const float FloatingTextFadeSeconds = 0.3f;

    /// <summary>A coin picked up or paid by a dead enemy at <paramref name="pos"/>: it counts for the run and goes into the saved balance at once, whatever the run's outcome (the file follows within half a second).</summary>
    public void GainCoin(Vector3 pos)
    {
        numCoins += CoinsPerPickup;
        LevelRunLog.Of(Scene!).CoinCollected(CoinsPerPickup);
        uiManager.AddCollectibleToUI(CoinsPerPickup, 0f, 1f, true, false, pos, 1, true);
        Prefs.AddCoin(CoinsPerPickup);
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

        var instance = Scene!.Instantiate(prefabs[TemplateKeys.FloatingText], movement.Transform);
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
}
