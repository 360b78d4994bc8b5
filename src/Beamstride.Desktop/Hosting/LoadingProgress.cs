namespace Beamstride.Desktop.Hosting;

/// <summary>
/// How full the loading bar is: the share of the work known to be done, and between reports a slow
/// creep towards (never reaching) the end, so the bar keeps moving while one long step runs. It never
/// goes back, and is full only once the work says so.
/// </summary>
public sealed class LoadingProgress(float expectedSeconds)
{
    // The creep covers most of the bar over the expected time and slows as it goes.
    private const float CreepShare = 0.9f;

    private float _shown;

    public float ExpectedSeconds { get; } = expectedSeconds > 0f ? expectedSeconds : 1f;

    /// <summary>The bar's fill in [0, 1] after <paramref name="seconds"/> of loading, <paramref name="done"/> of the work reported done.</summary>
    public float Fill(float seconds, float done, bool finished)
    {
        if (finished)
        {
            _shown = 1f;
            return _shown;
        }

        var creep = CreepShare * (1f - MathF.Exp(-2f * Math.Max(seconds, 0f) / ExpectedSeconds));
        var target = Math.Max(creep, Math.Clamp(done, 0f, 0.99f));
        _shown = Math.Max(_shown, target);
        return _shown;
    }
}
