using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;

namespace Beamstride.Engine.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill and a handle;
/// pressing or dragging on it sets the value where the pointer is. The fill's anchors span from the
/// start to the value; the handle's anchors sit at the value.
/// </summary>
public sealed class Slider : Behaviour, IHasValue, IPointerDownHandler, IDragHandler
{
    [SerializeField]
    private float _minValue;

    [SerializeField]
    private float _maxValue = 1f;

    [SerializeField]
    private float _value;

    [SerializeField]
    private bool _wholeNumbers;

    public UiEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            Set(_value, notify: true);
        }
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>Clamped to the range; listeners hear of every change.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>0 at <see cref="MinValue"/>, 1 at <see cref="MaxValue"/>.</summary>
    public float NormalizedValue
    {
        get => MathEx.InverseLerp(_minValue, _maxValue, _value);
        set => Value = MathEx.Lerp(_minValue, _maxValue, value);
    }

    [field: SerializeField]
    public RectTransform? FillRect { get; set; }

    [field: SerializeField]
    public RectTransform? HandleRect { get; set; }

    [field: SerializeField]
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    [field: SerializeField]
    public bool Interactable { get; set; } = true;

    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Transform);

    /// <summary>Changes the value without telling listeners (restoring a saved setting).</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public void OnPointerDown(PointerEventData eventData) => SetFromPointer(eventData.Position);

    public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData.Position);

    private void SetFromPointer(Vector2 screen)
    {
        if (!IsInteractable())
        {
            return;
        }

        // The track is the box the handle or fill moves in: their parent, or the slider itself.
        var track = HandleRect?.Parent ?? FillRect?.Parent ?? GetComponent<RectTransform>();
        if (track is null)
        {
            return;
        }

        var local = track.ScreenToLocal(screen);
        var r = track.Rect;
        var t = Direction switch
        {
            SliderDirection.RightToLeft => 1f - MathEx.InverseLerp(r.X, r.XMax, local.X),
            SliderDirection.BottomToTop => MathEx.InverseLerp(r.Y, r.YMax, local.Y),
            SliderDirection.TopToBottom => 1f - MathEx.InverseLerp(r.Y, r.YMax, local.Y),
            _ => MathEx.InverseLerp(r.X, r.XMax, local.X),
        };
        NormalizedValue = t;
    }

    private void Set(float value, bool notify)
    {
        var lo = MathF.Min(_minValue, _maxValue);
        var hi = MathF.Max(_minValue, _maxValue);
        value = Math.Clamp(float.IsNaN(value) ? lo : value, lo, hi);
        if (_wholeNumbers)
        {
            value = MathF.Round(value);
        }

        var changed = value != _value;
        _value = value;
        UpdateVisuals();
        if (changed && notify)
        {
            OnValueChanged.Invoke(value, Scene, this, "value listener");
        }
    }

    /// <summary>Moves the fill and handle anchors to the value.</summary>
    public void UpdateVisuals()
    {
        var n = NormalizedValue;
        var vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        var axis = vertical ? 1 : 0;
        if (FillRect.Exists())
        {
            var min = FillRect.AnchorMin;
            var max = FillRect.AnchorMax;
            if (reversed)
            {
                min = WithAxis(min, axis, 1f - n);
                max = WithAxis(max, axis, 1f);
            }
            else
            {
                min = WithAxis(min, axis, 0f);
                max = WithAxis(max, axis, n);
            }

            if (min != FillRect.AnchorMin || max != FillRect.AnchorMax)
            {
                FillRect.SetAnchors(min, max);
            }
        }

        if (HandleRect.Exists())
        {
            var at = reversed ? 1f - n : n;
            var min = WithAxis(HandleRect.AnchorMin, axis, at);
            var max = WithAxis(HandleRect.AnchorMax, axis, at);
            if (min != HandleRect.AnchorMin || max != HandleRect.AnchorMax)
            {
                HandleRect.SetAnchors(min, max);
            }
        }
    }

    private static Vector2 WithAxis(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };

    protected override void Start() => UpdateVisuals();
}
