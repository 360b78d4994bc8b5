using Beamstride.Engine.Mathematics;

namespace Beamstride.Engine.Rendering;

public enum ScreenOrientation
{
    Portrait,
    Landscape,
}

/// <summary>
/// The game's screen as the host reports it, and what the game asks of it. Sizes are in the
/// engine's screen pixels: the game's render area, not the window around it.
/// </summary>
public sealed class ScreenInfo
{
    public int Width { get; private set; } = 720;

    public int Height { get; private set; } = 1280;

    /// <summary>The part of the screen not covered by notches or rounded corners; all of it on the desktop.</summary>
    public Rect SafeArea { get; private set; } = new(0, 0, 720, 1280);

    public ScreenOrientation Orientation => Width > Height ? ScreenOrientation.Landscape : ScreenOrientation.Portrait;

    /// <summary>Frames per second the game asks for; 0 or less leaves it to the host.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Vertical sync intervals; 0 turns it off.</summary>
    public int VSyncCount { get; set; }

    /// <summary>The render resolution the game asked for, if any.</summary>
    public (int Width, int Height)? RequestedResolution { get; private set; }

    /// <summary>Raised after the host reports a new size, safe area or orientation.</summary>
    public event Action? Changed;

    /// <summary>Asks the host to render at this size; the host scales the picture to its window.</summary>
    public void SetResolution(int width, int height)
    {
        RequestedResolution = (Math.Max(1, width), Math.Max(1, height));
    }

    /// <summary>Host side: the screen now has this size and safe area.</summary>
    /// <summary>Whether the window has the keyboard focus; always true without a window.</summary>
    public bool IsFocused { get; private set; } = true;

    /// <summary>The host says whether its window has the focus (the game pauses a run when it goes).</summary>
    public void ReportFocus(bool focused) => IsFocused = focused;

    public void Report(int width, int height, Rect? safeArea = null)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var area = safeArea ?? new Rect(0, 0, width, height);
        if (width == Width && height == Height && area == SafeArea)
        {
            return;
        }

        Width = width;
        Height = height;
        SafeArea = area;
        Changed?.Invoke();
    }
}
