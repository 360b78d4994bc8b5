using System.Reflection;

namespace Beamstride.Game.Core.Warmup;

/// <summary>How a warm-up runs. The defaults are what a session wants.</summary>
public sealed class WarmupOptions
{
    /// <summary>The warm-up scene's seed: fixed, so every warm-up plays the same script.</summary>
    public int Seed { get; init; } = 7;

    /// <summary>Play the scripted session (a kill, a level-up, bosses, both end screens) on a scene of its own.</summary>
    public bool PlayScript { get; init; } = true;

    /// <summary>
    /// Assemblies whose plain (non-generic) methods are compiled ahead after the script, e.g. the
    /// desktop renderer's, whose first draw of a new mesh cannot be played off the main thread.
    /// </summary>
    public IReadOnlyList<Assembly> PrepareAssemblies { get; init; } = [];

    /// <summary>Told the warm-up's scene once it is built, on the worker (tests watch it this way).</summary>
    internal Action<Beamstride.Engine.Core.Scene>? SceneBuilt { get; init; }
}
