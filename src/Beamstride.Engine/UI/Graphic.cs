using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;

namespace Beamstride.Engine.UI;

/// <summary>
/// Base of everything drawn on a canvas. The backend draws it with <see cref="DrawColor"/>: its
/// colour, times the tint a control puts on it (a pressed button), times the alpha of the canvas
/// groups above it.
/// </summary>
public abstract class Graphic : Behaviour, IHasColor
{
    [NonSerialized]
    private RectTransform? _rect;

    [NonSerialized]
    internal float inheritedAlpha = 1f;

    [field: SerializeField]
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit it. A graphic that is not a target lets the pointer through.</summary>
    [field: SerializeField]
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Set by controls (pressed and disabled looks); multiplies <see cref="Color"/> without changing it.</summary>
    public Color TintColor { get; set; } = Color.White;

    public RectTransform RectTransform
    {
        get
        {
            if (!_rect.Exists() || !ReferenceEquals(_rect.GameObject, GameObject))
            {
                _rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            }

            return _rect;
        }
    }

    public Canvas? Canvas => RectTransform.Canvas;

    /// <summary>Product of the canvas groups' alpha above it, as of the last layout pass.</summary>
    public float InheritedAlpha => inheritedAlpha;

    public Color DrawColor
    {
        get
        {
            var c = Color * TintColor;
            return c.WithAlpha(c.A * inheritedAlpha);
        }
    }

    protected override void Awake()
    {
        _ = RectTransform;
    }
}

public enum FillMethod
{
    /// <summary>The whole picture.</summary>
    None,

    /// <summary>From the left (origin 0) or the right (origin 1).</summary>
    Horizontal,

    /// <summary>From the bottom (origin 0) or the top (origin 1).</summary>
    Vertical,

    /// <summary>A sweep round the centre starting at the bottom (origin 0), right (1), top (2) or left (3).</summary>
    Radial360,
}

/// <summary>A picture or a plain (optionally rounded) box of colour, optionally drawn only partly.</summary>
public sealed class Image : Graphic, IHasFill
{
    /// <summary>None draws a plain box of <see cref="Graphic.Color"/>.</summary>
    [field: SerializeField]
    public Sprite? Sprite { get; set; }

    [field: SerializeField]
    public FillMethod FillMethod { get; set; }

    /// <summary>Where the fill starts; see <see cref="UI.FillMethod"/> for each method's origins.</summary>
    [field: SerializeField]
    public int FillOrigin { get; set; }

    /// <summary>Radial fills sweep clockwise; otherwise anticlockwise.</summary>
    [field: SerializeField]
    public bool FillClockwise { get; set; } = true;

    [SerializeField]
    private float _fillAmount = 1f;

    /// <summary>0 (nothing) to 1 (all); only used with a fill method.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = MathEx.Clamp01(value);
    }

    /// <summary>Rounds the corners of the box by this many canvas units; 0 keeps them square.</summary>
    [field: SerializeField]
    public float CornerRadius { get; set; }

    /// <summary>Keeps the sprite's shape, fitting it inside the box.</summary>
    [field: SerializeField]
    public bool PreserveAspect { get; set; }

    /// <summary>The box the picture is drawn in, in its own space: the whole rect, or the part that keeps the sprite's shape.</summary>
    public Rect DrawRect
    {
        get
        {
            var r = RectTransform.Rect;
            if (!PreserveAspect || Sprite is not { } sprite || sprite.Rect.Height <= 0f || r.Height <= 0f)
            {
                return r;
            }

            var aspect = sprite.Rect.Width / sprite.Rect.Height;
            if (r.Width / r.Height > aspect)
            {
                var w = r.Height * aspect;
                return new Rect(r.X + ((r.Width - w) * 0.5f), r.Y, w, r.Height);
            }

            var h = r.Width / aspect;
            return new Rect(r.X, r.Y + ((r.Height - h) * 0.5f), r.Width, h);
        }
    }
}

/// <summary>Draws the graphic on the same object once more underneath, offset and in a shadow colour.</summary>
public sealed class Shadow : Component
{
    [field: SerializeField]
    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Offset in canvas units (y up, so a negative y drops it below).</summary>
    [field: SerializeField]
    public Vector2 EffectDistance { get; set; } = new(1f, -1f);

    /// <summary>Multiplies the shadow's alpha by the graphic's, so it fades with it.</summary>
    [field: SerializeField]
    public bool UseGraphicAlpha { get; set; } = true;

    /// <summary>The shadow's colour for a graphic drawn in <paramref name="graphicColor"/>.</summary>
    public Color ColorFor(Color graphicColor) =>
        UseGraphicAlpha ? EffectColor.WithAlpha(EffectColor.A * graphicColor.A) : EffectColor;
}
