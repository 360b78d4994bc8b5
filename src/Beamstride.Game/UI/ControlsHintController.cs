using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Tweens;
using Beamstride.Engine.UI;
using Beamstride.Game.Core;

namespace Beamstride.Game.UI;

/// <summary>
/// The main menu's control hint: a finger that shows how to play, over a figure-eight, an arrow or a
/// pressed area, with a breathing caption for hold-to-play. Every loop carries an id, so hiding the
/// hint winds it back and leaves the hint in its start pose for the next time.
/// </summary>
public sealed class ControlsHintController : Component
{
    private const string SideWaysLoop = "fingerObjMove";
    private const string FourWaysLoop = "DragFourWaysAnimSeq";
    private const string HoldLoop = "HoldToPlayAnimSeq";
    private const string TextFadeLoop = "TextAnimFade";
    private const string TextScaleLoop = "TextAnimScale";

    private static readonly Vector3[] FourWaysPath =
    [
        new(-10f, 5f, 0f), new(-50f, -40f, 0f), new(-10f, -90f, 0f),
        new(140f, 5f, 0f), new(185f, -40f, 0f), new(140f, -90f, 0f),
    ];

    public Image? infinity;

    public Image? arrow;

    public Image? area;

    public Image? finger;

    public Label? text;

    private Action _textShown = null!;
    private Action _fingerHidden = null!;
    private ControllerType _hiding;

    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>Checks that every child was handed over.</summary>
    /// <exception cref="KeyNotFoundException">A child the hint needs is missing.</exception>
    public void Bind()
    {
        SectionChildren.Require(this, infinity, nameof(infinity));
        SectionChildren.Require(this, arrow, nameof(arrow));
        SectionChildren.Require(this, area, nameof(area));
        SectionChildren.Require(this, finger, nameof(finger));
        SectionChildren.Require(this, text, nameof(text));
        _textShown = OnTextShown;
        _fingerHidden = OnFingerHidden;
    }

    /// <summary>Shows the hint and starts the animation of <paramref name="type"/>; the hold-to-play sequence is returned (none for the others).</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="type"/> has no known value.</exception>
    public SequenceHandle Show(ControllerType type)
    {
        var scene = Scene;
        GameObject.SetActive(true);
        var hand = finger!;
        var fingerT = hand.Transform;
        const Ease sine = Ease.InOutSine;
        const float fadeIn = GUIManager.ControlSectionFadeInDuration;
        const float speed = GUIManager.ControllerUiFingerSpeed;
        switch (type)
        {
            case ControllerType.DragSideWays:
                fingerT.TweenLocalMoveX(-85f, speed).SetEase(sine).SetLoops(-1, LoopType.Yoyo).SetId(SideWaysLoop);
                Tween.Sequence(scene)
                    .Append(arrow!.TweenFade(1f, fadeIn))
                    .Append(hand.TweenFade(1f, fadeIn));
                return default;
            case ControllerType.DragFourWays:
            {
                var z = fingerT.LocalPosition.Z;
                fingerT.LocalPosition = new Vector3(140f, -90f, z);
                fingerT.LocalScale = new Vector3(1.25f);
                Span<Vector3> path = stackalloc Vector3[FourWaysPath.Length];
                for (var i = 0; i < path.Length; i++)
                {
                    path[i] = FourWaysPath[i] with { Z = z };
                }

                fingerT.TweenLocalPath(path, 2f * speed, 10)
                    .SetEase(Ease.Linear)
                    .SetLoops(-1, LoopType.Restart)
                    .SetId(FourWaysLoop);
                hand.TweenFade(1f, fadeIn);
                infinity!.TweenFade(1f, fadeIn);
                return default;
            }

            case ControllerType.TapToStart:
                return default;
            case ControllerType.HoldToPlay:
            {
                var caption = text!;
                var pressed = area!;
                var areaT = pressed.Transform;
                caption.Text = GUIManager.ControllerUiTitle;
                fingerT.LocalPosition = fingerT.LocalPosition with { X = 35f };
                fingerT.LocalScale = new Vector3(1.25f);
                var sequence = Tween.Sequence(scene)
                    .Insert(0.5f, fingerT.TweenLocalMoveY(-60f, 0.5f).SetEase(sine))
                    .Insert(0.5f, fingerT.TweenLocalRotate(new Vector3(-30f, 0f, 10f), 0.5f).SetEase(sine))
                    .Insert(0.5f, fingerT.TweenScale(1.15f, 0.5f).SetEase(sine))
                    .Insert(0.5f, areaT.TweenScale(1f, 1.5f).SetEase(sine))
                    .Insert(0.5f, pressed.TweenFade(0.75f, 1.5f).SetEase(sine))
                    .Insert(2.375f, fingerT.TweenLocalRotate(Vector3.Zero, 0.5f).SetEase(sine))
                    .Insert(2.375f, fingerT.TweenLocalMoveY(-40f, 0.5f).SetEase(sine))
                    .Insert(2.375f, fingerT.TweenScale(1.25f, 0.5f).SetEase(sine))
                    .Insert(2.375f, pressed.TweenFade(0f, 0.75f).SetEase(sine))
                    .Insert(2.375f, areaT.TweenScale(1.25f, 0.75f).SetEase(sine))
                    .SetLoops(-1, LoopType.Restart)
                    .SetId(HoldLoop);
                caption.TweenFade(1f, fadeIn).OnComplete(_textShown);
                hand.TweenFade(1f, fadeIn);
                return sequence;
            }

            default:
                throw new ArgumentOutOfRangeException(nameof(GUIManager.ControllerType), type, "Unknown kind of control hint.");
        }
    }

    /// <summary>Fades the hint out over 0.25 s, then stops the loops of <paramref name="type"/> in their start pose and hides the section.</summary>
    public void Hide(ControllerType type)
    {
        const float fade = 0.25f;
        _hiding = type;
        infinity!.TweenFade(0f, fade);
        text!.TweenFade(0f, fade);
        area!.TweenFade(0f, fade);
        arrow!.TweenFade(0f, fade);
        finger!.TweenFade(0f, fade).OnComplete(_fingerHidden);
    }

    private void OnTextShown()
    {
        // A hint closed before its text had faded in must not leave the text breathing while hidden.
        if (!this.Exists() || !IsShown)
        {
            return;
        }

        var caption = text!;
        caption.TweenFade(0.5f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetId(TextFadeLoop);
        caption.Transform.TweenScale(0.9f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetId(TextScaleLoop);
    }

    private void OnFingerHidden()
    {
        switch (_hiding)
        {
            case ControllerType.DragSideWays:
                StopLoop(SideWaysLoop);
                break;
            case ControllerType.DragFourWays:
                StopLoop(FourWaysLoop);
                break;
            case ControllerType.TapToStart:
                break;
            case ControllerType.HoldToPlay:
                StopLoop(HoldLoop);
                StopLoop(TextScaleLoop);
                StopLoop(TextFadeLoop);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(GUIManager.ControllerType), _hiding, "Unknown kind of control hint.");
        }

        if (this.Exists())
        {
            GameObject.SetActive(false);
        }
    }

    /// <summary>Winds every tween with id <paramref name="id"/> back to its start (delay included) and kills it.</summary>
    public void StopLoop(string id)
    {
        var scene = Scene!;
        Tween.Rewind(scene, id, includeDelay: true);
        Tween.Kill(scene, id);
    }
}
