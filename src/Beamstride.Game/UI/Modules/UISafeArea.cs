using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.UI;

namespace Beamstride.Game.UI.Modules;

/// <summary>
/// Keeps the "SafeArea" child of a canvas inside the screen's safe area, clear of notches and
/// rounded corners, by setting its anchors from the safe area; its offsets stay as built. Every
/// instance registers with the scene's <see cref="SafeAreaWatch"/>, and the first one registered
/// looks at the screen every frame for all of them.
/// </summary>
/// <remarks>
/// A canvas without a "SafeArea" child is registered and watched but never adjusted. On the desktop
/// the safe area is the whole screen, so the child stays stretched over the whole canvas.
/// </remarks>
public sealed class UISafeArea : Behaviour
{
    public const string SafeAreaChildName = "SafeArea";

    /// <summary>The canvas on the same object; its pixel rectangle is what the anchors are fractions of.</summary>
    [NonSerialized]
    public Canvas? canvas;

    [NonSerialized]
    public RectTransform? rectTransform;

    /// <summary>The direct child "SafeArea" when it is a canvas element; none otherwise.</summary>
    [NonSerialized]
    public RectTransform? safeAreaTransform;

    [NonSerialized]
    private SafeAreaWatch? _watch;

    /// <summary>Registers, finds its parts, takes the screen as the first one seen (once per scene) and fits the child.</summary>
    protected override void Awake()
    {
        var scene = Scene!;
        _watch = SafeAreaWatch.Of(scene);
        if (!_watch.helpers.Contains(this))
        {
            _watch.helpers.Add(this);
        }

        canvas = GetComponent<Canvas>();
        rectTransform = GetComponent<RectTransform>();
        safeAreaTransform = FindSafeAreaChild();
        _watch.InitializeFrom(scene.Screen);
        ApplySafeArea();
    }

    /// <summary>Every frame, on the first registered instance only: the watch looks for a changed screen.</summary>
    protected override void Update()
    {
        if (_watch is { helpers.Count: > 0 } watch && ReferenceEquals(watch.helpers[0], this) && Scene is { } scene)
        {
            watch.Watch(scene.Screen);
        }
    }

    /// <summary>Leaves the watch; the next instance in line takes over the watching.</summary>
    protected override void OnDestroy()
    {
        _watch?.helpers.Remove(this);
    }

    /// <summary>
    /// Sets the child's anchors to the safe area over the canvas's pixel rectangle: minimum (x ÷ width,
    /// y ÷ height), maximum ((x + width) ÷ canvas width, (y + height) ÷ canvas height). Nothing without a child.
    /// </summary>
    public void ApplySafeArea()
    {
        if (!safeAreaTransform.Exists() || Scene is not { } scene)
        {
            return;
        }

        var pixels = CanvasPixelRect(scene);
        if (pixels.Width <= 0f || pixels.Height <= 0f)
        {
            return;
        }

        var r = scene.Screen.SafeArea;
        safeAreaTransform.SetAnchors(
            new Vector2(r.X / pixels.Width, r.Y / pixels.Height),
            new Vector2((r.X + r.Width) / pixels.Width, (r.Y + r.Height) / pixels.Height));
    }

    // A canvas at the top covers the whole screen; one inside another covers its own box.
    private Rect CanvasPixelRect(Scene scene)
    {
        if (canvas is { IsRoot: false } nested)
        {
            return nested.RectTransform.ScreenRect;
        }

        return new Rect(0f, 0f, scene.Screen.Width, scene.Screen.Height);
    }

    private RectTransform? FindSafeAreaChild()
    {
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.Name == SafeAreaChildName)
            {
                return child.GetComponent<RectTransform>();
            }
        }

        return null;
    }
}
