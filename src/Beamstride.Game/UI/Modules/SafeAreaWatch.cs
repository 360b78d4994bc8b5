using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;

namespace Beamstride.Game.UI.Modules;

/// <summary>
/// What every <see cref="UISafeArea"/> of one scene shares: the live instances in creation order
/// and the last screen seen. It belongs to the scene, not to any canvas, so it outlives the
/// instances that come and go.
/// </summary>
public sealed class SafeAreaWatch
{
    /// <summary>Every live safe-area component, in creation order; the first does the watching.</summary>
    public readonly List<UISafeArea> helpers = new();

    /// <summary>True once the three records below hold the screen as it really was.</summary>
    public bool screenChangeVarsInitialized;

    public ScreenOrientation lastOrientation = ScreenOrientation.Landscape;

    /// <summary>Width and height in screen pixels.</summary>
    public Vector2 lastResolution;

    /// <summary>The safe area in screen pixels.</summary>
    public Rect lastSafeArea;

    /// <summary>
    /// Whether the screen can turn under the game. Only a phone turns; on the desktop a window that
    /// changes shape is a change of resolution, so the orientation is not watched there.
    /// </summary>
    public bool IsMobilePlatform { get; set; }

    /// <summary>Raised when the orientation or the resolution changes; nothing in the game listens yet.</summary>
    public event Action? OnResolutionOrOrientationChanged;

    /// <summary>The watch of <paramref name="scene"/>, made on first use.</summary>
    public static SafeAreaWatch Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.Services.GetOrAdd(static _ => new SafeAreaWatch());
    }

    /// <summary>Takes the current screen as the last one seen, once; later calls leave the records alone.</summary>
    public void InitializeFrom(ScreenInfo screen)
    {
        if (screenChangeVarsInitialized)
        {
            return;
        }

        lastOrientation = screen.Orientation;
        lastResolution = new Vector2(screen.Width, screen.Height);
        lastSafeArea = screen.SafeArea;
        screenChangeVarsInitialized = true;
    }

    /// <summary>One look at the screen, in this order: orientation (phones only), safe area, resolution.</summary>
    public void Watch(ScreenInfo screen)
    {
        if (IsMobilePlatform && screen.Orientation != lastOrientation)
        {
            OrientationChanged(screen);
        }

        if (screen.SafeArea != lastSafeArea)
        {
            SafeAreaChanged(screen);
        }

        if (screen.Width != lastResolution.X || screen.Height != lastResolution.Y)
        {
            ResolutionChanged(screen);
        }
    }

    // The resolution is recorded with the orientation, so a turn that swaps width and height raises the event once.
    private void OrientationChanged(ScreenInfo screen)
    {
        lastOrientation = screen.Orientation;
        lastResolution = new Vector2(screen.Width, screen.Height);
        OnResolutionOrOrientationChanged?.Invoke();
    }

    private void SafeAreaChanged(ScreenInfo screen)
    {
        lastSafeArea = screen.SafeArea;
        // By index: a canvas re-anchored here cannot add or remove helpers, but a copy would allocate each change.
        for (var i = 0; i < helpers.Count; i++)
        {
            helpers[i].ApplySafeArea();
        }
    }

    private void ResolutionChanged(ScreenInfo screen)
    {
        lastResolution = new Vector2(screen.Width, screen.Height);
        OnResolutionOrOrientationChanged?.Invoke();
    }
}
