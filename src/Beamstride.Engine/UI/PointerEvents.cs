using System.Numerics;
using Beamstride.Engine.Core;

namespace Beamstride.Engine.UI;

/// <summary>The pointer as the interface sees it during one event. One instance is reused; copy what you keep.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels, origin bottom-left, y up.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The topmost graphic under the pointer when the event was sent.</summary>
    public Graphic? Hit { get; internal set; }

    /// <summary>The graphic that the current press went down on.</summary>
    public Graphic? PressHit { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>A handler sets this to say the event has been dealt with.</summary>
    public bool Used { get; set; }
}

/// <summary>Gets the press on the topmost element under the pointer (or its nearest ancestor that has a handler).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>Gets the release of a press that went down on it, wherever the pointer is by then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Gets a click: a press and a release both over it.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>Gets every frame's movement of a press that went down on it.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>Told when it becomes the selected element (a focused text field).</summary>
public interface ISelectHandler
{
    void OnSelect();
}

/// <summary>Told when another press takes the selection away.</summary>
public interface IDeselectHandler
{
    void OnDeselect();
}

/// <summary>A list of listeners; each runs even when an earlier one throws (the fault is reported to the scene).</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Runs every listener; a fault is reported as "<paramref name="what"/> of <paramref name="owner"/>" (built only then).</summary>
    public void Invoke(Scene? scene, object? owner, string what)
    {
        // Index by count at start: a listener may add or remove others.
        for (var i = 0; i < _listeners.Count; i++)
        {
            try
            {
                _listeners[i]();
            }
            catch (Exception e) when (scene is not null)
            {
                scene.ReportException(e, $"{what} of {owner}");
            }
        }
    }
}

/// <summary>Listeners with one argument (a slider's value, a text field's text).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value, Scene? scene, object? owner, string what)
    {
        for (var i = 0; i < _listeners.Count; i++)
        {
            try
            {
                _listeners[i](value);
            }
            catch (Exception e) when (scene is not null)
            {
                scene.ReportException(e, $"{what} of {owner}");
            }
        }
    }
}
