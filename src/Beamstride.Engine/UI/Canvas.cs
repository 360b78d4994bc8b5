using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;

namespace Beamstride.Engine.UI;

/// <summary>
/// The root of an interface layer drawn over the world. Its box is <see cref="ReferenceWidth"/>
/// canvas units wide (by default) and as tall as the screen's shape makes it; the canvas's transform
/// scales canvas units to screen pixels, so every element's world position is in screen pixels.
/// Canvases are drawn in <see cref="SortOrder"/>, their elements in hierarchy order.
/// </summary>
/// <remarks>
/// Keep a canvas at the top of the hierarchy; it owns its transform. Its <c>Update</c> is where
/// the interface handles the pointer (see <see cref="CanvasSystem.ProcessInput"/>).
/// </remarks>
public sealed class Canvas : Behaviour
{
    public const float DefaultReferenceWidth = 720f;

    [NonSerialized]
    internal readonly List<Graphic> drawList = new();

    [field: SerializeField]
    public float ReferenceWidth { get; set; } = DefaultReferenceWidth;

    [field: SerializeField]
    public float ReferenceHeight { get; set; } = 1280f;

    /// <summary>0 fits the width to <see cref="ReferenceWidth"/>, 1 fits the height, between blends the two.</summary>
    [field: SerializeField]
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Higher is drawn later, on top, and is hit first.</summary>
    [field: SerializeField]
    public int SortOrder { get; set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var (w, h) = ScreenSize();
            var byWidth = MathF.Log2(w / MathF.Max(1f, ReferenceWidth));
            var byHeight = MathF.Log2(h / MathF.Max(1f, ReferenceHeight));
            var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, byWidth + ((byHeight - byWidth) * match));
        }
    }

    /// <summary>The canvas's box in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var (w, h) = ScreenSize();
            var scale = ScaleFactor;
            return new Vector2(w / scale, h / scale);
        }
    }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>
    /// False for a canvas placed inside another canvas's elements: it is then laid out, drawn and hit
    /// as an ordinary element of the outer canvas, and its own sort order and scaling do not apply.
    /// </summary>
    public bool IsRoot => Transform.Parent?.GameObject.GetComponent<RectTransform>() is null;

    /// <summary>The graphics to draw this frame, in order, as of the last layout pass.</summary>
    public ReadOnlyItems<Graphic> DrawList => new(drawList);

    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;

    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * ScaleFactor;

    /// <summary>Places the canvas over the screen: centred, scaled from canvas units to pixels.</summary>
    public void FitToScreen()
    {
        var (w, h) = ScreenSize();
        var scale = ScaleFactor;
        var t = Transform;
        var position = new Vector3(w * 0.5f, h * 0.5f, 0f);
        var localScale = new Vector3(scale, scale, 1f);
        if (t.LocalPosition != position)
        {
            t.LocalPosition = position;
        }

        if (t.LocalScale != localScale)
        {
            t.LocalScale = localScale;
        }

        if (t.LocalRotation != Quaternion.Identity)
        {
            t.LocalRotation = Quaternion.Identity;
        }
    }

    private (float Width, float Height) ScreenSize() =>
        Scene is { } s ? (s.Screen.Width, s.Screen.Height) : (ReferenceWidth, ReferenceHeight);

    protected override void Awake()
    {
        _ = RectTransform;
    }

    protected override void OnEnable()
    {
        if (Scene is { } scene)
        {
            CanvasSystem.For(scene).Add(this);
            if (IsRoot)
            {
                FitToScreen();
            }
        }
    }

    protected override void OnDisable()
    {
        Scene?.GetSystem<CanvasSystem>()?.Remove(this);
        drawList.Clear();
    }

    protected override void Update()
    {
        Scene?.GetSystem<CanvasSystem>()?.ProcessInput();
    }
}

/// <summary>Fades, and switches input off for, everything under its object.</summary>
public sealed class CanvasGroup : Behaviour
{
    /// <summary>Multiplies the alpha of every graphic below.</summary>
    [field: SerializeField]
    public float Alpha { get; set; } = 1f;

    /// <summary>When false, buttons, sliders and text fields below ignore the pointer (they still block what is under them).</summary>
    [field: SerializeField]
    public bool Interactable { get; set; } = true;

    /// <summary>When false, nothing below can be hit: the pointer goes through to what lies underneath.</summary>
    [field: SerializeField]
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Whether every enabled group above (and on) <paramref name="transform"/> lets input through to controls.</summary>
    public static bool AllowsInteraction(Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            var group = t.GameObject.GetComponent<CanvasGroup>();
            if (group is not null && group.IsActiveAndEnabled && !group.Interactable)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The product of every enabled group's alpha above (and on) <paramref name="transform"/>.</summary>
    public static float InheritedAlpha(Transform transform)
    {
        var alpha = 1f;
        for (var t = transform; t is not null; t = t.Parent)
        {
            var group = t.GameObject.GetComponent<CanvasGroup>();
            if (group is not null && group.IsActiveAndEnabled)
            {
                alpha *= group.Alpha;
            }
        }

        return alpha;
    }
}
