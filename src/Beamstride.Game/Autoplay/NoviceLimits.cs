namespace Beamstride.Game.Autoplay;

/// <summary>How a person new to the game plays, as the novice built-in player's numbers.</summary>
public static class NoviceLimits
{
    /// <summary>Seconds between seeing something and acting on it: an ordinary human reaction.</summary>
    public const float ReactionSeconds = 0.25f;

    /// <summary>The fastest the finger travels while dragging, in screen pixels per second: a careful, tracking drag rather than a flick.</summary>
    public const float MaxDragPerSecond = 1100f;

    /// <summary>Drag asked for per second per world unit the beam is off where the player wants it; gentler than the default player's, as a hand that overshoots learns to be.</summary>
    public const float DragPerUnitPerSecond = 700f;

    /// <summary>The typical size, in degrees, of the aim's wander round the enemy, and how long it takes to drift.</summary>
    public const float WanderDegrees = 14f;

    public const float WanderSettleSeconds = 0.6f;

    /// <summary>The finger slips off after this many seconds of holding (least, most)...</summary>
    public const float SlipEveryMin = 4f;

    public const float SlipEveryMax = 10f;

    /// <summary>...and stays off this long (least, most).</summary>
    public const float SlipOffMin = 0.25f;

    public const float SlipOffMax = 0.7f;
}
