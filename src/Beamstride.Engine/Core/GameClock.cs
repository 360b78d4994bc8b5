namespace Beamstride.Engine.Core;

/// <summary>
/// Game time and real time of one scene. Game time is real time multiplied by <see cref="TimeScale"/>;
/// fixed steps of <see cref="FixedDeltaTime"/> follow game time only, so at time scale 0 there are none.
/// Elapsed times are kept in double precision so long sessions do not drift.
/// </summary>
public sealed class GameClock
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private float _timeScale = 1f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Game seconds of this frame (real seconds × time scale); the fixed step inside fixed updates.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Game seconds of this frame, also when read inside a fixed step.</summary>
    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>The longest game time one frame may advance, so a stall does not trigger a storm of fixed steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public double TimeAsDouble { get; private set; }

    public double UnscaledTimeAsDouble { get; private set; }

    public double FixedTimeAsDouble { get; private set; }

    public float Time => (float)TimeAsDouble;

    public float UnscaledTime => (float)UnscaledTimeAsDouble;

    /// <summary>Real seconds since the scene started, the clock of real-time waits.</summary>
    public float RealtimeSinceStartup => (float)UnscaledTimeAsDouble;

    public float FixedTime => (float)FixedTimeAsDouble;

    public int FrameCount { get; private set; }

    public long FixedStepCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    internal void BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta))
        {
            unscaledDelta = 0f;
        }

        UnscaledDeltaTime = unscaledDelta;
        FrameDeltaTime = MathF.Min(unscaledDelta * _timeScale, MaximumDeltaTime);
        UnscaledTimeAsDouble += unscaledDelta;
        TimeAsDouble += FrameDeltaTime;
        FrameCount++;
    }

    /// <summary>Whether another fixed step is due to catch fixed time up with game time.</summary>
    internal bool NextFixedStepDue()
    {
        // A tiny tolerance keeps 0.02-second steps exact when frames are sums of floats.
        return FixedTimeAsDouble + FixedDeltaTime <= TimeAsDouble + 1e-7;
    }

    internal void AdvanceFixedStep()
    {
        FixedTimeAsDouble += FixedDeltaTime;
        FixedStepCount++;
    }
}
