using System.Numerics;

namespace Beamstride.Desktop.Hosting;

/// <summary>A rectangle of the window in window pixels, origin at the top left, y down (as the window system counts).</summary>
public readonly record struct WindowRect(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public bool Contains(Vector2 point) =>
        point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;
}

/// <summary>
/// Where the game's portrait screen sits in a window of any shape, how large its picture is rendered,
/// and how window positions map to the engine's screen pixels (origin bottom left, y up).
/// </summary>
public static class Letterbox
{
    /// <summary>The picture follows the window up to this width over height; wider windows get bars.</summary>
    public const float WidestFollowedAspect = 3f / 4f;

    /// <summary>Width over height of the area shown between bars when the window is too wide.</summary>
    public const float BarredAspect = 9f / 16f;

    /// <summary>The render width used when the game has not asked for a resolution.</summary>
    public const int DefaultRenderWidth = 720;

    /// <summary>Keeps a very tall window from asking for a texture larger than any GPU offers.</summary>
    public const int MaxRenderSide = 4096;

    /// <summary>The game's area in a window of this size: all of it while it is portrait enough, else a centred 9:16 column.</summary>
    public static WindowRect GameArea(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
        {
            // Minimised windows report nothing; there is nowhere to draw.
            return new WindowRect(0, 0, 0, 0);
        }

        // Integer comparison so that exactly 3:4 follows the window rather than depending on rounding.
        if ((long)windowWidth * 4 <= (long)windowHeight * 3)
        {
            return new WindowRect(0, 0, windowWidth, windowHeight);
        }

        var width = Math.Clamp((int)MathF.Round(windowHeight * BarredAspect), 1, windowWidth);
        return new WindowRect((windowWidth - width) / 2, 0, width, windowHeight);
    }

    /// <summary>
    /// The off-screen picture's size: the width the game asked for (720 by default) and the height
    /// that gives the game area's shape, so nothing is stretched when it is scaled into the window.
    /// </summary>
    public static (int Width, int Height) RenderSize(WindowRect area, (int Width, int Height)? requested)
    {
        var width = Math.Clamp(requested?.Width ?? DefaultRenderWidth, 1, MaxRenderSide);
        if (area.IsEmpty)
        {
            var askedHeight = requested?.Height ?? (int)MathF.Round(width / BarredAspect);
            return (width, Math.Clamp(askedHeight, 1, MaxRenderSide));
        }

        var height = (int)MathF.Round(width * (float)area.Height / area.Width);
        if (height > MaxRenderSide)
        {
            // Keep the shape: shrink the width with the height.
            width = Math.Max(1, (int)MathF.Round(width * (float)MaxRenderSide / height));
            height = MaxRenderSide;
        }

        return (width, Math.Max(1, height));
    }

    /// <summary>A window position (top-left origin, y down) in the engine's screen pixels (bottom-left origin, y up).</summary>
    public static Vector2 WindowToScreen(Vector2 window, WindowRect area, int renderWidth, int renderHeight)
    {
        if (area.IsEmpty)
        {
            return Vector2.Zero;
        }

        var x = (window.X - area.X) * renderWidth / area.Width;
        var y = (area.Y + area.Height - window.Y) * renderHeight / area.Height;
        return new Vector2(x, y);
    }

    /// <summary>Like <see cref="WindowToScreen"/>, held inside the screen (a finger cannot leave the phone).</summary>
    public static Vector2 WindowToScreenClamped(Vector2 window, WindowRect area, int renderWidth, int renderHeight)
    {
        var p = WindowToScreen(window, area, renderWidth, renderHeight);
        return new Vector2(Math.Clamp(p.X, 0f, renderWidth), Math.Clamp(p.Y, 0f, renderHeight));
    }

    /// <summary>The inverse of <see cref="WindowToScreen"/>: where an engine screen point shows in the window.</summary>
    public static Vector2 ScreenToWindow(Vector2 screen, WindowRect area, int renderWidth, int renderHeight)
    {
        if (renderWidth <= 0 || renderHeight <= 0)
        {
            return new Vector2(area.X, area.Y);
        }

        var x = area.X + (screen.X * area.Width / renderWidth);
        var y = area.Y + area.Height - (screen.Y * area.Height / renderHeight);
        return new Vector2(x, y);
    }
}
