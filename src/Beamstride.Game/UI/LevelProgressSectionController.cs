using System.Globalization;
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Tweens;
using Beamstride.Engine.UI;
using Beamstride.Game.Core;

namespace Beamstride.Game.UI;

/// <summary>
/// The run's level progress section: the level number in its box, the racing position of a race,
/// and the run's own progress display (its kill bar, the section's first slider). The manager decides
/// which of them a run shows.
/// </summary>
public sealed class LevelProgressSectionController : Component
{
    /// <summary>The number in the current level's box.</summary>
    public Label? levelText;

    /// <summary>The player's place in a race ("1st", "2nd" …); dark in a normal run.</summary>
    public Label? raceText;

    /// <summary>The run's progress bar, the first slider of the section.</summary>
    public Slider? progressBar;

    private Action _hidden = null!;

    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>Checks that every child was handed over.</summary>
    /// <exception cref="KeyNotFoundException">A child the section needs is missing.</exception>
    public void Bind()
    {
        SectionChildren.Require(this, levelText, nameof(levelText));
        SectionChildren.Require(this, raceText, nameof(raceText));
        _hidden = OnHidden;
    }

    /// <summary>Fades the racing position in; <paramref name="shown"/> runs when it is in.</summary>
    public void ShowRacingPosition(float duration, Action shown) =>
        raceText!.TweenFade(1f, duration).OnComplete(shown);

    /// <summary>
    /// Shows <paramref name="level"/> and fades it in over <paramref name="duration"/>, ending with
    /// <paramref name="shown"/>; the section's other pictures and labels come back over 0.5 s.
    /// </summary>
    public void ShowLevelNumber(int level, float duration, Action shown)
    {
        var levelLabel = levelText!;
        levelLabel.Text = level.ToString(CultureInfo.InvariantCulture);
        levelLabel.TweenFade(1f, duration).OnComplete(shown);

        var raceLabel = raceText;
        foreach (var graphic in GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            // The section's fade-out dims every label, so the run's other labels (the
            // enemies left) must come back too, or a second run would show them blank.
            // The racing position stays dark in a normal run.
            if (graphic is Image || (graphic is Label && !ReferenceEquals(graphic, levelLabel) && !ReferenceEquals(graphic, raceLabel)))
            {
                graphic.TweenFade(1f, GUIManager.UiNotSpecificAnimDuration);
            }
        }
    }

    /// <summary>Fades every label and image of the section out over 0.5 s and then hides it.</summary>
    public void Hide()
    {
        foreach (var graphic in GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            switch (graphic)
            {
                case Label label:
                    label.TweenFade(0f, GUIManager.UiNotSpecificAnimDuration).OnComplete(_hidden);
                    break;
                case Image image:
                    image.TweenFade(0f, GUIManager.UiNotSpecificAnimDuration);
                    break;
            }
        }
    }

    /// <summary>Puts <paramref name="text"/> up as the racing position with a pop; nothing when it is already shown.</summary>
    public void SetRacingPosition(string text)
    {
        var label = raceText!;
        if (label.Text == text)
        {
            return;
        }

        Tween.CompleteTarget(label.Transform);
        var scale = label.Transform.LocalScale;
        label.Transform.TweenScale(scale, 0.35f).From(new Vector3(1.5f));
        label.Text = text;
    }

    private void OnHidden()
    {
        if (this.Exists())
        {
            GameObject.SetActive(false);
        }
    }
}
