using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Tweens;

namespace Beamstride.Game.UI.EndLevel;

/// <summary>
/// A sparkle of the win effect: it swells and shrinks for ever, starting after <see cref="phase"/>
/// seconds so a group of them twinkles out of step. Tweens are not copied with a template, so each
/// copy starts its own when it first runs.
/// </summary>
public sealed class Twinkle : Behaviour
{
    public float phase;
    public float period = 0.8f;
    public float peakScale = 1f;

    protected override void Start()
    {
        Transform.LocalScale = Vector3.Zero;
        Transform.TweenScale(peakScale, period).SetDelay(phase).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }
}
