namespace Beamstride.Game.Core.Names;

/// <summary>
/// The keys of the gameplay manager's template table. Each key is loaded from the resource path
/// of the same name in <see cref="ResourcePaths"/>.
/// </summary>
public static class TemplateKeys
{
    public const string Enemy = "Enemy";
    public const string Player = "Player";
    public const string Footstep = "fPrefab";
    public const string LaserDecal = "LaserDecal";
    public const string KillVfx = "KillVfx";

    /// <summary>Followed by the fence level, 1 to 3.</summary>
    public const string FencesPrefix = "FencesLevel";
    public const string Fences1 = FencesPrefix + "1";
    public const string Fences2 = FencesPrefix + "2";
    public const string Fences3 = FencesPrefix + "3";

    /// <summary>A coin flying into an upgrade zone.</summary>
    public const string CoinFlight = "Para";

    /// <summary>One heart icon of the player's hit points.</summary>
    public const string Heart = "Hp";
    public const string Orbiter = "Orbiter";
    public const string OrbitalController = "OrbitalController";
    public const string SpikesController = "SpikesController";
    public const string Shield = "Shield";
    public const string Explosion = "Explosion";

    /// <summary>A boss's footstep dust.</summary>
    public const string Poof = "Poof";
    public const string FloatingText = "FloatingText";
}
