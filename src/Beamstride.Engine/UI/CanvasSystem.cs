using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;

namespace Beamstride.Engine.UI;

/// <summary>
/// The scene's canvases: layout, draw lists, pointer hit-testing and event dispatch, selection,
/// and the text measurer.
/// </summary>
/// <remarks>
/// <para>Pointer events are dispatched once a frame by <see cref="ProcessInput"/>, in the scene's
/// early phase: after input, before any game <c>Update</c>, so listeners have run by the time game
/// code looks at the frame. (A canvas's own <c>Update</c> also asks, which does nothing once the
/// frame is dispatched.) Game code that must know whether the pointer is on the interface asks
/// <see cref="IsPointerOverUi"/> (a hit test at the pointer, no side effects) or
/// <see cref="PressStartedOnUi"/>.</para>
/// <para>As a late system it lays every canvas out again after the frame's late updates, so the
/// backend draws this frame's positions.</para>
/// </remarks>
public sealed class CanvasSystem : ILateUpdateSystem, IEarlyUpdateSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly PointerEventData _event = new();
    private int _inputFrame = -1;
    private int _layoutFrame = -1;
    private int _hoverFrame = -1;
    private Vector2 _hoverPosition;
    private Graphic? _hover;

    // The current press: what it went down on and which handlers it found there.
    private bool _pressActive;
    private Graphic? _pressHit;
    private IPointerUpHandler? _pressUp;
    private IPointerClickHandler? _pressClick;
    private IDragHandler? _pressDrag;
    private bool _dragging;

    public CanvasSystem(Scene scene)
    {
        Scene = scene;
    }

    public Scene Scene { get; }

    /// <summary>After the camera rig and other late systems.</summary>
    public int Order => 1000;

    public static CanvasSystem For(Scene scene) => scene.GetOrAddSystem(static s => new CanvasSystem(s));

    /// <summary>Font metrics for this scene's text; none uses <see cref="TextMetrics.DefaultMeasurer"/>.</summary>
    public ITextMeasurer? TextMeasurer { get; set; }

    /// <summary>
    /// Enabled canvases in drawing order: by sort order, then the order they were enabled. A nested
    /// canvas (see <see cref="Canvas.IsRoot"/>) is listed with an empty draw list; its elements are
    /// in the outer canvas's.
    /// </summary>
    public ReadOnlyItems<Canvas> Canvases => new(_canvases);

    /// <summary>The selected element (a focused text field), if any.</summary>
    public GameObject? Selected { get; private set; }

    /// <summary>The pointer event data of the last dispatch.</summary>
    public PointerEventData Pointer => _event;

    /// <summary>Whether the pointer is over a graphic that catches it, now.</summary>
    public bool IsPointerOverUi => Hover is not null;

    /// <summary>The topmost graphic under the pointer now, if any.</summary>
    public Graphic? Hover
    {
        get
        {
            var position = Scene.Input.PointerPosition;
            if (_hoverFrame != Scene.Clock.FrameCount || _hoverPosition != position)
            {
                EnsureLayout();
                _hover = Raycast(position);
                _hoverFrame = Scene.Clock.FrameCount;
                _hoverPosition = position;
            }

            return _hover;
        }
    }

    /// <summary>
    /// Whether the press now held (or ending this frame) went down on the interface, so game code
    /// that reacts to the pointer can leave it alone.
    /// </summary>
    public bool PressStartedOnUi
    {
        get
        {
            ProcessInput();
            return _pressActive ? _pressHit is not null : _lastPressOnUi;
        }
    }

    private bool _lastPressOnUi;

    public void Select(GameObject? target)
    {
        if (ReferenceEquals(Selected, target))
        {
            return;
        }

        var previous = Selected;
        Selected = target;
        if (previous.Exists())
        {
            var components = previous.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IDeselectHandler handler)
                {
                    Send(handler, static (h, _) => h.OnDeselect(), previous);
                }
            }
        }

        if (target.Exists())
        {
            var components = target.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is ISelectHandler handler)
                {
                    Send(handler, static (h, _) => h.OnSelect(), target);
                }
            }
        }
    }

    /// <summary>The topmost graphic that catches the pointer at a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        for (var c = _canvases.Count - 1; c >= 0; c--)
        {
            var canvas = _canvases[c];
            if (canvas.IsActiveAndEnabled && canvas.IsRoot && Visit(canvas.Transform, screen, null) is { } hit)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>Every graphic that catches the pointer at a screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screen, List<Graphic> results)
    {
        for (var c = _canvases.Count - 1; c >= 0; c--)
        {
            var canvas = _canvases[c];
            if (canvas.IsActiveAndEnabled && canvas.IsRoot)
            {
                Visit(canvas.Transform, screen, results);
            }
        }
    }

    /// <summary>
    /// Sends this frame's pointer events (once a frame, whoever asks first): press to the topmost
    /// element's down handler, movement to the drag handler found at the press, release to the up
    /// handler, and a click when the release is over the same click handler as the press.
    /// </summary>
    public void ProcessInput()
    {
        var frame = Scene.Clock.FrameCount;
        if (_inputFrame == frame)
        {
            return;
        }

        _inputFrame = frame;
        EnsureLayout();
        var input = Scene.Input;
        var position = input.PointerPosition;
        _event.Position = position;
        _event.Delta = input.PointerDelta;

        if (input.PointerDown && input.PointerUp && input.PointerHeld)
        {
            // Released the old press and pressed again within one frame.
            Release(position);
            Press(position);
            return;
        }

        if (input.PointerDown)
        {
            Press(position);
        }
        else if (_pressActive && input.PointerHeld && input.PointerDelta != Vector2.Zero)
        {
            Drag();
        }

        if (input.PointerUp)
        {
            Release(position);
        }
    }

    /// <summary>Pointer events go out before any game Update, so game code sees this frame's clicks.</summary>
    public void EarlyUpdate() => ProcessInput();

    public void LateUpdate()
    {
        LayoutAll();
        _layoutFrame = Scene.Clock.FrameCount;
        // Layout may have moved elements after the hover was asked for this frame.
        _hoverFrame = -1;
    }

    /// <summary>Lays out every canvas and refreshes their draw lists now.</summary>
    public void LayoutAll()
    {
        SortCanvases();
        foreach (var canvas in _canvases)
        {
            canvas.drawList.Clear();
            if (!canvas.IsActiveAndEnabled || !canvas.IsRoot)
            {
                continue;
            }

            canvas.FitToScreen();
            LayoutNode(canvas.Transform, 1f, canvas.drawList, isRoot: true);
        }
    }

    internal void Add(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
            SortCanvases();
        }
    }

    internal void Remove(Canvas canvas) => _canvases.Remove(canvas);

    private void EnsureLayout()
    {
        var frame = Scene.Clock.FrameCount;
        if (_layoutFrame != frame)
        {
            LayoutAll();
            _layoutFrame = frame;
        }
    }

    private void SortCanvases()
    {
        // Insertion sort: stable and allocation-free; the list is short and nearly always sorted.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var item = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > item.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = item;
        }
    }

    private static void LayoutNode(Transform node, float alpha, List<Graphic> drawList, bool isRoot)
    {
        var obj = node.GameObject;
        if (!obj.ActiveSelf)
        {
            return;
        }

        if (!isRoot)
        {
            obj.GetComponent<RectTransform>()?.Apply();
        }

        var group = obj.GetComponent<CanvasGroup>();
        if (group is not null && group.IsActiveAndEnabled)
        {
            alpha *= group.Alpha;
        }

        var graphic = obj.GetComponent<Graphic>();
        if (graphic is not null && graphic.IsActiveAndEnabled)
        {
            graphic.inheritedAlpha = alpha;
            drawList.Add(graphic);
        }

        if (obj.GetComponent<GridLayout>() is { IsActiveAndEnabled: true } grid)
        {
            grid.Apply();
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            LayoutNode(children[i], alpha, drawList, isRoot: false);
        }
    }

    // Topmost first: later siblings and children are drawn over earlier ones and their parents.
    private static Graphic? Visit(Transform node, Vector2 screen, List<Graphic>? all)
    {
        var obj = node.GameObject;
        if (!obj.ActiveSelf)
        {
            return null;
        }

        var group = obj.GetComponent<CanvasGroup>();
        if (group is not null && group.IsActiveAndEnabled && !group.BlocksRaycasts)
        {
            return null;
        }

        var children = node.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = Visit(children[i], screen, all);
            if (hit is not null && all is null)
            {
                return hit;
            }
        }

        var graphic = obj.GetComponent<Graphic>();
        if (graphic is not null && graphic.IsActiveAndEnabled && graphic.RaycastTarget &&
            graphic.RectTransform.ContainsScreenPoint(screen))
        {
            all?.Add(graphic);
            return graphic;
        }

        return null;
    }

    // The nearest enabled component implementing T on the hit object or above it.
    private static T? FindHandler<T>(Graphic? hit) where T : class
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T handler && (components[i] is not Behaviour b || b.IsActiveAndEnabled))
                {
                    return handler;
                }
            }

            if (t.GameObject.GetComponent<Canvas>() is not null && t.Parent?.GameObject.GetComponent<RectTransform>() is null)
            {
                break;
            }
        }

        return null;
    }

    private void Press(Vector2 position)
    {
        var hit = Raycast(position);
        _pressActive = true;
        _pressHit = hit;
        _lastPressOnUi = hit is not null;
        _dragging = false;
        _event.PressPosition = position;
        _event.Hit = hit;
        _event.PressHit = hit;
        _event.IsDragging = false;
        _event.Used = false;

        _pressUp = FindHandler<IPointerUpHandler>(hit);
        _pressClick = FindHandler<IPointerClickHandler>(hit);
        _pressDrag = FindHandler<IDragHandler>(hit);

        // A press elsewhere takes the selection away from a focused field.
        var selectable = FindHandler<ISelectHandler>(hit) as Component;
        if (!ReferenceEquals(selectable?.GameObject, Selected))
        {
            Select(null);
        }

        if (FindHandler<IPointerDownHandler>(hit) is { } down)
        {
            Send(down, static (h, e) => h.OnPointerDown(e), hit?.GameObject);
        }
    }

    private void Drag()
    {
        if (_pressDrag is null)
        {
            return;
        }

        _event.Hit = Raycast(_event.Position);
        _event.Used = false;
        if (!_dragging)
        {
            _dragging = true;
            _event.IsDragging = true;
            if (_pressDrag is IBeginDragHandler begin)
            {
                Send(begin, static (h, e) => h.OnBeginDrag(e), _pressHit?.GameObject);
            }
        }

        Send(_pressDrag, static (h, e) => h.OnDrag(e), _pressHit?.GameObject);
    }

    private void Release(Vector2 position)
    {
        if (!_pressActive)
        {
            return;
        }

        var hit = Raycast(position);
        _event.Hit = hit;
        _event.Used = false;
        if (_pressUp is { } up)
        {
            Send(up, static (h, e) => h.OnPointerUp(e), _pressHit?.GameObject);
        }

        if (_dragging && _pressDrag is IEndDragHandler end)
        {
            Send(end, static (h, e) => h.OnEndDrag(e), _pressHit?.GameObject);
        }

        var click = FindHandler<IPointerClickHandler>(hit);
        if (click is not null && ReferenceEquals(click, _pressClick))
        {
            Send(click, static (h, e) => h.OnPointerClick(e), hit?.GameObject);
        }

        _pressActive = false;
        _pressHit = null;
        _pressUp = null;
        _pressClick = null;
        _pressDrag = null;
        _dragging = false;
        _event.IsDragging = false;
    }

    // Static callbacks with the handler passed in, so sending an event allocates nothing.
    private void Send<T>(T handler, Action<T, PointerEventData> call, GameObject? target)
    {
        try
        {
            call(handler, _event);
        }
        catch (Exception e)
        {
            Scene.ReportException(e, $"pointer handler on '{target?.Name}'");
        }
    }
}
