using System.Numerics;

namespace Beamstride.Engine.Input;

/// <summary>Keys the game and its tools may ask for.</summary>
public enum Key
{
    None,
    Escape,
    Space,
    Enter,
    Backspace,
    Tab,
    Left,
    Right,
    Up,
    Down,
    LeftAlt,
    RightAlt,
    LeftShift,
    LeftControl,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
}

/// <summary>
/// The primary pointer (mouse or touch) and the keyboard, as seen by one frame. Hosts queue events
/// between frames; a press and a release that arrive within one frame both count, so a quick tap is
/// never lost. Positions are screen pixels with the origin at the bottom left and y up.
/// </summary>
public sealed class InputState
{
    private readonly Queue<PointerEvent> _pointerEvents = new();
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _pressedThisFrame = new();
    private readonly HashSet<Key> _releasedThisFrame = new();
    private readonly Queue<(Key Key, bool Down)> _keyEvents = new();
    private readonly Queue<char> _typed = new();
    private bool _pointerHeld;
    private Vector2 _pendingPosition;

    public bool PointerDown { get; private set; }

    public bool PointerHeld => _pointerHeld;

    public bool PointerUp { get; private set; }

    public Vector2 PointerPosition { get; private set; }

    /// <summary>Where this frame's press happened (a frame can hold a release at one point and a press at another).</summary>
    public Vector2 PointerDownPosition { get; private set; }

    /// <summary>Where this frame's release happened.</summary>
    public Vector2 PointerUpPosition { get; private set; }

    /// <summary>Movement of the pointer since the last frame, in screen pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Presses seen since the scene started.</summary>
    public int PointerPressCount { get; private set; }

    /// <summary>Characters typed this frame, for text fields.</summary>
    public string TypedText { get; private set; } = string.Empty;

    public bool GetKey(Key key) => _held.Contains(key);

    public bool GetKeyDown(Key key) => _pressedThisFrame.Contains(key);

    public bool GetKeyUp(Key key) => _releasedThisFrame.Contains(key);

    // ---- host side -----------------------------------------------------------------------

    /// <summary>Told of every event a frame takes in (a session recorder); none by default.</summary>
    public IInputObserver? Observer { get; set; }

    public void QueuePointerPress(Vector2 position) => _pointerEvents.Enqueue(new PointerEvent(PointerEventKind.Press, position));

    public void QueuePointerRelease(Vector2 position) => _pointerEvents.Enqueue(new PointerEvent(PointerEventKind.Release, position));

    public void QueuePointerMove(Vector2 position) => _pointerEvents.Enqueue(new PointerEvent(PointerEventKind.Move, position));

    public void QueueKey(Key key, bool down) => _keyEvents.Enqueue((key, down));

    public void QueueTypedChar(char c) => _typed.Enqueue(c);

    /// <summary>Applies the queued events; called by the scene at the start of each frame.</summary>
    internal void BeginFrame()
    {
        PointerDown = false;
        PointerUp = false;
        var previous = PointerPosition;
        var position = _pendingPosition;
        while (_pointerEvents.TryDequeue(out var e))
        {
            Observer?.OnPointer((PointerAction)e.Kind, e.Position);
            position = e.Position;
            switch (e.Kind)
            {
                case PointerEventKind.Press when !_pointerHeld:
                    _pointerHeld = true;
                    PointerDown = true;
                    PointerDownPosition = e.Position;
                    PointerPressCount++;
                    break;
                case PointerEventKind.Release when _pointerHeld:
                    _pointerHeld = false;
                    PointerUp = true;
                    PointerUpPosition = e.Position;
                    break;
            }
        }

        _pendingPosition = position;
        PointerPosition = position;
        PointerDelta = position - previous;

        _pressedThisFrame.Clear();
        _releasedThisFrame.Clear();
        while (_keyEvents.TryDequeue(out var k))
        {
            Observer?.OnKey(k.Key, k.Down);
            if (k.Down && _held.Add(k.Key))
            {
                _pressedThisFrame.Add(k.Key);
            }
            else if (!k.Down && _held.Remove(k.Key))
            {
                _releasedThisFrame.Add(k.Key);
            }
        }

        if (Observer is { } observer)
        {
            foreach (var c in _typed)
            {
                observer.OnTypedChar(c);
            }
        }

        TypedText = _typed.Count == 0 ? string.Empty : new string(_typed.ToArray());
        _typed.Clear();
    }

    // The same numbers as PointerAction, which observers are told.
    private enum PointerEventKind : byte
    {
        Press = PointerAction.Press,
        Release = PointerAction.Release,
        Move = PointerAction.Move,
    }

    private readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position);
}
