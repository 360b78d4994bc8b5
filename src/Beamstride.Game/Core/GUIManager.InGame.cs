using System.Globalization;
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Tweens;
using Beamstride.Game.UI;
using Beamstride.Game.Core.Names;

namespace Beamstride.Game.Core;

// The run's sections: the level progress section, the coin counter, and the screen pulse.
public partial class GUIManager
{
    private const float PulseAlpha = 0.35f;
    private const float PulseHalfDuration = 0.25f;
    private const float CountUpSeconds = AddCollectibleAnimDuration / 2f;

    /// <summary>
    /// Shows the level run's section. Normal: the level number fades in over 0.55 s, holding
    /// <c>_isTransition</c>, and its end enters the in-game state; None: the state is entered at once;
    /// Race: the racing position fades in.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><see cref="GameType"/> has no known value.</exception>
    public void InitLevelProgressSection()
    {
        var section = _levelProgress;
        if (!section.Exists())
        {
            CompleteEntry(UIState.InGame);
            return;
        }

        if (section.IsShown)
        {
            return;
        }

        section.GameObject.SetActive(true);
        switch (GameType)
        {
            case GameType.None:
                CompleteEntry(UIState.InGame);
                break;
            case GameType.Race:
                section.ShowRacingPosition(LevelProgressFadeInDuration, _inGameShown);
                break;
            case GameType.Normal:
                if (_levelProgressBar.Exists())
                {
                    _levelProgressBar.Value = _levelProgressBar.MinValue;
                }

                _isTransition = true;
                section.ShowLevelNumber(_currentLevel, LevelProgressFadeInDuration, _inGameShown);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(GameType), GameType, "Unknown kind of level progress display.");
        }
    }

    /// <summary>Fades every label and image of the level run's section out over 0.5 s and then hides it.</summary>
    public void KillLevelProgressSection()
    {
        var section = _levelProgress;
        if (!section.Exists() || !section.IsShown)
        {
            return;
        }

        section.Hide();
    }

    /// <summary>Shows the player's place in a race ("1st", "2nd" …) with a pop; nothing when the text is already shown or the run is no race.</summary>
    public void UpdateRacingPos(int playerPos)
    {
        var section = _levelProgress;
        if (!section.Exists() || !section.IsShown || GameType != GameType.Race)
        {
            return;
        }

        var suffix = playerPos switch
        {
            1 => "st",
            2 => "nd",
            3 => "rd",
            _ => "th",
        };
        section.SetRacingPosition("<size=55>" + playerPos.ToString(CultureInfo.InvariantCulture) + "</size><size=9> </size>" + suffix);
    }

    public void InitCollectibleSection()
    {
        var counter = _coinCounter;
        if (!counter.Exists() || counter.IsShown)
        {
            return;
        }

        counter.Show();
    }

    public void KillCollectibleSection()
    {
        var counter = _coinCounter;
        if (!counter.Exists() || !counter.IsShown)
        {
            return;
        }

        counter.Hide();
    }

    /// <summary>Shows <paramref name="amount"/> on the coin counter, only while the coin section is shown; a running count-up jumps to its end first.</summary>
    public void UpdateCoinText(int amount)
    {
        var counter = _coinCounter;
        if (!counter.Exists() || !counter.IsShown)
        {
            return;
        }

        counter.SetCount(amount);
    }

    /// <summary>
    /// Adds <paramref name="amountToAdd"/> to the coin counter with a count-up that starts after
    /// 0.625 s ÷ <paramref name="animSpeedMultiplier"/> and lasts as long; a running count-up
    /// jumps to its end first, so no coin is lost from the total shown.
    /// </summary>
    /// <remarks>
    /// The icons that fly from <paramref name="fromPosition"/> (or the player) into the counter, and
    /// the counter's bump when they land, are later work: for now <paramref name="iconSpreadFactor"/>,
    /// <paramref name="centerPlayer"/>, <paramref name="fromPosition"/> and
    /// <paramref name="skipFirstStep"/> change nothing, and <paramref name="floatingIconAmount"/>
    /// only decides whether the coin sound plays. <paramref name="textActive"/> is not used.
    /// </remarks>
    public void AddCollectibleToUI(
        int amountToAdd,
        float iconSpreadFactor,
        float animSpeedMultiplier,
        bool textActive,
        bool centerPlayer,
        Vector3 fromPosition,
        int floatingIconAmount,
        bool skipFirstStep)
    {
        var counter = _coinCounter;
        if (!counter.Exists())
        {
            return;
        }

        if (floatingIconAmount > 0)
        {
            audioManager.PlaySfx(SoundNames.CoinCollect, 1f);
        }

        counter.CountUp(amountToAdd, CountUpSeconds / animSpeedMultiplier);
    }

    /// <summary>Flashes the full-screen pulse in <paramref name="color"/>: up to alpha 0.35 in 0.25 s and back in 0.25 s. A new pulse restarts from 0.</summary>
    public void Pulse(Color color)
    {
        if (!pulseFx.Exists())
        {
            return;
        }

        Tween.KillTarget(pulseFx);
        pulseFx.Color = color;
        pulseFx.TweenFade(PulseAlpha, PulseHalfDuration).From(0f).OnComplete(_pulseShown);
    }

    private void OnPulseShown()
    {
        if (pulseFx.Exists())
        {
            pulseFx.TweenFade(0f, PulseHalfDuration);
        }
    }
}
