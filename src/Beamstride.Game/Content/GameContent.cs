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
using Beamstride.Game.Core.Names;

namespace Beamstride.Game.Content;

/// <summary>
/// Everything the game loads by resource path, registered in one place: the templates of the
/// gameplay template table, the levels, the hats, the flags and the enemy names. Templates are
/// built the first time they are loaded, from primitives and drawn pictures; nothing is read from
/// disk but the game's own embedded level files and name list.
/// </summary>
public static class GameContent
{
    private const string EnemyNamesResource = "Beamstride.Util.EnemyNames.txt";

    /// <summary>
    /// Registers all content in <paramref name="registry"/> and returns the number of levels
    /// shipped. A damaged level file stops it with a <see cref="LevelDataException"/> naming the file.
    /// </summary>
    public static int Register(ResourceRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        var kit = new ContentKit();

        registry.RegisterTemplate(ResourcePaths.Enemy, () => EnemyTemplate.Build(kit));
        registry.RegisterTemplate(ResourcePaths.Player, () => PlayerTemplate.Build(kit));
        registry.RegisterTemplate(ResourcePaths.Footstep, () => EffectTemplates.Footstep(kit));
        registry.RegisterTemplate(ResourcePaths.LaserDecal, () => EffectTemplates.LaserDecal(kit));
        registry.RegisterTemplate(ResourcePaths.KillVfx, () => EffectTemplates.KillVfx(kit));
        for (var level = 1; level <= 3; level++)
        {
            var n = level;
            registry.RegisterTemplate(ResourcePaths.FencesPrefix + n.ToString(CultureInfo.InvariantCulture), () => PowerTemplates.Fences(kit, n));
        }

        registry.RegisterTemplate(ResourcePaths.CoinFlight, () => PowerTemplates.CoinFlight(kit));
        registry.RegisterTemplate(ResourcePaths.Heart, () => PlayerBits.Heart(kit));
        registry.RegisterTemplate(ResourcePaths.Orbiter, () => PowerTemplates.Orbiter(kit));
        registry.RegisterTemplate(ResourcePaths.OrbitalController, PowerTemplates.OrbitalUpgrade);
        registry.RegisterTemplate(ResourcePaths.SpikesController, () => PowerTemplates.SpikeField(kit));
        registry.RegisterTemplate(ResourcePaths.Shield, () => PowerTemplates.Shield(kit));
        registry.RegisterTemplate(ResourcePaths.HexagonField, () => HexagonFieldTemplate.Build(kit));
        registry.RegisterTemplate(ResourcePaths.Explosion, () => EffectTemplates.Explosion(kit));
        registry.RegisterTemplate(ResourcePaths.Poof, () => EffectTemplates.Poof(kit));
        registry.RegisterTemplate(ResourcePaths.FloatingText, PlayerBits.FloatingText);
        registry.RegisterTemplate(ResourcePaths.Missile, () => MissileTemplates.Missile(kit));
        registry.RegisterTemplate(ResourcePaths.NameLabel, () => NameLabelTemplate.Build(kit));

        foreach (var (name, build) in HatTemplates.All)
        {
            registry.RegisterTemplate(ResourcePaths.HatsFolder + "/" + name, () => build(kit));
        }

        foreach (var (code, design) in Flags.Designs)
        {
            registry.Register<Sprite>(ResourcePaths.FlagsFolder + "/" + code, () => Flags.Build(kit, code, design));
        }

        registry.Add(ResourcePaths.EnemyNames, new TextAsset("EnemyNames", EnemyNames()));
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
