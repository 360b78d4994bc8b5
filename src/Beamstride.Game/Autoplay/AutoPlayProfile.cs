namespace Beamstride.Game.Autoplay;

/// <summary>Who the built-in player plays like.</summary>
public enum AutoPlayProfile
{
    /// <summary>Sharp and quick: sees the field as it is and drags as fast as a brisk swipe.</summary>
    Default,

    /// <summary>A person new to the game: slow to react, a slower finger, aim that wanders, a finger that slips off now and then.</summary>
    Novice,
}
