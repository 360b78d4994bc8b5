using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Tweens;
using Beamstride.Engine.UI;

namespace Beamstride.Game.UI.Modules;

/// <summary>
/// A full-screen cover between two scenes of play: its pictures grow in, a header and a middle
/// text hold for half the duration, then everything shrinks away and the overlay removes itself.
/// The caller's action runs once, the moment the screen is covered.
/// </summary>
/// <remarks>
/// With the interface manager's duration of 4 s: cover 0.4 s, the action, hold 2 s, uncover 0.4 s,
/// and the overlay is gone 2.5 s after the cover completed. An overlay without pictures never
/// completes its cover, so its action never runs; the template always has one.
/// </remarks>
public sealed class UITransition : Behaviour
{
    public const string DefaultHeaderText = "LEVEL COMPLETED";
    public const string DefaultMiddleText = "Traveling to Next Island...";

    /// <summary>The size every picture grows to: wider than tall, so a round shape covers a tall screen.</summary>
    public static readonly Vector3 CoverScale = new(2f, 1.2f, 2f);

    /// <summary>Every image on the overlay and below it, found when it is created.</summary>
    [NonSerialized]
    public List<Image> uiImages = new();

    /// <summary>Every text label on the overlay and below it, found when it is created.</summary>
    [NonSerialized]
    public List<Label> uiTexts = new();

    /// <summary>The uncovering has been started; it happens once.</summary>
    public bool isCalledOnce;

    public Label? headerText;

    public Label? middleText;

    [NonSerialized]
    private Action? _coverComplete;

    [NonSerialized]
    private bool _coverCompleted;

    [NonSerialized]
    private Action? _callAfter;

    [NonSerialized]
    private float _transDur;

    [NonSerialized]
    private float _transDelay;

    protected override void Awake()
    {
        uiImages.Clear();
        GameObject.GetComponentsInChildren(uiImages, includeInactive: true);
        uiTexts.Clear();
        GameObject.GetComponentsInChildren(uiTexts, includeInactive: true);
        _coverComplete = OnCoverComplete;
    }

    /// <summary>
    /// Moves the overlay under <paramref name="canvas"/> (keeping its local placement), sets the two
    /// texts (the defaults when none is given) and grows the cover in over a tenth of
    /// <paramref name="duration"/>; <paramref name="callAfter"/> runs when the cover is complete,
    /// and the cover then holds for half of <paramref name="duration"/>.
    /// </summary>
    public void TransitionStart(Transform canvas, float duration, Action? callAfter, string? setHeaderText, string? setMiddleText)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        Transform.SetParent(canvas, false);
        _transDur = duration / 10f;
        _transDelay = 5f * _transDur;
        _callAfter = callAfter;

        if (headerText is not null)
        {
            headerText.Text = string.IsNullOrEmpty(setHeaderText) ? DefaultHeaderText : setHeaderText;
        }

        if (middleText is not null)
        {
            middleText.Text = string.IsNullOrEmpty(setMiddleText) ? DefaultMiddleText : setMiddleText;
        }

        for (var i = 0; i < uiImages.Count; i++)
        {
            // Every picture reports in: whichever completes first (they all take as long) ends the cover.
            uiImages[i].Transform.TweenScale(CoverScale, _transDur).From(0f).OnComplete(_coverComplete);
        }

        for (var i = 0; i < uiTexts.Count; i++)
        {
            uiTexts[i].TweenFade(1f, _transDur).From(0f);
        }
    }

    /// <summary>
    /// The uncovering, once: after <paramref name="transDelay"/> every picture shrinks to nothing and
    /// every text fades out over <paramref name="transDur"/>, and the overlay goes 0.1 s after that.
    /// </summary>
    public void TransitionDone(float transDur, float transDelay, Action? callAfter)
    {
        if (isCalledOnce)
        {
            return;
        }

        for (var i = 0; i < uiImages.Count; i++)
        {
            uiImages[i].Transform.TweenScale(0f, transDur).SetDelay(transDelay);
        }

        for (var i = 0; i < uiTexts.Count; i++)
        {
            uiTexts[i].TweenFade(0f, transDur).SetDelay(transDelay);
        }

        Scene!.Destroy(GameObject, transDur + transDelay + 0.1f);
        isCalledOnce = true;
    }

    private void OnCoverComplete()
    {
        if (_coverCompleted)
        {
            return;
        }

        _coverCompleted = true;
        try
        {
            _callAfter?.Invoke();
        }
        finally
        {
            // A failing action still uncovers the screen: a cover that never lifts ends the game for the player.
            TransitionDone(_transDur, _transDelay, _callAfter);
        }
    }
}
