namespace Beamstride;

/// <summary>
/// The safety limit of a session played for a number of level runs: each run may take so many
/// frames, counted from the end of the one before, so a long session is never cut short by a total.
/// </summary>
public sealed class RunFrameGuard
{
    private readonly long _framesPerRun;
    private int _runsEnded = -1;
    private long _framesThisRun;

    public RunFrameGuard(long framesPerRun) => _framesPerRun = framesPerRun;

    /// <summary>Counts one frame; true once the run under way has used up its frames.</summary>
    public bool HasGivenUp(int runsEnded)
    {
        if (runsEnded != _runsEnded)
        {
            _runsEnded = runsEnded;
            _framesThisRun = 0;
        }

        return ++_framesThisRun > _framesPerRun;
    }
}
