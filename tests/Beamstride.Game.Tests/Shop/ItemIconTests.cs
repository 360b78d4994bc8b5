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
        Assert.All(shop.availableHatItems.Skip(1), i => Assert.Null(i.itemIcon));

        var icon = shop.GetItemIcon(ShopGame.Hat(3));
        Assert.NotNull(icon);
        Assert.Same(icon, shop.GetItemIcon(ShopGame.Hat(3)));
        Assert.Null(shop.availableHatItems[4].itemIcon);

        shop.PrepareIcons();
        Assert.All(shop.availableHatItems.Concat(shop.availableSkinItems), i => Assert.NotNull(i.itemIcon));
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
            PngFile.Write(path, Sheet(all, columns: 6));
        }


        foreach (var (name, texture) in first)
        {
            Assert.Equal((256, 256), (texture.Width, texture.Height));
            foreach (var (x, y) in new[] { (0, 0), (255, 0), (0, 255), (255, 255) })
            {
                Assert.Equal(0, texture.GetPixel(x, y).A);
            }

            var cover = Coverage(texture);
            Assert.True(cover is > 0.12f and < 0.85f, $"{name} covers {cover:P0} of its icon");
        }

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
        for (var i = 3; i < texture.Pixels.Length; i += 4)
        {
            opaque += texture.Pixels[i] > 200 ? 1 : 0;
        }

        return opaque / (float)(texture.Width * texture.Height);
    }

    /// <summary>The pictures in a grid on the shop's cell colour, each in a cell of the largest's size.</summary>
    private static Texture2D Sheet(List<Texture2D> pictures, int columns)
    {
        const int cell = 272;
        var rows = (pictures.Count + columns - 1) / columns;
        var sheet = new Texture2D(columns * cell, rows * cell, "sheet");
        var ground = new Beamstride.Engine.Mathematics.Color(0.93f, 0.95f, 1f);
        for (var y = 0; y < sheet.Height; y++)
        {
            for (var x = 0; x < sheet.Width; x++)
            {
                sheet.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? ground : new Beamstride.Engine.Mathematics.Color(0.82f, 0.86f, 0.95f));
            }
        }

        for (var i = 0; i < pictures.Count; i++)
        {
            var p = pictures[i];
            var ox = ((i % columns) * cell) + ((cell - p.Width) / 2);
            var oy = ((rows - 1 - (i / columns)) * cell) + ((cell - p.Height) / 2);
            for (var y = 0; y < p.Height; y++)
            {
                for (var x = 0; x < p.Width; x++)
                {
                    var c = p.GetPixel(x, y);
                    var under = sheet.GetPixel(ox + x, oy + y);
                    sheet.SetPixel(ox + x, oy + y, Beamstride.Engine.Mathematics.Color.Lerp(under, c.WithAlpha(1f), c.A));
                }
            }
        }

        return sheet;
    }
}
