using System.Globalization;
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Tweens;
using Beamstride.Engine.UI;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;

namespace Beamstride.Game.UI.Modules;

/// <summary>
/// A modal dialog: upper title, header, info text, a price with its coin, and a positive and a
/// negative button. While it is open the interface and the game are both in their LevelMenu
/// states; closing it puts back the two states it found on its first frame, whatever happened
/// in between.
/// </summary>
/// <remarks>
/// The interface manager makes it and calls <see cref="UpdatePopUp"/> at once, before the pop-up's
/// first frame; it may call it again on the open pop-up to change the content. The positive button
/// keeps the pop-up open (a purchase can be made again); the negative one closes it.
/// </remarks>
public sealed class PopUpController : DuoBehaviour
{
    public const float OpeningScale = 0.75f;
    public const float OpeningDuration = 0.25f;
    public const float ButtonPitch = 0.8f;

    public Label? upperTitle;

    public Label? header;

    public Label? infoText;

    public Label? priceText;

    /// <summary>The price with its coin; hidden when there is nothing to pay.</summary>
    public GameObject? priceRow;

    public Label? positiveButtonText;

    public Label? negativeButtonText;

    /// <summary>Keeps the coin icon left of the price.</summary>
    public ICoinIconPositioner? myCoinIcon;

    public Button? positiveButton;

    public Button? negativeButton;

    /// <summary>The interface state found on the first frame, put back on closing.</summary>
    public UIState previousUiState = UIState.Preload;

    /// <summary>The game state found on the first frame, put back on closing.</summary>
    public GameState previousGameState = GameState.MainMenu;

    /// <summary>The pop-up's own image colour when it opened; the positive flash returns to it.</summary>
    public Color defaultBgColor = Color.Clear;

    /// <summary>The colour the pop-up's own image flashes to on a positive press.</summary>
    public Color positiveColor = Color.Green;

    /// <summary>The opening scale has run; a second <see cref="UpdatePopUp"/> does not replay it.</summary>
    public bool isOpen;

    [NonSerialized]
    private Image? _image;

    [NonSerialized]
    private Action? _updateCoinIcon;

    // The first frame has put the interface into LevelMenu, so closing has states to put back.
    [NonSerialized]
    private bool _statesTaken;

    [NonSerialized]
    private bool _closed;

    /// <summary>Whether <see cref="ClosePopUp"/> has run; the object goes at the end of that frame.</summary>
    public bool IsClosed => _closed;

    protected override void Awake()
    {
        _image = GetComponent<Image>();
        _updateCoinIcon = UpdateCoinIcon;
    }

    /// <summary>The first frame: the opening click, the image's colour, the two states to come back to, then LevelMenu.</summary>
    protected override void Start()
    {
        LoadManagers();
        if (_closed)
        {
            // Closed before it was ever shown: there is no state of its own to leave.
            return;
        }

        audioManager.PlaySfx(SoundNames.Button, ButtonPitch);
        defaultBgColor = _image?.Color ?? Color.Clear;
        previousUiState = uiManager.guiActiveState;
        previousGameState = gameplayManager.gameState;
        uiManager.UIStateOverride(UIState.LevelMenu, GameState.LevelMenu);
        _statesTaken = true;
    }

    /// <summary>
    /// Sets the texts and replaces both buttons' listeners: positive bumps the info text, flashes the
    /// pop-up's image to <see cref="positiveColor"/> and back, plays <paramref name="desiredPositiveButtonSound"/>
    /// and runs <paramref name="setPositiveButton"/>, leaving the pop-up open; negative runs
    /// <paramref name="setNegativeButton"/> (if any) and closes. The first call also scales the
    /// pop-up in from 0.75 over 0.25 s.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="setPositiveButton"/> is missing.</exception>
    public void UpdatePopUp(
        string setUpperTitle,
        string setHeader,
        string setInfoText,
        int setPriceText,
        Action setPositiveButton,
        Action? setNegativeButton,
        string setPositiveButtonText,
        string setNegativeButtonText,
        string desiredPositiveButtonSound)
    {
        ArgumentNullException.ThrowIfNull(setPositiveButton);
        SetText(upperTitle, setUpperTitle);
        SetText(header, setHeader);
        SetText(infoText, setInfoText);
        SetText(priceText, setPriceText.ToString(CultureInfo.InvariantCulture));

        // A question with nothing to pay (quitting, say) shows no price row at all rather than "0".
        if (priceRow.Exists())
        {
            priceRow.SetActive(setPriceText > 0);
        }

        SetText(positiveButtonText, setPositiveButtonText);
        SetText(negativeButtonText, setNegativeButtonText);

        if (positiveButton is { } positive)
        {
            positive.OnClick.RemoveAllListeners();
            positive.OnClick.AddListener(() => OnPositive(setPositiveButton, desiredPositiveButtonSound));
        }

        if (negativeButton is { } negative)
        {
            negative.OnClick.RemoveAllListeners();
            negative.OnClick.AddListener(() => OnNegative(setNegativeButton));
        }

        UpdateCoinIcon();

        if (!isOpen)
        {
            Transform.TweenScale(1f, OpeningDuration).From(new Vector3(OpeningScale)).OnUpdate(_updateCoinIcon);
            isOpen = true;
        }
    }

    /// <summary>Plays the click, puts back the interface and game states found on opening, and removes the pop-up. Only the first call counts.</summary>
    public void ClosePopUp()
    {
        if (_closed)
        {
            return;
        }

        _closed = true;
        if (!_statesTaken)
        {
            // Closed before its first frame: the managers are not copied yet.
            LoadManagers();
        }

        audioManager.PlaySfx(SoundNames.Button, ButtonPitch);
        if (_statesTaken)
        {
            uiManager.UIStateOverride(previousUiState, previousGameState);
        }

        Scene!.Destroy(GameObject);
    }

    private void OnPositive(Action action, string sound)
    {
        if (_closed)
        {
            return;
        }

        if (infoText is { } info)
        {
            var t = info.Transform;
            Tween.KillTarget(t);
            t.TweenScale(1.1f, 0.15f).From(Vector3.One).SetLoops(2, LoopType.Yoyo);
        }

        if (_image is { } image)
        {
            Tween.KillTarget(image);
            image.TweenColor(positiveColor, 0.25f).From(defaultBgColor).SetLoops(2, LoopType.Yoyo);
        }

        audioManager.PlaySfx(sound, 1f);
        action();
    }

    private void OnNegative(Action? action)
    {
        if (_closed)
        {
            return;
        }

        try
        {
            action?.Invoke();
        }
        finally
        {
            // A failing action must not leave the game stuck behind the pop-up.
            ClosePopUp();
        }
    }

    private void UpdateCoinIcon() => myCoinIcon?.UpdatePos();

    private static void SetText(Label? label, string? text)
    {
        if (label is not null)
        {
            label.Text = text ?? string.Empty;
        }
    }
}
