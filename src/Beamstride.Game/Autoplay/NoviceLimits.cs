namespace Beamstride.Game.Autoplay;

/// <summary>How a person new to the game plays, as the novice built-in player's numbers.</summary>
public static class NoviceLimits
{
    /// <summary>Seconds between seeing something and acting on it: an ordinary human reaction.</summary>
    public const float ReactionSeconds = 0.25f;

    /// <summary>The fastest the finger travels while dragging, in screen pixels per second: a careful, tracking drag rather than a flick.</summary>
    public const float MaxDragPerSecond = 1100f;

    /// <summary>
    /// Drag asked for per second per world unit the beam is off where the player wants it, in
    /// screen widths (the beam's drag is measured in screen widths too). Far gentler than the
    /// default player's: acting on a picture a reaction time old, a hand that pushes harder only
    /// swings past and back; this one closes a gap in well under half a second.
    /// </summary>
    public const float DragWidthsPerUnitPerSecond = 0.3f;

    /// <summary>The typical size, in degrees, of the aim's wander round the enemy, and how long it takes to drift.</summary>
    public const float WanderDegrees = 8f;

    public const float WanderSettleSeconds = 0.6f;

    /// <summary>The finger slips off after this many seconds of holding (least, most)...</summary>
    public const float SlipEveryMin = 5f;

    public const float SlipEveryMax = 12f;

    /// <summary>...and stays off this long (least, most).</summary>
    public const float SlipOffMin = 0.2f;

    public const float SlipOffMax = 0.5f;
}
