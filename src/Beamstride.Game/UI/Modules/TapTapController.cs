using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Tweens;
using Beamstride.Engine.UI;

namespace Beamstride.Game.UI.Modules;

/// <summary>
/// The tap prompt: it pops in, its text breathes, and a finger taps on a loop with a flash under
/// the fingertip at each tap. Everything starts on its first frame and ends with the prompt.
/// </summary>
public sealed class TapTapController : Behaviour
{
    public const string TextLoopId = "TapTapText";
    public const string FingerLoopId = "TapTapFinger";

    /// <summary>The finger's resting tilt between taps, degrees about the screen's normal.</summary>
    public static readonly Vector3 RestingTilt = new(0f, 0f, -45f);

    public Label? text;

    public Image? fingerImg;

    /// <summary>The tap flash under the fingertip.</summary>
    public Image? fingerFxImg;

    protected override void Start()
    {
        Transform.TweenScale(1f, 0.15f).From(0f);
        if (fingerFxImg is { } fx)
        {
            fx.Color = fx.Color.WithAlpha(0f);
        }

        text?.Transform.TweenScale(1.25f, 0.75f).From(1f).SetLoops(-1, LoopType.Yoyo).SetId(TextLoopId);

        if (fingerImg is not { } finger || fingerFxImg is not { } flash)
        {
            return;
        }

        var hand = finger.Transform;
        // Half a second a loop: down onto the screen, flash, a short hold, then back up as the flash fades.
        Tween.Sequence(Scene)
            .Append(hand.TweenRotate(Vector3.Zero, 0.1f, RotateMode.Shortest))
            .Append(flash.TweenFade(1f, 0.1f))
            .AppendInterval(0.05f)
            .Append(hand.TweenRotate(RestingTilt, 0.1f, RotateMode.Shortest))
            .Join(flash.TweenFade(0f, 0.25f))
            .SetLoops(-1, LoopType.Restart)
            .SetId(FingerLoopId)
            .SetLink(GameObject);
    }
}
