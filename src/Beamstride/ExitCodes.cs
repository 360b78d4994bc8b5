namespace Beamstride;

/// <summary>What the process's exit code tells a script or a test runner about the session.</summary>
public static class ExitCodes
{
    public const int Done = 0;

    /// <summary>The runtime's own code for an unhandled exception is not this; this is for a crash the game caught.</summary>
    public const int Crashed = 1;

    /// <summary>A bad command line, or no display to open the window on.</summary>
    public const int Usage = 2;

    /// <summary>The session ran but its save data did not reach the disk.</summary>
    public const int NotSaved = 3;

    /// <summary>A level run went on for the whole safety limit without ending (see <c>--runs</c>).</summary>
    public const int RunNeverEnded = 4;

    /// <summary>A replayed session went its own way (or its recording could not be read).</summary>
    public const int ReplayDiffered = 5;
}
