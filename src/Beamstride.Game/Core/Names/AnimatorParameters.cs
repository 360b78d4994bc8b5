namespace Beamstride.Game.Core.Names;

/// <summary>
/// The parameters and events of the characters' animation controller. The controller content
/// builds its states, triggers and clip events under these names, and the game drives them by
/// the same ones.
/// </summary>
public static class AnimatorParameters
{
    public const string Idle = "Idle";
    public const string Running = "Running";
    public const string Lvl = "Lvl";
    public const string BossWalk = "BossWalk";

    /// <summary>The sideways share of the walk, as seen from the body.</summary>
    public const string X = "X";

    /// <summary>The forward share of the walk, as seen from the body.</summary>
    public const string Z = "Z";

    /// <summary>The clip event of a foot coming down; its integer is 1 for the left foot.</summary>
    public const string StepEvent = "Step";

    /// <summary>The integer of a "Step" event for the left foot.</summary>
    public const int LeftFoot = 1;

    /// <summary>The integer of a "Step" event for the right foot (the game takes anything but 1 as right).</summary>
    public const int RightFoot = 2;

    // Each kind below comes in variants: the prefix and a digit from 1.
    public const string WalkPrefix = "Zw";
    public const string AttackPrefix = "Za";
    public const string DeathPrefix = "Death";
    public const string DancePrefix = "Dance";

    public const string Zw1 = WalkPrefix + "1";
    public const string Zw2 = WalkPrefix + "2";
    public const string Zw3 = WalkPrefix + "3";
    public const string Za1 = AttackPrefix + "1";
    public const string Za2 = AttackPrefix + "2";
    public const string Za3 = AttackPrefix + "3";
    public const string Death1 = DeathPrefix + "1";
    public const string Death2 = DeathPrefix + "2";
    public const string Death3 = DeathPrefix + "3";
    public const string Death4 = DeathPrefix + "4";
    public const string Dance1 = DancePrefix + "1";
    public const string Dance2 = DancePrefix + "2";
    public const string Dance3 = DancePrefix + "3";
    public const string Dance4 = DancePrefix + "4";

    /// <summary>The enemy walks, variant 1 first.</summary>
    public static IReadOnlyList<string> Walks { get; } = [Zw1, Zw2, Zw3];

    /// <summary>The enemy attacks, variant 1 first.</summary>
    public static IReadOnlyList<string> Attacks { get; } = [Za1, Za2, Za3];

    /// <summary>The deaths, variant 1 first.</summary>
    public static IReadOnlyList<string> Deaths { get; } = [Death1, Death2, Death3, Death4];

    /// <summary>The dances, variant 1 first.</summary>
    public static IReadOnlyList<string> Dances { get; } = [Dance1, Dance2, Dance3, Dance4];
}
