using Beamstride.Engine.Core;

namespace Beamstride.Game.Core.Waves;

/// <summary>
/// Carries a level's wave tuning on its template's root, where the run finds it once the level is
/// built; the level builder puts it there from the level's data file.
/// </summary>
public sealed class LevelWaves : Component
{
    public WaveTuning? tuning;
}
