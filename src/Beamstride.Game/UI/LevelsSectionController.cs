using System.Globalization;
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Tweens;
using Beamstride.Engine.UI;
using Beamstride.Game.Core;

namespace Beamstride.Game.UI;

/// <summary>
/// The main menu's levels section: the five levels of the current group (completed, current and next
/// boxes), the keys on the even boxes from the current one on, the boss skull, the progress line, the
/// chest and its turning shine. The canvas builder hands over every child; the manager decides when
/// the section comes and goes.
/// </summary>
public sealed class LevelsSectionController : Component
{
    /// <summary>The five level boxes, first to last.</summary>
    public Image?[] boxes = [];

    /// <summary>The number on each box, in the same order.</summary>
    public Label?[] boxTexts = [];

    /// <summary>The keys over the first four boxes.</summary>
    public Image?[] keyIcons = [];

    public Image? skullIcon;

    public Slider? progressLine;

    public Image? shineEffect;

    public Image? chestIcon;

    private Action? _shown;
    private Action? _skullHiddenThen;
    private Action _chestShown = null!;
    private Action _skullHidden = null!;
    private Action _shineHidden = null!;
    private Action _hidden = null!;

    /// <summary>Whether the section is up (it is hidden until the first <see cref="Show"/>).</summary>
    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>
    /// Checks that every child was handed over and takes the manager's steps: <paramref name="shown"/>
    /// when the shine has faded in, <paramref name="skullHidden"/> when the skull has faded out.
    /// </summary>
    /// <exception cref="KeyNotFoundException">A child the section needs is missing.</exception>
    public void Bind(Action shown, Action skullHidden)
    {
        SectionChildren.RequireAll(this, boxes, GUIManager.LevelCount, nameof(boxes));
        SectionChildren.RequireAll(this, boxTexts, GUIManager.LevelCount, nameof(boxTexts));
        SectionChildren.RequireAll(this, keyIcons, GUIManager.LevelCount - 1, nameof(keyIcons));
        SectionChildren.Require(this, skullIcon, nameof(skullIcon));
        SectionChildren.Require(this, progressLine, nameof(progressLine));
        SectionChildren.Require(this, shineEffect, nameof(shineEffect));
        SectionChildren.Require(this, chestIcon, nameof(chestIcon));

        _shown = shown;
        _skullHiddenThen = skullHidden;
        _chestShown = OnChestShown;
        _skullHidden = OnSkullHidden;
        _shineHidden = OnShineHidden;
        _hidden = OnHidden;
    }

    /// <summary>Shows the group of <paramref name="level"/> and fades it in; the shine's fade-in ends with the step given to <see cref="Bind"/>.</summary>
    public void Show(int level, Sprite? completedSprite, Sprite? nextSprite, Sprite? currentSprite)
    {
        const int count = GUIManager.LevelCount;
        const float duration = GUIManager.LevelsAnimDuration;
        var groupBase = count * FloorDiv(level - 1, count);
        var currentBox = level - groupBase;
        var completed = 0;
        for (var i = 1; i <= count; i++)
        {
            var box = boxes[i - 1]!;
            var label = boxTexts[i - 1]!;
            var number = groupBase + i;
            label.Text = number.ToString(CultureInfo.InvariantCulture);
            box.TweenFade(1f, duration);
            label.TweenFade(1f, duration);

            var t = box.Transform;
            Tween.RewindTarget(t);
            Tween.KillTarget(t);
            t.LocalScale = Vector3.One;

            if (number < level)
            {
                box.Sprite = completedSprite;
                t.LocalScale = new Vector3(0.85f);
                completed++;
            }
            else if (number > level)
            {
                box.Sprite = nextSprite;
            }
            else
            {
                box.Sprite = currentSprite;
                t.TweenScale(1.15f, 1f).SetLoops(-1, LoopType.Yoyo);
            }

            if (GUIManager.KeysLevelsActive && i % GUIManager.KeyLevelsDivider == 0 && i >= currentBox && i % count != 0)
            {
                keyIcons[i - 1]!.TweenFade(1f, duration);
            }
        }

        var skull = skullIcon!;
        if (GUIManager.BossLevelActive && level % count == 0)
        {
            skull.Transform.TweenScale(0.85f, 1f).SetLoops(-1, LoopType.Yoyo);
        }

        GameObject.SetActive(true);
        skull.TweenFade(1f, duration);

        progressLine!.Value = 100f / count * completed;

        var shine = shineEffect!;
        shine.Transform.TweenLocalRotate(new Vector3(0f, 0f, -360f), 5f, RotateMode.Euler)
            .SetRelative()
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart);
        shine.TweenFade(1f, duration).OnComplete(_shown);

        chestIcon!.TweenFade(1f, duration / 2f).OnComplete(_chestShown);
    }

    /// <summary>Fades the section out and hides it; the current box's pulse runs on while hidden until the next <see cref="Show"/>.</summary>
    public void Hide()
    {
        const int count = GUIManager.LevelCount;
        const float fade = GUIManager.LevelsAnimDuration / 2f;
        skullIcon!.TweenFade(0f, fade).OnComplete(_skullHidden);
        shineEffect!.TweenFade(0f, fade).OnComplete(_shineHidden);

        for (var i = 1; i <= count; i++)
        {
            if (i != count)
            {
                keyIcons[i - 1]!.TweenFade(0f, fade);
            }

            boxes[i - 1]!.TweenFade(0f, fade);
            boxTexts[i - 1]!.TweenFade(0f, fade);
        }

        progressLine!.Transform.TweenScale(0f, GUIManager.LevelsAnimDuration / 4f);
        chestIcon!.TweenFade(0f, fade).OnComplete(_hidden);
    }

    private void OnChestShown()
    {
        if (this.Exists())
        {
            progressLine!.Transform.TweenScale(1f, GUIManager.LevelsAnimDuration / 2f);
        }
    }

    private void OnSkullHidden()
    {
        if (this.Exists())
        {
            var skull = skullIcon!.Transform;
            Tween.RewindTarget(skull);
            Tween.KillTarget(skull);
        }

        _skullHiddenThen?.Invoke();
    }

    private void OnShineHidden()
    {
        if (this.Exists())
        {
            Tween.KillTarget(shineEffect!.Transform);
        }
    }

    private void OnHidden()
    {
        if (this.Exists())
        {
            GameObject.SetActive(false);
        }
    }

    private static int FloorDiv(int a, int b) => a >= 0 ? a / b : ((a - b + 1) / b);
}
