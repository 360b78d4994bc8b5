using System.Globalization;
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Tweens;
using Beamstride.Engine.UI;
using Beamstride.Game.Core;

namespace Beamstride.Game.UI;

/// <summary>
/// The coin counter in the screen's corner (shown in the main menu and during a run): its pill, the
/// coin icon, the count, and the short-lived floating amount below it.
/// </summary>
public sealed class CoinCounterController : Component
{
    public const float BumpScale = 1.25f;
    public const float BumpSeconds = 0.25f;

    public Image? background;

    public Image? icon;

    /// <summary>The count shown.</summary>
    public Label? counterText;

    /// <summary>The floating amount ("+5") that <see cref="GUIManager.AddFloatingText"/> shows.</summary>
    public Label? collectedAmountText;

    private Action _hidden = null!;

    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>Checks that every child was handed over.</summary>
    /// <exception cref="KeyNotFoundException">A child the counter needs is missing.</exception>
    public void Bind()
    {
        SectionChildren.Require(this, background, nameof(background));
        SectionChildren.Require(this, icon, nameof(icon));
        SectionChildren.Require(this, counterText, nameof(counterText));
        _hidden = OnHidden;
    }

    public void Show()
    {
        GameObject.SetActive(true);
        background!.TweenFade(1f, GUIManager.UiNotSpecificAnimDuration);
        icon!.TweenFade(1f, GUIManager.UiNotSpecificAnimDuration);
        counterText!.TweenFade(1f, GUIManager.UiNotSpecificAnimDuration);
    }

    public void Hide()
    {
        background!.TweenFade(0f, GUIManager.UiNotSpecificAnimDuration);
        icon!.TweenFade(0f, GUIManager.UiNotSpecificAnimDuration);
        counterText!.TweenFade(0f, GUIManager.UiNotSpecificAnimDuration).OnComplete(_hidden);
    }

    /// <summary>Shows <paramref name="amount"/>; a running count-up jumps to its end first.</summary>
    public void SetCount(int amount)
    {
        var label = counterText!;
        Tween.CompleteTarget(label);
        label.Text = amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Counts up by <paramref name="amountToAdd"/> over <paramref name="seconds"/> after a wait as
    /// long; a running count-up jumps to its end first, so no coin is lost from the total shown.
    /// </summary>
    public void CountUp(int amountToAdd, float seconds)
    {
        var label = counterText!;
        if (label.Text.Length == 0)
        {
            label.Text = "0";
        }

        Tween.CompleteTarget(label);
        var shown = int.TryParse(label.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;
        label.TweenCounter(shown, shown + amountToAdd, seconds).SetDelay(seconds);
    }

    /// <summary>The counter's bump as a coin lands: the pill and the icon swell to 1.25 and settle back in 0.25 s.</summary>
    public void Bump()
    {
        BumpOne(background!.Transform);
        BumpOne(icon!.Transform);
    }

    private static void BumpOne(Transform part)
    {
        // A bump still running ends first, so the swell always settles on the resting size.
        Tween.CompleteTarget(part);
        part.TweenScale(part.LocalScale, BumpSeconds).From(new Vector3(BumpScale));
    }

    private void OnHidden()
    {
        if (this.Exists())
        {
            GameObject.SetActive(false);
        }
    }
}
