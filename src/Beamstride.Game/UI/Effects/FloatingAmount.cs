using System.Globalization;
using System.Numerics;
using Beamstride.Engine.Tweens;
using Beamstride.Engine.UI;

namespace Beamstride.Game.UI.Effects;

/// <summary>
/// The short-lived amount beside the coin counter ("+5", "-3"): it rises in beside a screen point,
/// pops each time it changes, and rises out as it fades.
/// </summary>
public sealed class FloatingAmount
{
    public const string IntroId = "FloatIntro";
    public const string OutroId = "FloatOutro";
    public const float Rise = 50f;
    public const float Aside = 50f;
    public const float PopScale = 1.35f;
    public const float PopSeconds = 0.25f;
    public const float OutSeconds = 0.35f;

    private readonly Label _label;

    public FloatingAmount(Label label) => _label = label;

    /// <summary>
    /// The whole number shown, sign included; 0 when it shows none. The sign is kept so that a
    /// shown loss that gains again moves towards zero instead of jumping up.
    /// </summary>
    public int Shown =>
        int.TryParse(_label.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) ? value : 0;

    /// <summary>Shows <paramref name="value"/>, "+" in front of zero and gains.</summary>
    public void Show(int value) =>
        _label.Text = value >= 0
            ? "+" + value.ToString(CultureInfo.InvariantCulture)
            : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Places the amount beside <paramref name="screenPoint"/> and lets it rise in over <paramref name="seconds"/>.</summary>
    public void Enter(Vector3 screenPoint, float seconds)
    {
        var t = _label.Transform;
        var at = new Vector3(screenPoint.X + Aside, screenPoint.Y, screenPoint.Z);
        t.Position = at;
        Tween.Sequence(_label.Scene!)
            .Append(t.TweenMoveY(at.Y + Rise, seconds))
            .Join(_label.TweenFade(1f, seconds))
            .SetId(IntroId);
    }

    /// <summary>The pop of a change: running moves on the label's transform end first.</summary>
    public void Pop()
    {
        var t = _label.Transform;
        Tween.CompleteTarget(t);
        t.TweenScale(t.LocalScale, PopSeconds).From(new Vector3(PopScale));
    }

    /// <summary>Rises out as it fades; <paramref name="gone"/> runs once it is out of sight.</summary>
    public void Leave(Action gone)
    {
        var t = _label.Transform;
        Tween.Sequence(_label.Scene!)
            .Append(_label.TweenFade(0f, OutSeconds))
            .Join(t.TweenMoveY(t.Position.Y + Rise, OutSeconds))
            .OnComplete(gone)
            .SetId(OutroId);
    }
}
