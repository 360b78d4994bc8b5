using System.Numerics;
using Beamstride.Engine.Mathematics;

namespace Beamstride.Engine.Animation;

/// <summary>What a state plays: one clip, or a blend of clips.</summary>
public abstract class Motion
{
    protected Motion(string name)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
    }

    public string Name { get; }

    /// <summary>The loop setting a state takes when it is made for this motion.</summary>
    public abstract bool Loop { get; }

    /// <summary>Set once a controller has compiled the motion; changing it then would break the characters that use it.</summary>
    public bool IsFrozen { get; private set; }

    internal void Freeze() => IsFrozen = true;

    internal void ThrowIfFrozen()
    {
        if (IsFrozen)
        {
            throw new InvalidOperationException($"'{Name}' is already used by an animation controller; build it completely before that.");
        }
    }
}

/// <summary>The nine numbers of a bone's pose a clip can move.</summary>
public enum Channel
{
    PositionX,
    PositionY,
    PositionZ,

    /// <summary>Degrees about the bone's x axis (a positive angle tips its +z down, so a hanging limb swings back).</summary>
    RotationX,

    /// <summary>Degrees about y (a positive angle turns +z towards +x).</summary>
    RotationY,

    /// <summary>Degrees about z (a positive angle turns +y towards −x, so a hanging limb swings towards +x).</summary>
    RotationZ,
    ScaleX,
    ScaleY,
    ScaleZ,
}

/// <summary>A named moment of a clip, passed to the character's receivers each time playback passes it.</summary>
public sealed class AnimationEvent
{
    internal AnimationEvent(float time, string name, int intParameter)
    {
        Time = time;
        Name = name;
        IntParameter = intParameter;
    }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; }

    public string Name { get; }

    public int IntParameter { get; }

    public override string ToString() => $"{Name}({IntParameter}) at {Time:0.###} s";
}

/// <summary>
/// The curves of one bone in one clip. Every channel moves the bone relative to its rest pose: a
/// position is an offset, a rotation (Euler degrees, applied z, x, y as <see cref="Rotation.Euler(float, float, float)"/>)
/// turns it further, a scale multiplies it. A channel without a curve keeps the rest value, so
/// one clip fits characters of different proportions.
/// </summary>
public sealed class BoneTrack
{
    internal const int ChannelCount = 9;
    private readonly AnimationClip _clip;
    private readonly Curve?[] _curves = new Curve?[ChannelCount];

    internal BoneTrack(AnimationClip clip, string path)
    {
        _clip = clip;
        Path = path;
    }

    /// <summary>The bone's name, or a path of names separated by '/' below the animator's object.</summary>
    public string Path { get; }

    public Curve? this[Channel channel]
    {
        get => _curves[(int)channel];
        set
        {
            _clip.ThrowIfFrozen();
            _curves[(int)channel] = value;
        }
    }

    public bool HasPosition => _curves[0] is not null || _curves[1] is not null || _curves[2] is not null;

    public bool HasRotation => _curves[3] is not null || _curves[4] is not null || _curves[5] is not null;

    public bool HasScale => _curves[6] is not null || _curves[7] is not null || _curves[8] is not null;

    public BoneTrack Set(Channel channel, Curve curve)
    {
        this[channel] = curve;
        return this;
    }

    /// <summary>Offsets from the rest position; a null leaves that axis alone.</summary>
    public BoneTrack Move(Curve? x = null, Curve? y = null, Curve? z = null) =>
        SetThree(Channel.PositionX, x, y, z);

    /// <summary>Degrees about each axis, on top of the rest rotation; a null leaves that axis alone.</summary>
    public BoneTrack Rotate(Curve? x = null, Curve? y = null, Curve? z = null) =>
        SetThree(Channel.RotationX, x, y, z);

    /// <summary>Factors on the rest scale; a null leaves that axis alone.</summary>
    public BoneTrack Scale(Curve? x = null, Curve? y = null, Curve? z = null) =>
        SetThree(Channel.ScaleX, x, y, z);

    private BoneTrack SetThree(Channel first, Curve? x, Curve? y, Curve? z)
    {
        _clip.ThrowIfFrozen();
        var i = (int)first;
        if (x is not null)
        {
            _curves[i] = x;
        }

        if (y is not null)
        {
            _curves[i + 1] = y;
        }

        if (z is not null)
        {
            _curves[i + 2] = z;
        }

        return this;
    }

    /// <summary>Writes this track's pose at <paramref name="time"/> into slot <paramref name="slot"/> of a pose.</summary>
    internal void Sample(float time, PoseBuffer pose, int slot)
    {
        var c = _curves;
        if (c[0] is not null || c[1] is not null || c[2] is not null)
        {
            pose.Positions[slot] = new Vector3(
                c[0]?.Evaluate(time) ?? 0f,
                c[1]?.Evaluate(time) ?? 0f,
                c[2]?.Evaluate(time) ?? 0f);
        }

        if (c[3] is not null || c[4] is not null || c[5] is not null)
        {
            pose.Rotations[slot] = Rotation.Euler(
                c[3]?.Evaluate(time) ?? 0f,
                c[4]?.Evaluate(time) ?? 0f,
                c[5]?.Evaluate(time) ?? 0f);
        }

        if (c[6] is not null || c[7] is not null || c[8] is not null)
        {
            pose.Scales[slot] = new Vector3(
                c[6]?.Evaluate(time) ?? 1f,
                c[7]?.Evaluate(time) ?? 1f,
                c[8]?.Evaluate(time) ?? 1f);
        }
    }
}

/// <summary>
/// A piece of motion built in code: curves per bone over <see cref="Length"/> seconds, plus events.
/// </summary>
public sealed class AnimationClip : Motion
{
    private readonly List<BoneTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();
    private readonly bool _loop;

    public AnimationClip(string name, float length, bool loop)
        : base(name)
    {
        if (!(length > 0f) || float.IsInfinity(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "A clip needs a positive length.");
        }

        Length = length;
        _loop = loop;
    }

    public float Length { get; }

    public override bool Loop => _loop;

    public IReadOnlyList<BoneTrack> Tracks => _tracks;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>The track of <paramref name="path"/>, made on first use.</summary>
    public BoneTrack Bone(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        foreach (var track in _tracks)
        {
            if (track.Path == path)
            {
                return track;
            }
        }

        ThrowIfFrozen();
        var made = new BoneTrack(this, path);
        _tracks.Add(made);
        return made;
    }

    /// <summary>Raises <paramref name="name"/> each time playback passes <paramref name="time"/> seconds (0 … length).</summary>
    public AnimationClip AddEvent(float time, string name, int intParameter = 0)
    {
        ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (time < 0f || time > Length || float.IsNaN(time))
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, $"Events of '{Name}' must lie within its {Length} s.");
        }

        var index = _events.Count;
        while (index > 0 && _events[index - 1].Time > time)
        {
            index--;
        }

        _events.Insert(index, new AnimationEvent(time, name, intParameter));
        return this;
    }
}
