using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Tweens;

namespace Beamstride.Game.UI.Shop;

/// <summary>Grows its object in from a smaller size when it first appears, so a screen pops open instead of blinking in.</summary>
public sealed class GrowIn : Behaviour
{
    public float fromScale = 0.85f;
    public float seconds = 0.3f;

    /// <summary>
    /// True once the growth has ended and the object stands at its full size: before that (the ease
    /// overshoots a little) a tap may land beside where a control ends up.
    /// </summary>
    public bool IsGrown { get; private set; }

    protected override void Start()
    {
        Transform.TweenScale(Vector3.One, seconds).From(fromScale).SetEase(Ease.OutBack).OnComplete(() => IsGrown = true);
    }
}
