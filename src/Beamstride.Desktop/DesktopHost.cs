using System.Diagnostics;
using System.Numerics;
using Beamstride.Desktop.Audio;
using Beamstride.Desktop.Diagnostics;
using Beamstride.Desktop.Hosting;
using Beamstride.Desktop.Input;
using Beamstride.Desktop.Rendering;
using Beamstride.Desktop.Text;
using Beamstride.Engine.Audio;
using Beamstride.Engine.Core;
using Beamstride.Engine.Diagnostics;
using Beamstride.Engine.Hosting;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.UI;
using Raylib_cs;

namespace Beamstride.Desktop;

/// <summary>
/// The real window: opens it and the audio device, runs a scene in it frame by frame (window input
/// in, the scene drawn into an off-screen picture of the game's resolution, that picture scaled into
/// the window between bars), and closes everything again. One host at a time: Raylib has one window.
/// </summary>
/// <example>
/// <code>
/// using var host = DesktopHost.Open(new DesktopOptions { Log = log });
/// var scene = new Scene(new SceneOptions { Log = log, AudioOutput = host.Audio });
/// DemoScene.Build(scene);
/// host.Run(scene);
/// host.Summarize(scene).WriteTo("stats.json");
/// </code>
/// </example>
public sealed class DesktopHost : IDisposable
{
    private static bool s_open;

    private readonly DesktopOptions _options;
    private MouseCursor _cursor = MouseCursor.Default;
    private readonly DesktopInput _input = new();
    private readonly SceneRenderer _renderer;
    private readonly StatsOverlay _overlay;
    private readonly TargetPresenter _presenter = new();
    private readonly RaylibAudioOutput? _device;
    private readonly Action _render;
    private RenderTexture2D _target;
    private bool _hasTarget;
    private Scene? _scene;
    private int _appliedFrameRate = int.MinValue;
    private int _appliedVSync = int.MinValue;
    private bool _screenshotRequested;
    private bool _disposed;
    private long _realTicks;
    private int _screenshotsSaved;

    private DesktopHost(DesktopOptions options, EngineLog log)
    {
        _options = options;
        Log = log;
        _render = RenderIntoTarget;

        var hookProblem = PointerButtonHook.TryInstall();
        if (hookProblem is not null)
        {
            log.Info($"Pointer: reading Raylib's polled button state ({hookProblem}); a press and release between two frames may be missed.");
        }

        Font = LoadFont(options, log);
        _renderer = new SceneRenderer(Font);
        if (!_renderer.ProgramsValid)
        {
            log.Error("Rendering: a shader did not compile on this GPU; meshes will not look right.");
        }

        _overlay = new StatsOverlay(Font);
        _overlay.Visible = options.ShowOverlay;

        if (options.OpenAudio)
        {
            // Raylib reports a missing device in several lines of its own; ours is the one that counts.
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            AlsaMessages.Silence();
            _device = RaylibAudioOutput.TryOpen();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }

        if (_device is not null)
        {
            Audio = _device;
        }
        else
        {
            Audio = new SilentAudioOutput();
            log.Info(options.OpenAudio ? "Audio: no audio device could be opened; the game runs silent." : "Audio: not opened; the game runs silent.");
        }
    }

    public EngineLog Log { get; }

    /// <summary>The audio device, or a silent stand-in when there is none. Build the scene with it.</summary>
    public IAudioOutput Audio { get; }

    public bool HasAudioDevice => _device is not null;

    /// <summary>The font text is drawn and measured with.</summary>
    public FontAtlas Font { get; }

    /// <summary>True when every mouse press reaches the game, even one released before the next frame.</summary>
    public bool SeesEveryPress => _input.SeesEveryPress;

    /// <summary>Frames, presses, live objects and allocation, fed every frame by <see cref="Run"/>.</summary>
    public RunStatistics Statistics { get; } = new();

    /// <summary>Managed bytes allocated while drawing the scene, over every frame so far (the rest of a frame's bytes are the game's).</summary>
    public long RenderAllocatedBytes { get; private set; }

    /// <summary>What the renderer did in the last frame.</summary>
    public RenderStats RenderStats => _renderer.Stats;

    /// <summary>The game's area in the window in window pixels, as of the last frame.</summary>
    public WindowRect GameArea { get; private set; }

    /// <summary>The off-screen picture's size (the engine's screen size) as of the last frame.</summary>
    public (int Width, int Height) RenderSize { get; private set; } = (Letterbox.DefaultRenderWidth, 1280);

    public bool OverlayVisible
    {
        get => _overlay.Visible;
        set => _overlay.Visible = value;
    }

    /// <summary>Opens the window and the audio device. Throws when there is no display to open a window on.</summary>
    public static DesktopHost Open(DesktopOptions? options = null)
    {
        options ??= new DesktopOptions();
        if (s_open)
        {
            throw new InvalidOperationException("A desktop window is already open; Raylib has only one.");
        }

        var log = options.Log ?? new EngineLog();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Math.Max(1, options.WindowWidth), Math.Max(1, options.WindowHeight), options.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (is there a display?).");
        }

        s_open = true;
        if (options.FullScreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        // Escape belongs to the game (back buttons), not to Raylib's quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);

        // The loading screen's sky at once, rather than black while the font, the programs and the
        // audio device are set up.
        var sky = new LoadingLook().SkyBottom;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color((byte)(sky.R * 255f), (byte)(sky.G * 255f), (byte)(sky.B * 255f), (byte)255));
        Raylib.EndDrawing();
        try
        {
            return new DesktopHost(options, log);
        }
        catch
        {
            Raylib.CloseWindow();
            s_open = false;
            throw;
        }
    }

    /// <summary>
    /// Runs <paramref name="scene"/> until the window closes, the frame limit passes or
    /// <paramref name="stopWhen"/> (asked after each frame) says so, calling
    /// <paramref name="onFrameEnd"/> after each frame is shown. Saves the scene's settings and writes
    /// the screenshot asked for in the options before returning. Returns the process exit code (0).
    /// </summary>
    public int Run(Scene scene, Action<Scene>? onFrameEnd = null, Func<Scene, bool>? stopWhen = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _scene = scene;
        CanvasSystem.For(scene).TextMeasurer = Font;
        var clock = Stopwatch.StartNew();
        var frames = 0;
        try
        {
            while (!Raylib.WindowShouldClose() && !scene.IsQuitRequested && (_options.MaxFrames is not { } max || frames < max))
            {
                Frame(scene, frames);
                onFrameEnd?.Invoke(scene);
                frames++;
                if (stopWhen?.Invoke(scene) == true)
                {
                    break;
                }
            }
        }
        finally
        {
            // The window is closing (or the session is over): nothing the scene keeps may stay in memory.
            scene.Settings.Save();
            _realTicks += clock.ElapsedTicks;
            if (_options.ScreenshotPath is { } path)
            {
                SaveScreenshot(path);
            }
        }

        return 0;
    }

    private void Frame(Scene scene, int index)
    {
        var started = Stopwatch.GetTimestamp();
        var area = Letterbox.GameArea(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var size = Letterbox.RenderSize(area, scene.Screen.RequestedResolution);
        GameArea = area;
        RenderSize = size;
        EnsureTarget(size.Width, size.Height);

        float dt;
        if (_options.FrameSource is { } frames)
        {
            // A replay: the recording gives the input and the frame's length; the devices are not read.
            scene.Screen.Report(size.Width, size.Height, new Rect(0f, 0f, size.Width, size.Height));
            ApplyPacing(scene);
            dt = frames.NextFrame(scene);
        }
        else
        {
            _input.Feed(scene.Input, area, size.Width, size.Height);
            scene.Screen.ReportFocus(Raylib.IsWindowFocused());
            ShowCursorFor(area);
            HandleShortcuts();
            scene.Screen.Report(size.Width, size.Height, new Rect(0f, 0f, size.Width, size.Height));
            ApplyPacing(scene);
            dt = index == 0 ? 1f / 60f : Math.Clamp(Raylib.GetFrameTime(), 0f, 0.25f);
        }

        // A minimised window shows nothing: the scene goes on, the picture waits.
        scene.Step(dt, Raylib.IsWindowMinimized() ? null : _render);
        scene.Audio.Output.Advance(dt);

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        if (!area.IsEmpty && _hasTarget)
        {
            _presenter.Present(_target, area);
        }

        // The frame's work: input, update, drawing and scaling, without the wait for the next frame.
        var work = Stopwatch.GetTimestamp() - started;
        _overlay.Draw(scene, _renderer.Stats, area, _renderer);
        Raylib.EndDrawing();

        // The frame's whole time: presenting and the wait for the frame rate (both inside EndDrawing) included.
        var whole = Stopwatch.GetTimestamp() - started;
        _overlay.AddFrame(whole, work);
        Statistics.AfterFrame(scene, whole * 1000.0 / Stopwatch.Frequency);

        if (_screenshotRequested)
        {
            _screenshotRequested = false;
            var path = ScreenshotFiles.NextPath(DateTime.Now, ScreenshotFiles.PicturesFolder(), ScreenshotFiles.FallbackFolder());
            if (SaveScreenshot(path))
            {
                _screenshotsSaved++;
                Log.Info($"Screenshot saved: {path}");
            }
        }
    }

    private void RenderIntoTarget()
    {
        if (_scene is null || !_hasTarget)
        {
            return;
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        Raylib.BeginTextureMode(_target);
        _renderer.Render(_scene, _target.Texture.Width, _target.Texture.Height);
        Raylib.EndTextureMode();
        RenderAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private void EnsureTarget(int width, int height)
    {
        if (_hasTarget && _target.Texture.Width == width && _target.Texture.Height == height)
        {
            return;
        }

        if (_hasTarget)
        {
            Raylib.UnloadRenderTexture(_target);
        }

        _target = Raylib.LoadRenderTexture(width, height);
        _hasTarget = _target.Id != 0;
        if (_hasTarget)
        {
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }
        else
        {
            Log.Error($"Rendering: could not make a {width}x{height} picture to draw into.");
        }
    }

    // Over the play area the pointer is the player's finger; over the bars beside it, the usual arrow.
    private void ShowCursorFor(WindowRect area)
    {
        var mouse = Raylib.GetMousePosition();
        var overPlay = mouse.X >= area.X && mouse.X < area.X + area.Width && mouse.Y >= area.Y && mouse.Y < area.Y + area.Height;
        var cursor = overPlay ? MouseCursor.PointingHand : MouseCursor.Default;
        if (cursor != _cursor)
        {
            _cursor = cursor;
            Raylib.SetMouseCursor(cursor);
        }
    }

    private void HandleShortcuts()
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        foreach (var key in _input.PressedThisFrame)
        {
            switch (key)
            {
                case KeyboardKey.F11:
                case KeyboardKey.Enter or KeyboardKey.KpEnter when alt:
                    // Borderless full screen keeps the desktop's video mode, so switching is quick and safe.
                    Raylib.ToggleBorderlessWindowed();
                    break;
                case KeyboardKey.F12:
                    _screenshotRequested = true;
                    break;
                case KeyboardKey.F3:
                    _overlay.Visible = !_overlay.Visible;
                    break;
            }
        }
    }

    private void ApplyPacing(Scene scene)
    {
        var rate = _options.Uncapped ? 0 : Math.Max(0, scene.Screen.TargetFrameRate);
        if (rate != _appliedFrameRate)
        {
            _appliedFrameRate = rate;
            Raylib.SetTargetFPS(rate);
        }

        var vsync = _options.Uncapped ? 0 : Math.Max(0, scene.Screen.VSyncCount);
        if (vsync != _appliedVSync)
        {
            _appliedVSync = vsync;
            if (vsync > 0)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }
    }

    /// <summary>Writes the last frame the game drew (its own resolution, without the bars) as a PNG.</summary>
    /// <summary>Gives the window the game's icon (RGBA, rows from the bottom up, as the engine keeps pictures).</summary>
    public unsafe void SetIcon(Beamstride.Engine.Rendering.Texture2D icon)
    {
        ArgumentNullException.ThrowIfNull(icon);
        var rowBytes = icon.Width * 4;
        var topDown = new byte[icon.Pixels.Length];
        for (var y = 0; y < icon.Height; y++)
        {
            Buffer.BlockCopy(icon.Pixels, (icon.Height - 1 - y) * rowBytes, topDown, y * rowBytes, rowBytes);
        }

        fixed (byte* pixels = topDown)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = icon.Width,
                Height = icon.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Raylib.SetWindowIcon(image);
        }

        HasIcon = true;
    }

    /// <summary>True once the game gave the window its icon.</summary>
    public bool HasIcon { get; private set; }

    public unsafe bool SaveScreenshot(string path)
    {
        if (!_hasTarget)
        {
            Log.Warning($"Screenshot: nothing has been drawn yet, so '{path}' was not written.");
            return false;
        }

        var image = Raylib.LoadImageFromTexture(_target.Texture);
        try
        {
            // GL keeps the bottom row first; pictures start at the top.
            Raylib.ImageFlipVertical(&image);
            var size = 0;
            var data = Raylib.ExportImageToMemory(image, (sbyte*)s_pngType, &size);
            if (data == null || size <= 0)
            {
                Log.Error($"Screenshot: the picture could not be encoded as PNG for '{path}'.");
                return false;
            }

            try
            {
                var full = Path.GetFullPath(path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                var temp = full + ".tmp";
                using (var file = File.Create(temp))
                {
                    file.Write(new ReadOnlySpan<byte>(data, size));
                }

                File.Move(temp, full, overwrite: true);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Screenshot: could not write '{path}': {e.Message}");
                return false;
            }
            finally
            {
                Raylib.MemFree(data);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The run summary: what every host reports, plus the window's own figures.</summary>
    public RunSummary Summarize(Scene scene)
    {
        var summary = new RunSummary();
        Statistics.Fill(summary, scene);
        var seconds = (double)_realTicks / Stopwatch.Frequency;
        summary.Set("host", "desktop");
        summary.Set("windowWidth", Raylib.GetScreenWidth());
        summary.Set("windowHeight", Raylib.GetScreenHeight());
        summary.Set("gameAreaX", GameArea.X);
        summary.Set("gameAreaY", GameArea.Y);
        summary.Set("gameAreaWidth", GameArea.Width);
        summary.Set("gameAreaHeight", GameArea.Height);
        summary.Set("fullscreen", Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen());
        summary.Set("averageFps", seconds > 0 ? Math.Round(Statistics.Frames / seconds, 1) : 0d);
        summary.Set("drawCalls", _renderer.Stats.DrawCalls);
        summary.Set("audioDevice", HasAudioDevice);
        summary.Set("font", Font.Name);
        summary.Set("fontIsScalable", Font.IsDistanceField);
        summary.Set("seesEveryPress", SeesEveryPress);
        summary.Set("keyPresses", _input.KeyPresses);
        summary.Set("overlayVisible", OverlayVisible);
        summary.Set("screenshotsSaved", _screenshotsSaved);
        summary.Set("windowIcon", HasIcon);
        return summary;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_hasTarget)
        {
            Raylib.UnloadRenderTexture(_target);
            _hasTarget = false;
        }

        _renderer.Dispose();
        _presenter.Dispose();
        Font.Dispose();
        _device?.Dispose();
        PointerButtonHook.Uninstall();
        Raylib.CloseWindow();
        s_open = false;
    }

    private static FontAtlas LoadFont(DesktopOptions options, EngineLog log)
    {
        var face = options.FontPath is { } path ? new FontFace(Path.GetFileNameWithoutExtension(path), "", path) : FontLocator.Find();
        if (face is { } f && FontAtlas.FromTrueType(f.File) is { } atlas)
        {
            log.Info($"Text: {f.Family} {f.Style} ({f.File}).".Replace("  ", " ", StringComparison.Ordinal));
            return atlas;
        }

        log.Info(face is null
            ? "Text: no TrueType font was found (fontconfig and the usual font folders); using Raylib's built-in font."
            : $"Text: '{face.Value.File}' could not be read; using Raylib's built-in font.");
        return FontAtlas.FromBuiltIn();
    }

    private static readonly nint s_pngType = System.Runtime.InteropServices.Marshal.StringToHGlobalAnsi(".png");
}
