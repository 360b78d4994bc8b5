using System.Numerics;
using Beamstride.Desktop.Hosting;
using Beamstride.Engine.Input;
using Raylib_cs;

namespace Beamstride.Desktop.Input;

/// <summary>
/// Carries one frame of window input to the engine: the left mouse button (touch screens arrive as
/// it too) as the primary pointer in the engine's screen pixels, and the keyboard.
/// </summary>
internal sealed class DesktopInput
{
    private readonly List<KeyboardKey> _pressedThisFrame = new(8);
    private readonly List<KeyboardKey> _held = new(8);
    private bool _pointerHeld;
    private Vector2 _lastWindowPosition = new(float.NaN);

    /// <summary>True when every press is seen (see <see cref="PointerButtonHook"/>); false when only polled edges are.</summary>
    public bool SeesEveryPress => PointerButtonHook.Installed;

    /// <summary>Key presses handed to the engine since the window opened (keys it knows only).</summary>
    public int KeyPresses { get; private set; }

    /// <summary>Keys that went down since the last frame, in order; the host reads its own shortcuts here.</summary>
    public IReadOnlyList<KeyboardKey> PressedThisFrame => _pressedThisFrame;

    public void Feed(InputState input, WindowRect area, int renderWidth, int renderHeight)
    {
        FeedPointer(input, area, renderWidth, renderHeight);
        FeedKeyboard(input);
    }

    private void FeedPointer(InputState input, WindowRect area, int renderWidth, int renderHeight)
    {
        if (PointerButtonHook.Installed)
        {
            while (PointerButtonHook.TryDequeue(out var e))
            {
                if (e.Button == (int)MouseButton.Left)
                {
                    Button(input, e.Down, e.Position, area, renderWidth, renderHeight);
                }
            }
        }
        else
        {
            var position = Raylib.GetMousePosition();
            if (Raylib.IsMouseButtonPressed(MouseButton.Left))
            {
                Button(input, true, position, area, renderWidth, renderHeight);
            }

            if (Raylib.IsMouseButtonReleased(MouseButton.Left))
            {
                Button(input, false, position, area, renderWidth, renderHeight);
            }
        }

        var now = Raylib.GetMousePosition();
        if (now != _lastWindowPosition)
        {
            _lastWindowPosition = now;
            input.QueuePointerMove(Letterbox.WindowToScreenClamped(now, area, renderWidth, renderHeight));
        }
    }

    private void Button(InputState input, bool down, Vector2 window, WindowRect area, int renderWidth, int renderHeight)
    {
        if (down)
        {
            // A press on the bars beside the game is not a touch of the game's screen.
            if (_pointerHeld || !area.Contains(window))
            {
                return;
            }

            _pointerHeld = true;
            input.QueuePointerPress(Letterbox.WindowToScreen(window, area, renderWidth, renderHeight));
        }
        else if (_pointerHeld)
        {
            _pointerHeld = false;
            input.QueuePointerRelease(Letterbox.WindowToScreenClamped(window, area, renderWidth, renderHeight));
        }
    }

    private void FeedKeyboard(InputState input)
    {
        _pressedThisFrame.Clear();

        // Releases first: a key pressed again within the same frame then reads as held.
        for (var i = _held.Count - 1; i >= 0; i--)
        {
            if (Raylib.IsKeyUp(_held[i]))
            {
                var key = KeyMap.ToEngine(_held[i]);
                if (key != Key.None)
                {
                    input.QueueKey(key, false);
                }

                _held.RemoveAt(i);
            }
        }

        // Raylib queues presses, so a key tapped between two frames still arrives.
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            var raylibKey = (KeyboardKey)code;
            _pressedThisFrame.Add(raylibKey);
            var key = KeyMap.ToEngine(raylibKey);
            if (key != Key.None)
            {
                input.QueueKey(key, true);
                KeyPresses++;
            }

            if (!_held.Contains(raylibKey))
            {
                _held.Add(raylibKey);
            }
        }

        int c;
        while ((c = Raylib.GetCharPressed()) != 0)
        {
            if (c <= char.MaxValue)
            {
                input.QueueTypedChar((char)c);
            }
            else if (c <= 0x10FFFF)
            {
                var units = char.ConvertFromUtf32(c);
                input.QueueTypedChar(units[0]);
                input.QueueTypedChar(units[1]);
            }
        }
    }
}
