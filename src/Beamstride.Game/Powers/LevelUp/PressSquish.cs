using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.UI;

namespace Beamstride.Game.Powers.LevelUp;

/// <summary>
/// Makes a button give under the finger: it shrinks a little while held and springs back when let
/// go. It runs on real time, because the level-up screen holds game time, and it lets go of the
/// scale as soon as something else (a pop-in or a closing tween) has moved it.
/// </summary>
public sealed class PressSquish : Behaviour
{
    public const float PressedScale = 0.93f;

    /// <summary>Fraction of the way to the goal covered per second.</summary>
    public float speed = 22f;

    public Button? button;

    private float _written = -1f;

    protected override void Update()
    {
        if (!button.Exists())
        {
            return;
        }

        var current = Transform.LocalScale.X;
        var pressed = button.IsPressed;
        var ownsScale = MathF.Abs(current - _written) < 1e-4f;
        if (!pressed && !ownsScale)
        {
            _written = -1f;
            return;
        }

        // A press is only felt on a button at rest, never on one still bouncing in.
        if (pressed && !ownsScale && current < 0.999f)
        {
            return;
        }

        var goal = pressed ? PressedScale : 1f;
        var k = MathF.Min(1f, speed * Scene!.Clock.UnscaledDeltaTime);
        var next = current + ((goal - current) * k);
        if (!pressed && MathF.Abs(next - 1f) < 0.002f)
        {
            next = 1f;
        }

        Transform.LocalScale = new Vector3(next);
        _written = next == 1f && !pressed ? -1f : next;
    }
}
