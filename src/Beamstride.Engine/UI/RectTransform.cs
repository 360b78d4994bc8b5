using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;

namespace Beamstride.Engine.UI;

/// <summary>
/// The box of a canvas element, laid out against its parent's box. Anchors are fractions of the
/// parent's box (equal anchors pin to a point, spread anchors stretch); <see cref="SizeDelta"/> is
/// what the box adds to the anchors' span; <see cref="AnchoredPosition"/> is the pivot's offset from
/// the anchor point. All of it is in canvas units (the canvas is 720 wide), y up.
/// </summary>
/// <remarks>
/// The element's <see cref="Transform"/> is kept in step: its local position is the pivot relative to
/// the parent's pivot, and the canvas's own transform scales canvas units to screen pixels, so an
/// element's world position is its pivot in screen pixels. Moving the transform (a tween does)
/// moves the anchored position with it.
/// </remarks>
public sealed class RectTransform : Component
{
    [SerializeField]
    private Vector2 _anchorMin = new(0.5f, 0.5f);

    [SerializeField]
    private Vector2 _anchorMax = new(0.5f, 0.5f);

    [SerializeField]
    private Vector2 _pivot = new(0.5f, 0.5f);

    [SerializeField]
    private Vector2 _sizeDelta = new(100f, 100f);

    [SerializeField]
    private Vector2 _anchoredPosition;

    [NonSerialized]
    private Vector2 _written;

    [NonSerialized]
    private bool _hasWritten;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            SyncFromTransform();
            _anchorMin = value;
            Apply();
        }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            SyncFromTransform();
            _anchorMax = value;
            Apply();
        }
    }

    /// <summary>The point of the box, as fractions of its size, that sits at the anchored position.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            SyncFromTransform();
            _pivot = value;
            Apply();
        }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            SyncFromTransform();
            _sizeDelta = value;
            Apply();
        }
    }

    public Vector2 AnchoredPosition
    {
        get
        {
            SyncFromTransform();
            return _anchoredPosition;
        }
        set
        {
            _anchoredPosition = value;
            _hasWritten = false;
            Apply();
        }
    }

    /// <summary>Both anchors at once.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        SyncFromTransform();
        _anchorMin = min;
        _anchorMax = max;
        Apply();
    }

    /// <summary>Stretches over the whole parent with no margin.</summary>
    public void StretchToParent()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        _hasWritten = false;
        Apply();
    }

    /// <summary>Sets the size while keeping the anchors; for point anchors this is the size delta itself.</summary>
    public void SetSize(Vector2 size)
    {
        SyncFromTransform();
        _sizeDelta = size - (ParentSize * (_anchorMax - _anchorMin));
        Apply();
    }

    public RectTransform? Parent => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>The root canvas this element is on, if any.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is { } c)
                {
                    found = c;
                }
            }

            return found;
        }
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            if (RootCanvas() is { } canvas)
            {
                return canvas.Size;
            }

            return ParentSize * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    /// <summary>The box in its own space: relative to the pivot, canvas units, y up.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            var pivot = RootCanvas() is not null ? new Vector2(0.5f) : _pivot;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The box in canvas units from the canvas's lower-left corner (the bounding box when turned).</summary>
    public Rect CanvasRect
    {
        get
        {
            var screen = ScreenRect;
            if (Canvas is not { } canvas)
            {
                return screen;
            }

            var min = canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y));
            var max = canvas.ScreenToCanvas(new Vector2(screen.XMax, screen.YMax));
            return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>The box in screen pixels, origin bottom-left, y up (the bounding box when turned).</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            GetWorldCorners(corners);
            var min = new Vector2(corners[0].X, corners[0].Y);
            var max = min;
            for (var i = 1; i < 4; i++)
            {
                var c = new Vector2(corners[i].X, corners[i].Y);
                min = Vector2.Min(min, c);
                max = Vector2.Max(max, c);
            }

            return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>Corners in world space (screen pixels for a canvas element): lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        var m = Transform.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0f), m);
    }

    /// <summary>A screen point in this box's own space (relative to the pivot, canvas units).</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        var local = Transform.InverseTransformPoint(new Vector3(screen.X, screen.Y, Transform.Position.Z));
        return new Vector2(local.X, local.Y);
    }

    public bool ContainsScreenPoint(Vector2 screen)
    {
        var p = ScreenToLocal(screen);
        var r = Rect;
        return p.X >= r.X && p.X <= r.XMax && p.Y >= r.Y && p.Y <= r.YMax;
    }

    /// <summary>Brings the transform in line with the layout (the canvas does this for every element each frame).</summary>
    public void Apply()
    {
        if (RootCanvas() is not null)
        {
            return;
        }

        SyncFromTransform();
        var target = AnchorReference() + _anchoredPosition;
        var current = Transform.LocalPosition;
        if (current.X != target.X || current.Y != target.Y)
        {
            Transform.LocalPosition = new Vector3(target.X, target.Y, current.Z);
        }

        _written = target;
        _hasWritten = true;
    }

    internal Vector2 ParentSize => Parent?.Size ?? Vector2.Zero;

    // Where the anchored position is measured from, in the parent's space (relative to its pivot).
    private Vector2 AnchorReference()
    {
        var parent = Parent;
        if (parent is null)
        {
            return Vector2.Zero;
        }

        var parentRect = parent.Rect;
        var size = new Vector2(parentRect.Width, parentRect.Height);
        var anchor = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        return new Vector2(parentRect.X, parentRect.Y) + (size * anchor);
    }

    // Something else (a tween, game code) moved the transform: carry the move into the anchored position.
    private void SyncFromTransform()
    {
        if (!_hasWritten)
        {
            return;
        }

        var local = Transform.LocalPosition;
        var moved = new Vector2(local.X, local.Y) - _written;
        if (moved != Vector2.Zero)
        {
            _anchoredPosition += moved;
            _written = new Vector2(local.X, local.Y);
        }
    }

    private Canvas? RootCanvas()
    {
        var canvas = GetComponent<Canvas>();
        return canvas is not null && Parent is null ? canvas : null;
    }

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        // Take any move of the source's transform that it has not folded in yet.
        var other = (RectTransform)source;
        other.SyncFromTransform();
        _anchoredPosition = other._anchoredPosition;
        _hasWritten = false;
    }
}
