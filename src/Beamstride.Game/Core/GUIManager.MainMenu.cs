using Beamstride.Engine.Core;
using Beamstride.Engine.Tweens;
using Beamstride.Game.UI;

namespace Beamstride.Game.Core;

// The main menu's sections: the levels of the current group, the control hint and the dim background.
public partial class GUIManager
{
    /// <summary>
    /// Shows the five levels of the current group: completed, current (pulsing) and next boxes, key
    /// markers on the even boxes from the current one on, the boss skull, the progress line and the
    /// turning shine. Holds <c>_isTransition</c> until the shine has faded in, which enters the main menu.
    /// </summary>
    public void InitLevelsSection()
    {
        var section = _levels;
        if (!section.Exists())
        {
            // Nothing to fade in: the main menu is entered at once.
            CompleteEntry(UIState.MainMenu);
            return;
        }

        if (section.IsShown)
        {
            return;
        }

        GuiActiveState(false, settingsButton?.GameObject);
        _isTransition = true;
        section.Show(_currentLevel, _levelCompletedSprite, _levelNextSprite, _levelCurrentSprite);
    }

    /// <summary>Fades the levels section out and hides it; the current box's pulse runs on while hidden until the next <see cref="InitLevelsSection"/>.</summary>
    public void KillLevelsSection()
    {
        var section = _levels;
        if (!section.Exists() || !section.IsShown)
        {
            return;
        }

        GuiActiveState(false, settingsButton?.GameObject);
        section.Hide();
    }

    /// <summary>Shows the controls section and starts the hint animation of <see cref="ControllerType"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><see cref="ControllerType"/> has no known value.</exception>
    public void InitControlsSection()
    {
        var hint = _controlsHint;
        if (!hint.Exists() || hint.IsShown)
        {
            return;
        }

        var sequence = hint.Show(ControllerType);
        if (ControllerType == ControllerType.HoldToPlay)
        {
            _fingerSeq = sequence;
        }
    }

    /// <summary>Fades the hint out over 0.25 s, then stops its loops in their start pose and hides the section.</summary>
    public void KillControlsSection()
    {
        var hint = _controlsHint;
        if (!hint.Exists() || !hint.IsShown)
        {
            return;
        }

        hint.Hide(ControllerType);
    }

    /// <summary>Darkens the screen to alpha 0.5 over 0.25 s, then runs <paramref name="doOnComplete"/>; nothing when it is already dark. The returned action is empty.</summary>
    public Action DoDimBg(Action? doOnComplete)
    {
        var image = _dimBgImage;
        if (!image.Exists() || image.GameObject.ActiveSelf)
        {
            return NoAction;
        }

        image.GameObject.SetActive(true);
        image.TweenFade(DimAmount, DimDuration).OnComplete(doOnComplete);
        return NoAction;
    }

    public void KillDimBg()
    {
        var image = _dimBgImage;
        if (!image.Exists() || !image.GameObject.ActiveSelf)
        {
            return;
        }

        var panel = image.GameObject;
        image.TweenFade(0f, DimDuration).OnComplete(() => GuiActiveState(false, panel));
    }
}
