using Beamstride.Engine.Diagnostics;

namespace Beamstride.Desktop;

/// <summary>How the desktop window is opened and run.</summary>
public sealed record DesktopOptions
{
    public string Title { get; init; } = "Beamstride";

    /// <summary>Initial window size in screen pixels; the player may resize it afterwards.</summary>
    public int WindowWidth { get; init; } = 540;

    public int WindowHeight { get; init; } = 960;

    /// <summary>Where the last frame is written as a PNG when <see cref="DesktopHost.Run"/> returns.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Stop after this many frames; none runs until the window closes.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Where the host reports what it found (font, audio device); a new log when not given.</summary>
    public EngineLog? Log { get; init; }

    /// <summary>Open the audio device (off for tools that only draw).</summary>
    public bool OpenAudio { get; init; } = true;

    /// <summary>Show the frame-rate overlay from the start (F3 toggles it).</summary>
    public bool ShowOverlay { get; init; }

    /// <summary>A TrueType file to draw text with instead of the one found on the system.</summary>
    public string? FontPath { get; init; }

    /// <summary>Start in borderless full screen (F11 switches back).</summary>
    public bool FullScreen { get; init; }

    /// <summary>
    /// Ignore the frame rate and vertical sync the game asks for and draw as fast as the machine
    /// allows (benchmarks measure the window's own cost this way).
    /// </summary>
    public bool Uncapped { get; init; }

    /// <summary>
    /// Where each frame's input and length come from instead of the mouse, the keyboard and the
    /// clock: a recorded session played again in the window. None for a normal session.
    /// </summary>
    public IFrameSource? FrameSource { get; init; }
}

/// <summary>Feeds each frame's input and says how long the frame is: what a replay in the window uses instead of the devices.</summary>
public interface IFrameSource
{
    /// <summary>Queues the next frame's input on <paramref name="scene"/> and returns the frame's length in seconds.</summary>
    float NextFrame(Beamstride.Engine.Core.Scene scene);
}
