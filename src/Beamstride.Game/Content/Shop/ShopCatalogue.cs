using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Resources;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Shop;

namespace Beamstride.Game.Content.Shop;

/// <summary>
/// The shop's hats and skins, set on the shop manager as its game data, each with an icon painted
/// from its own model when the shop first shows it. Entry 0 of each type is the basic item every player starts with. Prices
/// are not set here: the manager prices every entry by its quality.
/// </summary>
internal static class ShopCatalogue
{
    /// <summary>Folder of the skin templates.</summary>
    public const string SkinsFolder = "Prefabs/Shop/Skins";

    /// <summary>One catalogue line: the name shown, how rare, how it is had, and its template's name.</summary>
    internal readonly record struct Line(string Name, ItemQuality Quality, ItemSource Source, string Template);

    /// <summary>The hats in shop order; enemies wear them in this order too, one per level from level 2.</summary>
    internal static IReadOnlyList<Line> Hats { get; } =
    [
        new("Red Cap", ItemQuality.Common, ItemSource.Shop, "Hat01_Cap"),
        new("Golden Crown", ItemQuality.Legendary, ItemSource.Shop, "Hat02_Crown"),
        new("Propeller Cap", ItemQuality.Rare, ItemSource.Shop, "Hat03_Propeller"),
        new("Top Hat", ItemQuality.Epic, ItemSource.Shop, "Hat04_TopHat"),
        new("Viking Helm", ItemQuality.Epic, ItemSource.Shop, "Hat05_Viking"),
        new("Party Cone", ItemQuality.Common, ItemSource.Rewarded, "Hat06_Party"),
        new("Chef's Toque", ItemQuality.Rare, ItemSource.Shop, "Hat07_Chef"),
        new("Cozy Beanie", ItemQuality.Common, ItemSource.Shop, "Hat08_Beanie"),
        new("Star Wizard", ItemQuality.Legendary, ItemSource.Shop, "Hat09_Wizard"),
        new("Cowboy Hat", ItemQuality.Rare, ItemSource.External, "Hat10_Cowboy"),
        new("Pirate Captain", ItemQuality.Epic, ItemSource.Rewarded, "Hat11_Pirate"),
        new("Bunny Ears", ItemQuality.Rare, ItemSource.Shop, "Hat12_Bunny"),
    ];

    /// <summary>The skins in shop order; skin 0 is the hero's own look.</summary>
    internal static IReadOnlyList<Line> Skins { get; } =
    [
        new("Classic Hero", ItemQuality.Common, ItemSource.Shop, "Skin01_Classic"),
        new("Mint Fresh", ItemQuality.Common, ItemSource.Shop, "Skin02_Mint"),
        new("Ice Cold", ItemQuality.Rare, ItemSource.Shop, "Skin03_Ice"),
        new("Bubblegum", ItemQuality.Rare, ItemSource.Rewarded, "Skin04_Bubblegum"),
        new("Lava Heart", ItemQuality.Epic, ItemSource.Shop, "Skin05_Lava"),
        new("Shadow Ninja", ItemQuality.Epic, ItemSource.External, "Skin06_Shadow"),
        new("Pure Gold", ItemQuality.Legendary, ItemSource.Shop, "Skin07_Gold"),
    ];

    /// <summary>Registers the skin templates and hands the shop its catalogue and its two lock marks.</summary>
    /// <exception cref="FileNotFoundException">A hat template or the player template is not registered.</exception>
    public static void Fill(ShopManager shop, ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(shop);
        ArgumentNullException.ThrowIfNull(resources);

        var hats = new ShopManager.GameAvailableItem[Hats.Count];
        for (var uid = 0; uid < hats.Length; uid++)
        {
            var line = Hats[uid];
            var template = Load(resources, ResourcePaths.HatsFolder + "/" + line.Template);
            hats[uid] = Entry(uid, line, ItemType.Hat, template);
        }

        var player = Load(resources, ResourcePaths.Player);
        var body = player.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true)
            ?? throw new InvalidOperationException("The player template has no skinned body to dress.");
        var skins = new ShopManager.GameAvailableItem[Skins.Count];
        for (var uid = 0; uid < skins.Length; uid++)
        {
            var line = Skins[uid];
            var material = uid == 0
                ? body.SharedMaterial ?? throw new InvalidOperationException("The player's body has no material.")
                : SkinTemplates.MaterialOf(SkinTemplates.Looks[uid - 1]);
            var path = SkinsFolder + "/" + line.Template;
            if (!resources.Contains(path))
            {
                resources.Add(path, SkinTemplates.Build(line.Template, material, body));
            }

            skins[uid] = Entry(uid, line, ItemType.Skin, Load(resources, path));
        }

        shop.availableHatItems = hats;
        shop.availableSkinItems = skins;

        // Icons are painted when first shown, which keeps the launch cheap.
        shop.iconSource = new CatalogueIcons(player, body);
        shop.lockedItemSprite = ShopMarkSprites.Padlock();
        shop.rewardedItemSprite = ShopMarkSprites.Gift();
    }

    private static ShopManager.GameAvailableItem Entry(int uid, Line line, ItemType type, GameObject template) => new()
    {
        itemUID = uid,
        itemName = line.Name,
        itemQuality = line.Quality,
        itemSource = line.Source,
        itemPrefab = template,
        itemType = type,
    };

    private static GameObject Load(ResourceRegistry resources, string path) =>
        resources.Load<GameObject>(path) ?? throw new FileNotFoundException(ResourceLoader.MissingFileMessage, path);
}
