namespace Beamstride.Game.Core.Names;

/// <summary>
/// Names of the children that the game looks for below a character, an enemy or a coin. The
/// templates name their parts from here, so a renamed part cannot silently go missing.
/// </summary>
public static class ChildNames
{
    public const string LeftEye = "LeftEye";
    public const string RightEye = "RightEye";

    /// <summary>Where the beams start when the eyes are not used.</summary>
    public const string LaserAnchor = "LaserAnchor";

    /// <summary>Where a worn hat sits.</summary>
    public const string HatPlace = "HatPlace";

    /// <summary>An enemy's hit-point bar, and a boss's.</summary>
    public const string HpBar = "HpBar";
    public const string BossHpBar = "BossHpBar";

    /// <summary>Where an enemy's damage numbers rise from, and a boss's.</summary>
    public const string HitTextAnchor = "HitTextAnchor";
    public const string BossHitTextAnchor = "BossHitTextAnchor";

    /// <summary>The point an enemy's laser slice passes through.</summary>
    public const string SlicePlane = "SlicePlane";

    /// <summary>The point of an enemy that turrets and rockets aim at.</summary>
    public const string TargetPos = "TargetPos";

    /// <summary>The name a coin takes once it is collected, so it pays once.</summary>
    public const string CollectedCoin = "CollectedCoin";

    /// <summary>The interface's safe-area rectangle.</summary>
    public const string SafeArea = "SafeArea";

    /// <summary>The dust child of a fence set, played as the set rises or falls.</summary>
    public const string Vfx = "VFX";

    /// <summary>The part of a hexagon tile whose depth is the spacing of the field's rows.</summary>
    public const string InnerSize = "InnerSize";
}
