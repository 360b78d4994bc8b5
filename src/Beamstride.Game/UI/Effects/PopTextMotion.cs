using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Tweens;
using Beamstride.Engine.UI;

namespace Beamstride.Game.UI.Effects;

/// <summary>
/// The moves of the centred pop text: it pops in from 1.5 times its size while fading in, can hold
/// and leave on its own as one sequence, or leaves by fading and shrinking to nothing.
/// </summary>
/// <remarks>
/// The pop lands on the label's resting size, one. The label rests shrunk to nothing between pops,
/// so popping "back to its current size" would shrink it away as it appeared.
/// </remarks>
public sealed class PopTextMotion
{
    public const string SequenceId = "popTextSeq";
    public const float PopScale = 1.5f;
    public const float InSeconds = 0.5f;
    public const float HoldSeconds = 1f;
    public const float OutSeconds = 0.5f;

    private readonly Label _label;
    private readonly Action _leave;

    public PopTextMotion(Label label)
    {
        _label = label;
        _leave = Leave;
    }

    /// <summary>Pops in, holds a second and leaves, as the sequence "popTextSeq" (a running one is killed first).</summary>
    public void PlayOnce()
    {
        var scene = _label.Scene!;
        Tween.Kill(scene, SequenceId);
        Tween.Sequence(scene)
            .Append(PopScaleTween())
            .Join(_label.TweenFade(1f, InSeconds).From(0f).SetEase(Ease.InOutCubic))
            .Append(_label.TweenFade(1f, HoldSeconds))
            .OnComplete(_leave)
            .SetId(SequenceId);
    }

    /// <summary>Pops in and stays.</summary>
    public void Enter()
    {
        PopScaleTween();
        _label.TweenFade(1f, InSeconds).From(0f).SetEase(Ease.InOutCubic);
    }

    /// <summary>Fades out and shrinks to nothing.</summary>
    public void Leave()
    {
        if (!_label.Exists())
        {
            return;
        }

        _label.TweenFade(0f, OutSeconds);
        _label.Transform.TweenScale(0f, OutSeconds);
    }

    private TweenHandle PopScaleTween() =>
        _label.Transform.TweenScale(Vector3.One, InSeconds).From(new Vector3(PopScale)).SetEase(Ease.InOutCubic);
}
