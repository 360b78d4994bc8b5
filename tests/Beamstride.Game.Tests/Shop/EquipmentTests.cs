/*
 * Checks how worn items move between the "active_items" setting, the equipment's list and the
 * player's model. The setting holds uid-type pairs split by commas, with type 0 for a hat and 1
 * for a skin. A hat is a separate object under the hat mount, while a skin only swaps the material
 * on the body's renderer. Tests that need saved items write the setting before they build
 * ShopGame, since the items are put on while the game is being set up.
 */
using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Settings;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Shop;

namespace Beamstride.Game.Tests.Shop;

/// <summary>What the player wears, on the real game: the saved list, the hat mount and the body's material.</summary>
public sealed class EquipmentTests
{
    [Fact]
    public void A_fresh_save_wears_hat_0_then_skin_0_and_saves_them_in_that_order()
    {
        var game = new ShopGame();

        Assert.Equal("0-0,0-1", game.Settings.GetString("active_items"));
        var hat = game.Equipment.GetEquippedItemFor(ItemType.Hat)!;
        Assert.Equal(ShopGame.Hat(0), hat);
        Assert.StartsWith(game.Shop.availableHatItems[0].itemPrefab!.Name, hat.gameObject!.Name, StringComparison.Ordinal);
        Assert.Single(game.HatsOnMount());
        // A skin is worn as a material, so unlike the hat it has no object of its own.
        Assert.Null(game.Equipment.GetEquippedItemFor(ItemType.Skin)!.gameObject);
    }

    /// <summary>
    /// "5-1,3-0" is skin 5 and then hat 3, so the uids come out as 5, 3. After hat 7 and skin 1 are
    /// put on, the skin still stands first and the save reads "1-1,7-0", although the hat was
    /// changed first.
    /// </summary>
    [Theory]
    [InlineData("5-1,3-0", new[] { 5, 3 })]
    [InlineData("3-0,5-1", new[] { 3, 5 })]
    public void Saved_items_are_worn_in_the_saved_order_and_saved_back_in_it(string saved, int[] uids)
    {
        var settings = new MemorySettingsStore();
        settings.SetString("active_items", saved);
        var game = new ShopGame(settings);

        Assert.Equal(uids, game.Equipment.equippedItems.Values.Select(i => i.uid));
        game.Equipment.EquipItem(ShopGame.Hat(7));
        game.Equipment.EquipItem(ShopGame.Skin(1));

        // Types keep the place where each was first worn.
        var expected = saved.StartsWith("5-1", StringComparison.Ordinal) ? "1-1,7-0" : "7-0,1-1";
        Assert.Equal(expected, settings.GetString("active_items"));
    }

    [Fact]
    public void A_second_hat_replaces_the_first_and_the_mount_holds_exactly_one()
    {
        var game = new ShopGame();
        var first = game.Equipment.GetEquippedItemFor(ItemType.Hat)!.gameObject!;

        game.Equipment.EquipItem(ShopGame.Hat(4));
        // Removal of the old hat waits for the end of the frame, so a step has to run before it
        // stops existing.
        game.Host.Step();

        Assert.False(first.Exists());
        var hats = game.HatsOnMount();
        Assert.Single(hats);
        Assert.StartsWith(game.Shop.availableHatItems[4].itemPrefab!.Name, hats[0].Name, StringComparison.Ordinal);
        Assert.Same(hats[0], game.Equipment.GetEquippedItemFor(ItemType.Hat)!.gameObject);
    }

    [Fact]
    public void A_skin_changes_only_the_body_material_and_the_hat_stays()
    {
        var game = new ShopGame();
        game.Equipment.EquipItem(ShopGame.Hat(2));
        var hat = game.Equipment.GetEquippedItemFor(ItemType.Hat)!.gameObject!;
        var body = game.Equipment.playerRenderer!;
        // Taken before the skin changes, to show below that the body keeps its mesh and only the
        // material is replaced.
        var mesh = body.Mesh;

        game.Equipment.EquipItem(ShopGame.Skin(4));
        game.Host.Step();

        // The expected material is read from the skin's own prefab, and the body must share that
        // same instance rather than hold an equal copy.
        var skin = game.Shop.GetItemObj(ShopGame.Skin(4))!.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true)!.SharedMaterial;
        Assert.Same(skin, body.SharedMaterial);
        Assert.Same(mesh, body.Mesh);
        Assert.True(hat.Exists());
        Assert.Equal([hat], game.HatsOnMount());
        Assert.Equal("2-0,4-1", game.Settings.GetString("active_items"));
    }

    /// <summary>
    /// The save wears hat 3 and skin 6. Skin 3 must answer false although uid 3 is worn as a hat,
    /// so both the uid and the type have to match.
    /// </summary>
    [Theory]
    [InlineData(ItemType.Hat, 3, true)]
    [InlineData(ItemType.Hat, 2, false)]
    [InlineData(ItemType.Skin, 3, false)]
    [InlineData(ItemType.Skin, 6, true)]
    public void Wearing_is_asked_by_type_and_uid(ItemType type, int uid, bool wearing)
    {
        var settings = new MemorySettingsStore();
        settings.SetString("active_items", "3-0,6-1");
        var game = new ShopGame(settings);

        Assert.Equal(wearing, game.Equipment.IsWearingItem(new ShopItem(uid, type)));
    }

    [Fact]
    public void Extra_characters_look_dressed_like_the_player_and_never_save()
    {
        var settings = new MemorySettingsStore();
        settings.SetString("active_items", "9-0,5-1");
        var game = new ShopGame(settings);
        game.Gameplay.StartGame();
        game.Host.Step();

        // The extra character appears while the player wears hat 9 and skin 5. The player changes
        // to hat 1 only afterwards, so the asserts can tell the extra's look from the player's.
        game.Gameplay.UpgradeExtraCharLevel();
        game.Host.RunFrames(3);
        game.Equipment.EquipItem(ShopGame.Hat(1));
        game.Host.RunFrames(3);

        var extra = game.Gameplay.extraChars[0];
        var mount = extra.Transform.FindObjectWithName(ChildNames.HatPlace)!;
        var hats = mount.Transform.Children.Where(c => c.GameObject.Exists()).Select(c => c.GameObject.Name).ToList();
        // The extra keeps the hat it was given when it appeared and does not follow the player's
        // later change.
        Assert.StartsWith(game.Shop.availableHatItems[9].itemPrefab!.Name, Assert.Single(hats), StringComparison.Ordinal);
        var skin = game.Shop.GetItemObj(ShopGame.Skin(5))!.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true)!.SharedMaterial;
        Assert.Same(skin, extra.bodyRenderer!.SharedMaterial);
        // Only the player's change reaches the save: hat 1 replaces hat 9, and skin 5 stays.
        Assert.Equal("1-0,5-1", settings.GetString("active_items"));
        Assert.Equal(0, game.Scene.ExceptionCount);
    }

    [Fact]
    public void A_saved_item_the_catalogue_lacks_is_passed_over()
    {
        var settings = new MemorySettingsStore();
        // The catalogue has no hat 99. The hat place then stays empty, without falling back to hat
        // 0, and the skin after it in the list is still put on.
        settings.SetString("active_items", "99-0,2-1");
        var game = new ShopGame(settings);

        Assert.Null(game.Equipment.GetEquippedItemFor(ItemType.Hat));
        Assert.Empty(game.HatsOnMount());
        Assert.True(game.Equipment.IsWearingItem(ShopGame.Skin(2)));
        Assert.Equal(0, game.Scene.ExceptionCount);
    }
}
