using Beamstride.Engine.Core;
using Beamstride.Engine.Tweens;

namespace Beamstride.Game.UI.EndLevel;

/// <summary>
/// A drop of the loss effect: it falls by <see cref="fall"/> over <see cref="seconds"/> and starts
/// again from the top, after <see cref="phase"/> seconds so the drops do not fall together.
/// </summary>
public sealed class Drift : Behaviour
{
    public float phase;
    public float seconds = 1.6f;
    public float fall = 260f;

    protected override void Start()
    {
        var y = Transform.LocalPosition.Y;
        Transform.TweenLocalMoveY(y - fall, seconds).SetDelay(phase).SetEase(Ease.InQuad).SetLoops(-1, LoopType.Restart);
    }
}
