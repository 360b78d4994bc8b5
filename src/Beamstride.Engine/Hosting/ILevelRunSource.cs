namespace Beamstride.Engine.Hosting;

/// <summary>
/// What a game tells the host about its level runs, so <c>--runs N</c> can stop at the right moment:
/// after the N-th run has ended and the game has settled (its end screen closed and the next level
/// built), so the saved data includes that run.
/// </summary>
public interface ILevelRunSource : Core.ISceneSystem
{
    int RunsEnded { get; }

    /// <summary>True while no run is between its end and the next level being ready.</summary>
    bool IsSettled { get; }
}
