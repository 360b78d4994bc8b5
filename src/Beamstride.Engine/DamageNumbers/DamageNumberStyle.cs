using System.Numerics;
using Beamstride.Engine.Mathematics;

namespace Beamstride.Engine.DamageNumbers;

/// <summary>
/// How one type of damage number looks and moves. Content registers them by name with
/// <see cref="DamageNumberDisplay.RegisterStyle"/>; make variations with <c>with</c>.
/// </summary>
/// <remarks>
/// A number pops in at <c>1 + Punch</c> times its size and settles over <see cref="PunchDuration"/>
/// (again whenever a stack grows), rises by <see cref="RiseHeight"/> with an out-quad ease over
/// <see cref="Duration"/>, and fades out over the last part of <see cref="Duration"/> counted from
/// its last change.
/// </remarks>
public sealed record DamageNumberStyle
{
    public Color Color { get; init; } = Color.White;

    /// <summary>Height of the text in world units.</summary>
    public float FontSize { get; init; } = 0.45f;

    public bool Bold { get; init; } = true;

    /// <summary>
    /// Width of the dark rim round the letters in world units; 0 for none. Kept to well under a
    /// tenth of the height: a wider rim fills the spaces between small letters into a dark box.
    /// </summary>
    public float OutlineWidth { get; init; } = 0.03f;

    public Color OutlineColor { get; init; } = new(0.1f, 0.06f, 0.14f);

    /// <summary>How far the number climbs above its anchor, in world units.</summary>
    public float RiseHeight { get; init; } = 0.7f;

    /// <summary>Seconds a number stays after it last changed.</summary>
    public float Duration { get; init; } = 0.7f;

    /// <summary>The part of <see cref="Duration"/> (0..1) after which the number starts to fade.</summary>
    public float FadeStart { get; init; } = 0.55f;

    /// <summary>Extra size at the moment of the pop: 0.35 starts it at 135 %.</summary>
    public float Punch { get; init; } = 0.35f;

    public float PunchDuration { get; init; } = 0.12f;

    /// <summary>Put before every number or text of this type.</summary>
    public string Prefix { get; init; } = string.Empty;

    /// <summary>Put after every number or text of this type.</summary>
    public string Suffix { get; init; } = string.Empty;

    /// <summary>From the anchor to where the number starts, in world units.</summary>
    public Vector3 Offset { get; init; }

    /// <summary>Radius of a random sideways nudge, so numbers shown together do not sit on one another.</summary>
    public float Spread { get; init; }

    public int SortingOrder { get; init; } = 20;

    /// <summary>The everyday hit: warm white, rising and fading quickly.</summary>
    public static DamageNumberStyle Normal { get; } = new()
    {
        Color = Color.FromBytes(255, 244, 176),
        FontSize = 0.45f,
        RiseHeight = 0.7f,
        Duration = 0.7f,
        FadeStart = 0.55f,
        Punch = 0.35f,
        PunchDuration = 0.12f,
    };

    /// <summary>The big one: larger, red-orange, with a hard pop and a "!", a little above the running stack.</summary>
    public static DamageNumberStyle Critical { get; } = new()
    {
        Color = Color.FromBytes(255, 90, 31),
        FontSize = 0.7f,
        OutlineWidth = 0.045f,
        RiseHeight = 1.1f,
        Duration = 0.9f,
        FadeStart = 0.6f,
        Punch = 0.8f,
        PunchDuration = 0.18f,
        Suffix = "!",
        Offset = new Vector3(0f, 0.35f, 0f),
        Spread = 0.25f,
        SortingOrder = 21,
    };
}
