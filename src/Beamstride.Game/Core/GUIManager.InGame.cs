using System.Globalization;
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Tweens;
using Beamstride.Game.UI;
using Beamstride.Game.UI.Effects;
using Beamstride.Game.Core.Names;

namespace Beamstride.Game.Core;

// The run's sections and head-up effects: the level progress section, the coin counter with its
// flying coins and floating amount, the pop text and the screen pulse.
public partial class GUIManager
{
    private const float PulseAlpha = 0.35f;
    private const float PulseHalfDuration = 0.25f;
    private const float CountUpSeconds = AddCollectibleAnimDuration / 2f;

    /// <summary>How long the floating amount stays after the last amount added to it.</summary>
    public const float FloatingTextSeconds = 1.75f;

    /// <summary>Names the random stream of the head-up effects (icon spreads, pop words).</summary>
    public const int EffectsStream = 0x48554445;

    private CoinFlights? _coinFlights;
    private RandomSource? _effectsRandom;
    private Action? _collectibleLanded;
    private PopTextMotion? _popTextMotion;
    private FloatingAmount? _floatingAmount;
    private TweenHandle _killPopTextCall;
    private TweenHandle _floatingTextCompleteCall;
    private Action? _killPopTextAction;
    private Action? _floatingTextCompleteAction;
    private Action? _floatingTextGoneAction;

    // Bound once, so that re-scheduling the hiding calls makes no new delegates.
    private Action KillPopTextAction => _killPopTextAction ??= KillPopText;

    private Action FloatingTextCompleteAction => _floatingTextCompleteAction ??= FloatingTextComplete;

    private Action FloatingTextGoneAction => _floatingTextGoneAction ??= () => _floatingTextOnGoing = false;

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
    /// 0.625 s ÷ <paramref name="animSpeedMultiplier"/> and lasts as long (a running count-up jumps
    /// to its end first, so no coin is lost from the total shown), and flies
    /// <paramref name="floatingIconAmount"/> coin icons into the counter from the screen point of
    /// <paramref name="fromPosition"/>, or of the player with <paramref name="centerPlayer"/>.
    /// </summary>
    /// <remarks>
    /// Each icon appears 100 pixels above that point, grows to half size while drifting out to a
    /// point up to <paramref name="iconSpreadFactor"/> away each way (0.65 s), waits 0.065 s and
    /// flies to the counter's icon (0.65 s), which bumps as it lands. With
    /// <paramref name="skipFirstStep"/> it starts at full size and heads for the counter at once.
    /// <paramref name="textActive"/> is not used.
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

        var from = centerPlayer ? (_playerTransform.Exists() ? _playerTransform.Position : Vector3.Zero) : fromPosition;
        var screenPoint = ToScreen(from);

        if (floatingIconAmount > 0)
        {
            audioManager.PlaySfx(SoundNames.CoinCollect, 1f);
        }

        counter.CountUp(amountToAdd, CountUpSeconds / animSpeedMultiplier);

        if (floatingIconAmount <= 0)
        {
            return;
        }

        var flights = CoinFlights;
        var random = EffectsRandom;
        for (var i = 0; i < floatingIconAmount; i++)
        {
            var spread = new Vector2(
                random.Range(iconSpreadFactor, -iconSpreadFactor),
                random.Range(iconSpreadFactor, -iconSpreadFactor));
            flights.Fly(screenPoint, spread, skipFirstStep);
        }
    }

    /// <summary>The counter's bump as a flying coin lands: the pill and the icon swell to 1.25 and settle in 0.25 s.</summary>
    public void CollectibleUpdatedAnim()
    {
        if (_coinCounter.Exists())
        {
            _coinCounter.Bump();
        }
    }

    /// <summary>
    /// Pops <paramref name="popText"/> (one of <see cref="SuccessTexts"/> when none) up in the middle
    /// of the screen in <paramref name="textColor"/> (white when it is no colour). With
    /// <paramref name="repeatAnim"/> the text pops, holds a second and leaves by itself; otherwise
    /// it stays until <see cref="_popTextDuration"/> passes without another pop text.
    /// </summary>
    public void PopText(string? popText, bool repeatAnim, string? textColor)
    {
        var label = popupText;
        if (!label.Exists())
        {
            return;
        }

        popText ??= SuccessTexts[EffectsRandom.Range(0, SuccessTexts.Count)];
        label.Color = HtmlColor.ParseOrFallback(textColor);
        label.Text = popText;

        var motion = _popTextMotion ??= new PopTextMotion(label);
        if (repeatAnim)
        {
            motion.PlayOnce();
            return;
        }

        if (!_popTextOnGoing)
        {
            motion.Enter();
            _popTextOnGoing = true;
        }

        _killPopTextCall.Kill();
        _killPopTextCall = Tween.DelayedCall(_popTextDuration, KillPopTextAction, scene: Scene).SetLink(GameObject);
    }

    /// <summary>Fades the pop text out and shrinks it to nothing in 0.5 s.</summary>
    public void KillPopText()
    {
        _killPopTextCall.Kill();
        _popTextOnGoing = false;
        if (popupText.Exists())
        {
            (_popTextMotion ??= new PopTextMotion(popupText)).Leave();
        }
    }

    /// <summary>
    /// Shows <paramref name="amountToAdd"/> beside the coin counter, rising in from beside the screen
    /// point of <paramref name="textStartPos"/> over <paramref name="textAnimDuration"/>; while it
    /// shows, a new amount adds to the number shown and pops it. It leaves 1.75 s after the last.
    /// </summary>
    /// <remarks>The amount shows as a whole number, cut towards zero.</remarks>
    public void AddFloatingText(float amountToAdd, float textAnimDuration, Vector3 textStartPos)
    {
        var amount = _floatingAmount;
        if (amount is null)
        {
            if (_coinCounter?.collectedAmountText is not { } label || !label.Exists())
            {
                return;
            }

            amount = _floatingAmount = new FloatingAmount(label);
        }

        _floatingTextCompleteCall.Kill();
        _floatingTextCompleteCall = Tween.DelayedCall(FloatingTextSeconds, FloatingTextCompleteAction, scene: Scene).SetLink(GameObject);
        amount.Pop();

        float value;
        if (!_floatingTextOnGoing)
        {
            amount.Enter(ToScreen(textStartPos), textAnimDuration);
            _floatingTextOnGoing = true;
            value = amountToAdd;
        }
        else
        {
            value = amount.Shown + amountToAdd;
        }

        amount.Show((int)value);
    }

    /// <summary>Fades the floating amount out as it rises 50 pixels in 0.35 s.</summary>
    public void FloatingTextComplete()
    {
        _floatingTextCompleteCall.Kill();
        if (_floatingAmount is null)
        {
            return;
        }

        _floatingAmount.Leave(FloatingTextGoneAction);
    }

    // A stream of its own, so that how many coins fly (or whether an interface is there at all)
    // never shifts the draws of the level run.
    private RandomSource EffectsRandom => _effectsRandom ??= RandomSource.Derive(Scene!.Seed, EffectsStream);

    // The coin flights, made the first time a coin flies: copies of the counter's icon under the interface's root.
    private CoinFlights CoinFlights => _coinFlights ??= new CoinFlights(Transform, _coinCounter!.icon!, _collectibleLanded ??= CollectibleUpdatedAnim);

    /// <summary>
    /// The screen point of <paramref name="world"/> through the main camera, on the canvas's plane;
    /// the screen's middle when there is no camera.
    /// </summary>
    /// <remarks>
    /// The camera gives the point's depth in z, but the canvas is flat: an element placed that far
    /// off its plane falls outside what the interface draws, so the depth is dropped.
    /// </remarks>
    private Vector3 ToScreen(Vector3 world)
    {
        var camera = _mainCamera.Exists() ? _mainCamera.GetComponent<Camera>() : null;
        camera ??= Camera.Main(Scene!);
        if (camera is null)
        {
            var screen = Scene!.Screen;
            return new Vector3(screen.Width * 0.5f, screen.Height * 0.5f, 0f);
        }

        var point = camera.WorldToScreenPoint(world);
        return new Vector3(point.X, point.Y, Transform.Position.Z);
    }

    /// <summary>
    /// Flashes the screen pulse in <paramref name="color"/>: up to alpha 0.35 in 0.25 s and back in
    /// 0.25 s. A new pulse restarts from 0. The pulse's picture is a vignette under the interface,
    /// so the flash tints the edges of the world view and leaves the interface and the middle of the
    /// fight untouched.
    /// </summary>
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
