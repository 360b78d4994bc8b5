using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;

namespace Beamstride.Engine.UI;

/// <summary>
/// Runs its listeners when a press that went down on it is released over it (a tap inside one frame
/// counts). While pressed it tints its graphic with <see cref="PressedColor"/>; when not interactable
/// (itself or through a canvas group) it ignores the pointer, tinted with <see cref="DisabledColor"/>,
/// and still hides whatever lies under it from the pointer.
/// </summary>
/// <remarks>Listeners are added at run time and are not copied into clones.</remarks>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    [NonSerialized]
    private bool _pressed;

    [SerializeField]
    private bool _interactable = true;

    public UiEvent OnClick { get; } = new();

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            RefreshTint();
        }
    }

    /// <summary>The graphic that shows the button's state; the graphic on the same object when not set.</summary>
    [field: SerializeField]
    public Graphic? TargetGraphic { get; set; }

    [field: SerializeField]
    public Color NormalColor { get; set; } = Color.White;

    [field: SerializeField]
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    [field: SerializeField]
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool IsPressed => _pressed;

    /// <summary>Its own flag and every canvas group above it allow input.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Transform);

    /// <summary>Runs the listeners as a click would, interactable or not (for tools and tests).</summary>
    public void Press() => OnClick.Invoke(Scene, this, "click listener");

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }

        _pressed = true;
        RefreshTint();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        RefreshTint();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }

        eventData.Used = true;
        Press();
    }

    private Graphic? Target => TargetGraphic.Exists() ? TargetGraphic : GetComponent<Graphic>();

    private void RefreshTint()
    {
        if (Target is not { } target)
        {
            return;
        }

        target.TintColor = !_interactable ? DisabledColor : _pressed ? PressedColor : NormalColor;
    }

    protected override void Start() => RefreshTint();

    protected override void OnDisable()
    {
        _pressed = false;
        RefreshTint();
    }
}
