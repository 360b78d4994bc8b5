using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.UI;
using Beamstride.Game.Content.Components;

namespace Beamstride.Game.UI.Effects;

/// <summary>
/// The label of one rising message, on a child of the message's object. The object makes the
/// message's own moves (its rise and drift); this child shows them on the screen from a point over
/// the character's hearts, a little in front of the message as the camera sees it (never inside
/// the character's head), raised further by the place <see cref="FloatingTextStacker"/> gives it
/// while it shows. A camera much closer than the run's (the win camera's close-up) shrinks the
/// label, and its rise on the screen, to what the run's view shows, so the message still fits.
/// </summary>
public sealed class FloatingTextSlot : Behaviour
{
    /// <summary>How far towards the camera, in world units.</summary>
    public float distance = 1.5f;

    /// <summary>
    /// The height of the view, in world units at the label's distance, from which the label has
    /// its full size (the run camera sees about 16); closer views shrink it in proportion.
    /// </summary>
    public float fullSizeViewHeight = 14f;

    /// <summary>Screen pixels the stacker has raised the label by to clear newer messages.</summary>
    [NonSerialized]
    internal float lift;

    [NonSerialized]
    private TextLabel? _label;

    [NonSerialized]
    private Transform? _owner;

    [NonSerialized]
    private HeartRow? _hearts;

    [NonSerialized]
    private Vector3 _startLocal;

    [NonSerialized]
    private Vector3 _restScale;

    [NonSerialized]
    private bool _showing;

    [NonSerialized]
    private bool _over;

    [NonSerialized]
    private float _depth;

    [NonSerialized]
    private int _placedFrame = -1;

    /// <summary>Where the message's own moves have taken it: the object this label hangs from.</summary>
    public Vector3 Anchor => Transform.Parent is { } parent ? parent.Position : Transform.Position;

    /// <summary>How much a close camera has shrunk the label (1: full size).</summary>
    public float Shrink { get; private set; } = 1f;

    /// <summary>True from the frame the label fades in until it has faded out.</summary>
    public bool Showing => _showing;

    /// <summary>This frame: the label's screen x, in pixels.</summary>
    public float ScreenX { get; private set; }

    /// <summary>This frame: the height of the label's middle on the screen without the stacker's lift, in pixels up.</summary>
    public float RestY { get; private set; }

    /// <summary>This frame: half the height of the label's line on the screen, in pixels.</summary>
    public float HalfHeight { get; private set; }

    private TextLabel? Label => _label ??= GetComponent<TextLabel>();

    protected override void LateUpdate()
    {
        if (Scene is not { } scene)
        {
            return;
        }

        var stacker = FloatingTextStacker.Of(scene);
        var alpha = Label?.Color.A ?? 0f;
        if (!_showing && !_over && alpha > 0f)
        {
            _showing = true;
            Remember();
            stacker.Add(this);
        }
        else if (_showing && alpha <= 0f)
        {
            // Faded out: the label stays, invisible, but holds no place any more.
            _showing = false;
            _over = true;
            stacker.Remove(this);
        }

        var camera = Camera.Main(scene);
        if (camera is null)
        {
            return;
        }

        var frame = scene.Clock.FrameCount;
        stacker.Arrange(frame, camera, scene.Clock.DeltaTime);
        if (_placedFrame != frame)
        {
            // Not in this frame's stack (hidden, or shown since it was arranged): just in front of the message.
            Transform.Position = Anchor - (camera.Transform.Forward * distance);
        }
    }

    protected override void OnDestroy()
    {
        if (_showing && Scene is { } scene)
        {
            FloatingTextStacker.Of(scene).Remove(this);
        }

        _showing = false;
    }

    /// <summary>
    /// Sizes the label for <paramref name="camera"/> and finds where it rests on the screen: the
    /// message's rise as the camera shows it (scaled down with the label), from a start that puts
    /// the label's bottom <paramref name="gap"/> pixels over the hearts. False when the message is
    /// behind the camera.
    /// </summary>
    internal bool Measure(Camera camera, float gap)
    {
        var anchor = camera.WorldToScreenPoint(Anchor);
        if (anchor.Z <= camera.NearClip + distance)
        {
            return false;
        }

        _depth = anchor.Z - distance;
        var tan = MathF.Tan(camera.FieldOfView * MathEx.Deg2Rad * 0.5f);
        FitTo(2f * _depth * tan);

        var screenHeight = Scene is { } s ? s.Screen.Height : 1280f;
        var lineHeight = Label is { } label ? TextMetrics.For(Scene).LineHeight(label.FontSize) * MathF.Abs(Transform.LossyScale.Y) : 0f;
        HalfHeight = lineHeight * 0.5f / (2f * _depth * tan) * screenHeight;

        var start = _owner.Exists() ? camera.WorldToScreenPoint(_owner.TransformPoint(_startLocal)).Y : anchor.Y;
        var clear = _hearts.Exists() ? MathF.Max(0f, _hearts.ScreenTop(camera) + gap + HalfHeight - start) : 0f;
        ScreenX = anchor.X;
        RestY = start + clear + ((anchor.Y - start) * Shrink);
        return true;
    }

    /// <summary>Puts the label at <paramref name="y"/> pixels up the screen, at its own distance from the camera.</summary>
    internal void Place(Camera camera, float y)
    {
        Transform.Position = camera.ScreenToWorldPoint(new Vector3(ScreenX, y, _depth));
        _placedFrame = Scene?.Clock.FrameCount ?? -1;
    }

    // The character and its hearts, and where on the character the message began to show.
    private void Remember()
    {
        var root = Transform.Parent;
        _owner = root?.Parent;
        _hearts = _owner?.GameObject.GetComponentInChildren<HeartRow>();
        _startLocal = _owner is not null && root is not null ? _owner.InverseTransformPoint(root.Position) : Vector3.Zero;
    }

    private void FitTo(float viewHeight)
    {
        if (_restScale == Vector3.Zero)
        {
            _restScale = Transform.LocalScale;
        }

        var shrink = fullSizeViewHeight > 0f ? Math.Clamp(viewHeight / fullSizeViewHeight, 0.05f, 1f) : 1f;
        if (shrink != Shrink || Transform.LocalScale != _restScale * shrink)
        {
            Shrink = shrink;
            Transform.LocalScale = _restScale * shrink;
        }
    }
}
