namespace Beamstride.Engine.Animation;

/// <summary>A snapshot of a state an animator is playing.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string name, float normalizedTime, float length, bool loop)
    {
        Name = name;
        NormalizedTime = normalizedTime;
        Length = length;
        Loop = loop;
    }

    /// <summary>The state's name; null when there is no such state (no controller, or no transition running).</summary>
    public string? Name { get; }

    /// <summary>
    /// Passes played so far: the whole part counts finished loops, the fraction is the point within
    /// the clip. A state that does not loop goes on counting past 1 while it holds its last pose.
    /// </summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds of one pass at speed 1 (for a blend, the weighted mean of its clips now).</summary>
    public float Length { get; }

    public bool Loop { get; }

    public bool IsValid => Name is not null;

    public bool IsName(string name) => Name is not null && string.Equals(Name, name, StringComparison.Ordinal);

    public override string ToString() => IsValid ? $"{Name} at {NormalizedTime:0.###}" : "(none)";
}
