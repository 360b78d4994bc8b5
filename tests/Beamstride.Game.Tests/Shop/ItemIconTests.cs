/*
 * Checks that item icons are painted on demand, kept once made, and come out the same whatever the
 * game's seed. The first test follows when icons appear; the second paints all of them in separate
 * games through the Icons helper and compares their pixels. Coverage measures how much of a
 * picture its model fills.
 */
using Beamstride.Engine.Rendering;
using Beamstride.Game.Core;

namespace Beamstride.Game.Tests.Shop;

/// <summary>
/// The icons painted from the items' models. Set BEAMSTRIDE_ICON_SHEET to a file path to also get
/// a contact sheet of every icon and both lock marks as a PNG to look at.
/// </summary>
public sealed class ItemIconTests
{
    [Fact]
    public void Icons_are_made_when_first_asked_for_and_a_screen_gets_them_all_at_once()
    {
        var game = new ShopGame();
        var shop = game.Shop;
        // Hat 0 is left out of this check; the others must have no icon before one is asked for.
        Assert.All(shop.availableHatItems.Skip(1), i => Assert.Null(i.itemIcon));

        var icon = shop.GetItemIcon(ShopGame.Hat(3));
        Assert.NotNull(icon);
        Assert.Same(icon, shop.GetItemIcon(ShopGame.Hat(3)));
        Assert.Null(shop.availableHatItems[4].itemIcon);

        shop.PrepareIcons();
        Assert.All(shop.availableHatItems.Concat(shop.availableSkinItems), i => Assert.NotNull(i.itemIcon));
        // PrepareIcons fills in what is missing and keeps the icon that hat 3 already had.
        Assert.Same(icon, shop.availableHatItems[3].itemIcon);
    }

    [Fact]
    public void Every_icon_shows_its_model_on_a_clear_ground_no_two_alike_and_the_same_on_every_launch()
    {
        var first = Icons(new ShopGame(seed: 1).Shop);
        var again = Icons(new ShopGame(seed: 8).Shop);
        if (Environment.GetEnvironmentVariable("BEAMSTRIDE_ICON_SHEET") is { Length: > 0 } path)
        {
            var shop = new ShopGame(seed: 2).Shop;
            var all = Icons(shop).Select(i => i.Texture).Append(shop.lockedItemSprite!.Texture).Append(shop.rewardedItemSprite!.Texture).ToList();
            PngFile.Write(path, ContactSheet.Of(all, columns: 6));
        }


        foreach (var (name, texture) in first)
        {
            Assert.Equal((256, 256), (texture.Width, texture.Height));
            foreach (var (x, y) in new[] { (0, 0), (255, 0), (0, 255), (255, 255) })
            {
                Assert.Equal(0, texture.GetPixel(x, y).A);
            }

            var cover = Coverage(texture);
            // Of the 65,536 pixels in a 256 by 256 icon, roughly 7,900 to 55,700 must be opaque.
            // An empty picture or one filled to the edges fails.
            Assert.True(cover is > 0.12f and < 0.85f, $"{name} covers {cover:P0} of its icon");
        }

        // Pixel arrays would be compared by reference in Distinct, so they are hashed to strings,
        // which compare by content.
        Assert.Equal(first.Count, first.Select(i => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(i.Texture.Pixels))).Distinct().Count());
        Assert.Equal(first.Select(i => i.Texture.Pixels), again.Select(i => i.Texture.Pixels));

    }

    private static List<(string Name, Texture2D Texture)> Icons(ShopManager shop)
    {
        shop.PrepareIcons();
        return [.. shop.availableHatItems.Concat(shop.availableSkinItems).Select(i => (i.itemName, i.itemIcon!.Texture))];
    }

    private static float Coverage(Texture2D texture)
    {
        var opaque = 0;
        // Pixels are four bytes in RGBA order, so starting at 3 and stepping by 4 visits only the
        // alpha bytes.
        for (var i = 3; i < texture.Pixels.Length; i += 4)
        {
            opaque += texture.Pixels[i] > 200 ? 1 : 0;
        }

        return opaque / (float)(texture.Width * texture.Height);
    }
}
