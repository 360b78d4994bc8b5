/*
 * Checks how one shop cell looks and moves: status text, colours, coin placement, the warning
 * shake and the tap squeeze. Each test builds a ShopWorld with a small catalogue. Tests of pure
 * appearance take a loose cell made from an entry, while those that need the screen open the shop
 * and pick the cell by uid. Timed effects are checked by running the world for part of their
 * length, then past their end.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Tweens;
using Beamstride.Engine.UI;
using Beamstride.Game.Core;
using Beamstride.Game.Shop;
using Beamstride.Game.UI.Shop;

using static Beamstride.Game.Tests.ShopScreen.ShopWorld;

namespace Beamstride.Game.Tests.ShopScreen;

public sealed class ShopCellTests
{
    /// <summary>
    /// Names the expected sprite rather than holding it, because the theory rows are static while
    /// the sprites come from the entry and shop built inside the test.
    /// </summary>
    public enum Look
    {
        ItemIcon,
        LockedSprite,
        RewardedSprite,
    }

    /// <summary>
    /// Ownership is decided before source: an owned rewarded item reads "Owned" with its own icon,
    /// and the same source unowned reads "Watch" without a coin. Shop and External items both show
    /// a price, and an unowned item hides its quality behind "???".
    /// </summary>
    public static TheoryData<ItemQuality, ItemSource, bool, string, string, bool, Look, bool> Statuses => new()
    {
        // quality, source, owned → status, quality text, coin shown, icon, drop shadow
        { ItemQuality.Rare, ItemSource.Shop, false, "750", "???", true, Look.LockedSprite, true },
        { ItemQuality.Legendary, ItemSource.External, false, "2,000", "???", true, Look.LockedSprite, true },
        { ItemQuality.Common, ItemSource.Shop, false, "500", "???", true, Look.LockedSprite, true },
        { ItemQuality.Epic, ItemSource.Shop, true, "Owned", "Epic", false, Look.ItemIcon, false },
        { ItemQuality.Common, ItemSource.External, true, "Owned", "Basic", false, Look.ItemIcon, false },
        { ItemQuality.Legendary, ItemSource.Rewarded, true, "Owned", "Legend", false, Look.ItemIcon, false },
        { ItemQuality.Rare, ItemSource.Rewarded, false, "Watch", "???", false, Look.RewardedSprite, true },
    };

    [Theory]
    [MemberData(nameof(Statuses))]
    public void A_cell_shows_its_status_quality_icon_and_coin_in_the_shops_colours(
        ItemQuality quality, ItemSource source, bool owned, string status, string qualityText, bool coinShown, Look look, bool shadow)
    {
        // The catalogue holds hat 0 alone, so what the cell shows for uid 7 has to come from the
        // entry given to it.
        var world = new ShopWorld(coins: 0, catalogue: [Entry(0, ItemType.Hat, owned: true)]);
        var shop = world.Shop;
        var entry = Entry(7, ItemType.Hat, quality, source, owned);

        var cell = world.LooseCell(entry);

        Assert.Equal(status, cell.priceTextMesh!.Text);
        Assert.Equal(qualityText, cell.qualityTextMesh!.Text);
        Assert.Equal(coinShown, cell.collectibleIcon!.GameObject.ActiveSelf);
        Assert.Equal(shadow, cell.IsShadowShown);
        Assert.Equal(Color.White, cell.bgColor!.Color);
        Assert.Equal(7, cell.myItemUid);
        Assert.Equal(ItemType.Hat, cell.myItemType);
        Assert.Same(look switch
        {
            Look.ItemIcon => entry.itemIcon,
            Look.LockedSprite => shop.lockedItemSprite,
            _ => shop.rewardedItemSprite,
        }, cell.itemIcon!.Sprite);

        // The quality colour is expected on owned cells alone; a locked cell uses the locked
        // colour for frame, quality text and icon, so its colour gives no hint of the hidden
        // quality.
        var qualityColor = quality switch
        {
            ItemQuality.Legendary => shop.legendaryColor,
            ItemQuality.Epic => shop.epicColor,
            ItemQuality.Rare => shop.rareColor,
            _ => shop.commonColor,
        };
        // The expected status text picks its colour, and whatever is neither "Owned" nor "Watch"
        // is a price.
        var statusColor = status switch
        {
            "Owned" => shop.ownedTextColor,
            "Watch" => shop.rewardedWatchTextColor,
            _ => shop.priceTextColor,
        };
        Assert.Equal(statusColor, cell.priceTextMesh.Color);
        Assert.Equal(owned ? qualityColor : shop.lockedItemColor, cell.bgOutline!.Color);
        Assert.Equal(owned ? qualityColor : shop.lockedItemColor, cell.qualityTextMesh.Color);
        Assert.Equal(owned ? Color.White : shop.lockedItemColor, cell.itemIcon.Color);
        // Both conditions matter: the unowned Legendary row must keep the effect off, and so must
        // the owned Epic one.
        Assert.Equal(owned && quality == ItemQuality.Legendary, cell.legendVfx!.ActiveSelf);
        Assert.NotNull(cell.myButton);
    }

    [Fact]
    public void A_locked_rare_item_costs_750_in_the_price_colour_on_a_grey_frame()
    {
        var world = new ShopWorld(coins: 0, catalogue: [Entry(0, ItemType.Hat, owned: true), Entry(4, ItemType.Hat, ItemQuality.Rare)]);

        world.Open();
        var cell = world.Cells().Single(c => c.myItemUid == 4);

        Assert.Equal("750", cell.priceTextMesh!.Text);
        Assert.Equal(world.Shop.priceTextColor, cell.priceTextMesh.Color);
        Assert.Same(world.Shop.lockedItemSprite, cell.itemIcon!.Sprite);
        // The grey is written out instead of read from the shop, so a change to the shop's locked
        // colour fails here even though the comparisons with lockedItemColor still pass.
        Assert.Equal(new Color(0.8f, 0.8f, 0.8f, 1f), cell.bgOutline!.Color);
        Assert.Equal("???", cell.qualityTextMesh!.Text);
    }

    [Theory]
    [InlineData(500)]
    [InlineData(2000)]
    [InlineData(123456)]
    public void The_coin_sits_just_left_of_the_price_and_stays_there_when_the_cell_is_set_up_again(int price)
    {
        var world = new ShopWorld(coins: 0, catalogue: [Entry(0, ItemType.Hat, owned: true)]);
        var entry = Entry(3, ItemType.Hat, ItemQuality.Rare);
        // Overriding the price varies the width of the text from three digits to six, which moves
        // the edge the coin has to follow.
        entry.itemPrice = price;
        var cell = world.LooseCell(entry);
        world.Settle();
        world.World.Step();
        // Measured after settling and one more frame, so that later differences come from the
        // repeated set-up and not from layout still in progress.
        var first = Placement(cell);

        // Setting up twice would expose an offset that is added to the last position instead of
        // being worked out afresh.
        cell.SetItemButton(entry);
        cell.SetItemButton(entry);
        world.World.Step();

        var (coinRight, textLeft, textRight, cellRect) = Placement(cell);
        // The tuples are compared exactly, without tolerance, so even a tiny drift fails.
        Assert.Equal(first, (coinRight, textLeft, textRight, cellRect));
        // The coin may touch the text but not overlap it, and the gap may be at most 20 screen
        // units.
        Assert.InRange(textLeft - coinRight, 0f, 20f);
        Assert.True(cellRect.X < coinRight - 20f && textRight < cellRect.XMax, $"coin and price {coinRight - 20f}..{textRight} leave the cell {cellRect}");
    }

    [Fact]
    public void An_owned_cell_after_a_locked_one_brings_its_status_back_to_the_middle_and_drops_the_shadow()
    {
        var world = new ShopWorld(coins: 0, catalogue: [Entry(0, ItemType.Hat, owned: true)]);
        var entry = Entry(3, ItemType.Hat, ItemQuality.Epic);
        var cell = world.LooseCell(entry);
        // While locked, the price sits off centre to leave room for the coin; this confirms the
        // starting state, without which the later zero would prove nothing.
        Assert.NotEqual(0f, cell.priceTextMesh!.RectTransform.AnchoredPosition.X);
        Assert.True(cell.IsShadowShown);

        // The same entry object is changed and passed back, so the cell must read the unlocked
        // flag again during the update.
        entry.itemUnlocked = true;
        cell.UpdateCellWith(entry);

        Assert.Equal(0f, cell.priceTextMesh.RectTransform.AnchoredPosition.X);
        Assert.False(cell.IsShadowShown);
        Assert.False(cell.collectibleIcon!.GameObject.ActiveSelf);
        Assert.Equal("Owned", cell.priceTextMesh.Text);
    }

    [Fact]
    public void A_warning_flashes_red_fades_back_in_three_quarters_of_a_second_and_shakes_the_cell()
    {
        var world = new ShopWorld(coins: 0, catalogue: [Entry(0, ItemType.Hat, owned: true), Entry(5, ItemType.Hat, ItemQuality.Epic)]);
        var screen = world.Open();
        var cell = world.Cells().Single(c => c.myItemUid == 5);
        var red = new Color(1f, 0f, 0f, 1f);

        screen.TriggerCellNegativity(new ShopItem(5, ItemType.Hat));

        Assert.Equal(red, cell.bgOutline!.Color);
        Assert.Equal(red, cell.priceTextMesh!.Color);
        Assert.Equal(red, screen.shopCoinText!.Color);
        Assert.Single(world.Played("Error"));
        Assert.Equal(1, Tween.Count(world.Scene, ItemHolderController.ResetErrorId));

        // At 0.4 seconds the shake is still under way, so the cell must be visibly turned.
        world.World.Run(0.4f);
        Assert.NotEqual(Quaternion.Identity, cell.Transform.LocalRotation);

        // This brings the total to 0.85 seconds, just past the 0.75 second fade, when the colours
        // must be back.
        world.World.Run(0.45f);
        Assert.Equal(world.Shop.lockedItemColor, cell.bgOutline.Color);
        Assert.Equal(world.Shop.priceTextColor, cell.priceTextMesh.Color);
        Assert.Equal(world.Shop.equippedTextColor, screen.shopCoinText.Color);
        // The dot product with the identity is the cosine of half the angle, so 0.9999 allows a
        // leftover turn of about 1.6 degrees.
        Assert.True(Quaternion.Dot(Quaternion.Identity, cell.Transform.LocalRotation) > 0.9999f, "the shake ends where it began");
        Assert.Equal(0, Tween.Count(world.Scene, ItemHolderController.ResetErrorId));
    }

    [Fact]
    public void A_second_warning_finishes_the_first_shake_at_once_before_shaking_again()
    {
        var world = new ShopWorld(coins: 0, catalogue: [Entry(0, ItemType.Hat, owned: true), Entry(5, ItemType.Hat, ItemQuality.Epic)]);
        var screen = world.Open();
        var cell = world.Cells().Single(c => c.myItemUid == 5);
        screen.TriggerCellNegativity(new ShopItem(5, ItemType.Hat));
        world.World.Run(0.4f);
        Assert.NotEqual(Quaternion.Identity, cell.Transform.LocalRotation);

        // No frame runs between this call and the rotation check, so the check sees the state in
        // which the second shake starts.
        cell.TriggerNegativity();

        // The first shake stands completed (at rest) before the second begins: they never add up.
        Assert.True(Quaternion.Dot(Quaternion.Identity, cell.Transform.LocalRotation) > 0.9999f);
        Assert.Equal(1, Tween.Count(world.Scene, ItemHolderController.ResetErrorId));
        Assert.Equal(2, world.Played("Error").Count);

        // Now 0.8 seconds have passed since the first warning but 0.4 since the second. The first
        // reset would have ended at 0.75, so the one tween still counted belongs to the second.
        world.World.Run(0.4f);
        Assert.Equal(1, Tween.Count(world.Scene, ItemHolderController.ResetErrorId));
        world.World.Run(0.45f);
        Assert.Equal(0, Tween.Count(world.Scene, ItemHolderController.ResetErrorId));
        Assert.True(Quaternion.Dot(Quaternion.Identity, cell.Transform.LocalRotation) > 0.9999f);
    }

    [Fact]
    public void A_cell_set_up_again_while_its_warning_fades_keeps_the_colours_of_its_new_status()
    {
        var world = new ShopWorld(coins: 0, catalogue: [Entry(0, ItemType.Hat, owned: true), Entry(5, ItemType.Hat, ItemQuality.Epic)]);
        var screen = world.Open();
        var cell = world.Cells().Single(c => c.myItemUid == 5);
        screen.TriggerCellNegativity(new ShopItem(5, ItemType.Hat));
        // The cell is caught 0.2 seconds into a 0.75 second fade, while the reset is still
        // pending.
        world.World.Run(0.2f);

        // The index is a position in the hat list, not a uid: the second hat is the one with uid
        // 5.
        var entry = world.Shop.availableHatItems[1];
        entry.itemUnlocked = true;
        cell.UpdateCellWith(entry);
        // This reaches 0.9 seconds after the warning, so a fade left running would have finished
        // and put the locked colours over the new ones.
        world.World.Run(0.7f);

        Assert.Equal(world.Shop.epicColor, cell.bgOutline!.Color);
        Assert.Equal(world.Shop.ownedTextColor, cell.priceTextMesh!.Color);
        Assert.Equal("Owned", cell.priceTextMesh.Text);
    }

    [Fact]
    public void Tapping_a_cell_squeezes_it_and_it_bounces_back_to_full_size_in_half_a_second()
    {
        var world = new ShopWorld(coins: 0, catalogue: [Entry(0, ItemType.Hat, owned: true), Entry(5, ItemType.Hat, ItemQuality.Epic)]);
        world.Open();
        // The screen must finish opening first, or the tap could be aimed at a cell that is still
        // moving.
        world.Settle();
        var cell = world.Cells().Single(c => c.myItemUid == 5);

        world.Tap(cell);

        // The range takes in a cell already on its way back up, since the tap itself may run
        // frames.
        Assert.InRange(cell.Transform.LocalScale.X, 0.79f, 0.95f);
        world.World.Run(0.55f);
        Assert.Equal(1f, cell.Transform.LocalScale.X, 3);
        // The cell must be the same object: a grid rebuilt by the tap would also show full size,
        // without any bounce.
        Assert.Same(cell, world.Cells().Single(c => c.myItemUid == 5));
    }

    /// <summary>
    /// Measures the drawn text rather than its box, which can be wider than the glyphs. Runs are in
    /// the text's own units, so they are scaled by screen width over local width: with a box 200
    /// wide drawn at 100, a run at 40 starts 20 to the right of the box's left edge. The text needs
    /// at least one run and a box of nonzero width.
    /// </summary>
    private static (float CoinRight, float TextLeft, float TextRight, Rect Cell) Placement(ItemHolderController cell)
    {
        var text = cell.priceTextMesh!;
        var layout = text.GetLayout();
        var box = text.RectTransform.ScreenRect;
        var scale = box.Width / text.RectTransform.Rect.Width;
        var runLeft = layout.Runs.Min(r => r.X);
        var runRight = layout.Runs.Max(r => r.X + r.Width);
        return (cell.collectibleIcon!.RectTransform.ScreenRect.XMax, box.X + (runLeft * scale), box.X + (runRight * scale), cell.GetComponent<RectTransform>()!.ScreenRect);
    }
}
