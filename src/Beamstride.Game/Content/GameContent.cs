using System.Globalization;
using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Resources;
using Beamstride.Game.Content.Characters;
using Beamstride.Game.Content.Effects;
using Beamstride.Game.Content.Levels;
using Beamstride.Game.Content.Looks;
using Beamstride.Game.Content.Powers;
using Beamstride.Game.Content.Shop;
using Beamstride.Game.Core;

namespace Beamstride.Game.Content;

/// <summary>
/// Everything the game loads by resource path, registered in one place: the templates of the
/// gameplay template table, the levels, the hats, the flags and the enemy names. Templates are
/// built the first time they are loaded, from primitives and drawn pictures; nothing is read from
/// disk but the game's own embedded level files and name list.
/// </summary>
public static class GameContent
{
    public const string EnemyNamesPath = "Util/EnemyNames";
    public const string FlagsFolder = ResourceLoader.FlagIconsFolder;
    public const string HatsFolder = ResourceLoader.HatObjectsFolder;

    private const string EnemyNamesResource = "Beamstride.Util.EnemyNames.txt";

    /// <summary>
    /// Registers all content in <paramref name="registry"/> and returns the number of levels
    /// shipped. A damaged level file stops it with a <see cref="LevelDataException"/> naming the file.
    /// </summary>
    public static int Register(ResourceRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        var kit = new ContentKit();

        registry.RegisterTemplate(EnemyTemplate.Path, () => EnemyTemplate.Build(kit));
        registry.RegisterTemplate(PlayerTemplate.Path, () => PlayerTemplate.Build(kit));
        registry.RegisterTemplate(EffectTemplates.FootstepPath, () => EffectTemplates.Footstep(kit));
        registry.RegisterTemplate(EffectTemplates.LaserDecalPath, () => EffectTemplates.LaserDecal(kit));
        registry.RegisterTemplate(EffectTemplates.KillVfxPath, () => EffectTemplates.KillVfx(kit));
        for (var level = 1; level <= 3; level++)
        {
            var n = level;
            registry.RegisterTemplate(PowerTemplates.FencesPathPrefix + n.ToString(CultureInfo.InvariantCulture), () => PowerTemplates.Fences(kit, n));
        }

        registry.RegisterTemplate(PowerTemplates.CoinFlightPath, () => PowerTemplates.CoinFlight(kit));
        registry.RegisterTemplate(PlayerBits.HeartPath, () => PlayerBits.Heart(kit));
        registry.RegisterTemplate(PowerTemplates.OrbiterPath, () => PowerTemplates.Orbiter(kit));
        registry.RegisterTemplate(PowerTemplates.OrbitalUpgradePath, PowerTemplates.OrbitalUpgrade);
        registry.RegisterTemplate(PowerTemplates.SpikesPath, () => PowerTemplates.SpikeField(kit));
        registry.RegisterTemplate(PowerTemplates.ShieldPath, () => PowerTemplates.Shield(kit));
        registry.RegisterTemplate(EffectTemplates.ExplosionPath, () => EffectTemplates.Explosion(kit));
        registry.RegisterTemplate(EffectTemplates.PoofPath, () => EffectTemplates.Poof(kit));
        registry.RegisterTemplate(PlayerBits.FloatingTextPath, PlayerBits.FloatingText);

        foreach (var (name, build) in HatTemplates.All)
        {
            registry.RegisterTemplate(HatsFolder + "/" + name, () => build(kit));
        }

        foreach (var (code, design) in Flags.Designs)
        {
            registry.Register<Sprite>(FlagsFolder + "/" + code, () => Flags.Build(kit, code, design));
        }

        registry.Add(EnemyNamesPath, new TextAsset("EnemyNames", EnemyNames()));
        return LevelBuilder.RegisterAll(registry, kit);
    }

    /// <summary>
    /// The friendly names enemies may carry, one a line. The file keeps the final line break that
    /// editors add; the list the game splits has none, so it never gets an empty name at its end.
    /// </summary>
    internal static string EnemyNames()
    {
        var assembly = typeof(GameContent).Assembly;
        using var stream = assembly.GetManifestResourceStream(EnemyNamesResource)
            ?? throw new FileNotFoundException(ResourceLoader.MissingFileMessage, EnemyNamesResource);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Replace("\r\n", "\n", StringComparison.Ordinal).TrimEnd('\n');
    }
}
