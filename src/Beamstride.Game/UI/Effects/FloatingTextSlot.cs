using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.UI;
using Beamstride.Game.Content.Components;

namespace Beamstride.Game.UI.Effects;

/// <summary>
/// The label of one rising message, on a child of the message's object: the object itself makes
/// the message's own moves (its rise and drift), and this child sits a little in front of it as
/// the camera sees it (never inside the character's head), raised along the camera's up by the
/// place <see cref="FloatingTextStacker"/> gives it while it shows.
/// </summary>
public sealed class FloatingTextSlot : Behaviour
{
    /// <summary>How far towards the camera, in world units.</summary>
    public float distance = 1.5f;

    /// <summary>Raise that clears the hearts from where the message began to show; set by the stacker.</summary>
    [NonSerialized]
    internal float baseLift;

    /// <summary>Raise that clears the newer messages under this one; set by the stacker.</summary>
    [NonSerialized]
    internal float lift;

    [NonSerialized]
    private TextLabel? _label;

    [NonSerialized]
    private bool _showing;

    [NonSerialized]
    private bool _over;

    /// <summary>Where the message's own moves have taken it: the object this label hangs from.</summary>
    public Vector3 Anchor => Transform.Parent is { } parent ? parent.Position : Transform.Position;

    /// <summary>The total raise the label has now, along the camera's up.</summary>
    public float Raise => baseLift + lift;

    /// <summary>Half the height of the label's line in the world.</summary>
    public float HalfHeight
    {
        get
        {
            var label = Label;
            if (label is null)
            {
                return 0f;
            }

            return TextMetrics.For(Scene).LineHeight(label.FontSize) * MathF.Abs(Transform.LossyScale.Y) * 0.5f;
        }
    }

    private TextLabel? Label => _label ??= GetComponent<TextLabel>();

    /// <summary>
    /// The top of the heart row of the character the message belongs to (the object the message's
    /// object hangs from), along <paramref name="up"/>; minus infinity when it has none.
    /// </summary>
    public float HeartsTop(Vector3 up)
    {
        var owner = Transform.Parent?.Parent;
        var row = owner?.GameObject.GetComponentInChildren<HeartRow>();
        return row is null ? float.NegativeInfinity : row.Top(up);
    }

    protected override void LateUpdate()
    {
        if (Scene is not { } scene)
        {
            return;
        }

        var stacker = FloatingTextStacker.Of(scene);
        var up = FloatingTextStacker.CameraUp(scene);
        var alpha = Label?.Color.A ?? 0f;
        if (!_showing && !_over && alpha > 0f)
        {
            _showing = true;
            stacker.Add(this, up);
        }
        else if (_showing && alpha <= 0f)
        {
            // Faded out: the label stays, invisible, but holds no place any more.
            _showing = false;
            _over = true;
            stacker.Remove(this);
        }

        stacker.Arrange(scene.Clock.FrameCount, up, scene.Clock.DeltaTime);
        var forward = Camera.Main(scene) is { } camera ? camera.Transform.Forward : Vector3.UnitZ;
        Transform.Position = Anchor - (forward * distance) + (up * (_showing ? Raise : 0f));
    }

    protected override void OnDestroy()
    {
        if (_showing && Scene is { } scene)
        {
            FloatingTextStacker.Of(scene).Remove(this);
        }

        _showing = false;
    }
}
