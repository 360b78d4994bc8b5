using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Beamstride.Game.Content.Shop;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;

namespace Beamstride.Game.Tests.Shop;

/// <summary>
/// Every hat of the catalogue sits on every head that wears it: the player's, an enemy's and a
/// boss's at both boss sizes. Set BEAMSTRIDE_HAT_SHEET to a file path to also get painted
/// close-ups of the player and an enemy in each hat, as a PNG to look at.
/// </summary>
public sealed class HatFitTests
{
    [Theory]
    [InlineData("player", 1f)]
    [InlineData("enemy", 1f)]
    [InlineData("enemy", 1.95f)]
    [InlineData("enemy", 2.6f)]
    public void Every_hat_sits_centred_on_the_head_touching_it(string wearer, float scale)
    {
        var game = new ShopGame();
        var character = Wearer(game, wearer, scale);
        var mount = character.Transform.FindObjectWithName(ChildNames.HatPlace)!.Transform;
        foreach (var entry in game.Shop.availableHatItems)
        {
            var hat = game.Scene.Instantiate(entry.itemPrefab!, mount);
            var bounds = WorldBounds(hat);
            var top = mount.Position;
            var unit = scale;

            Assert.True(Vector2.Distance(new Vector2(bounds.Center.X, bounds.Center.Z), new Vector2(top.X, top.Z)) < 0.25f * unit, $"{entry.itemName} is centred on the {wearer}'s head");
            Assert.True(bounds.Min.Y < top.Y + (0.05f * unit), $"{entry.itemName} reaches down to the {wearer}'s head");
            Assert.True(bounds.Min.Y > top.Y - (0.6f * unit), $"{entry.itemName} does not swallow the {wearer}'s face");
            Assert.InRange(bounds.Size.X, 0.4f * unit, 1.6f * unit);
            hat.SetActive(false);
            game.Scene.Destroy(hat);
        }

        if (Environment.GetEnvironmentVariable("BEAMSTRIDE_HAT_SHEET") is { Length: > 0 } path && wearer == "player")
        {
            WriteSheet(path, game);
        }
    }

    private static GameObject Wearer(ShopGame game, string wearer, float scale)
    {
        if (wearer == "player")
        {
            // The worn hat would share the mount; take it off so only the hat under test is there.
            var worn = game.Equipment.GetEquippedItemFor(Beamstride.Game.Shop.ItemType.Hat)!.gameObject!;
            worn.SetActive(false);
            game.Scene.Destroy(worn);
            return game.Gameplay.player!;
        }

        var enemy = game.Scene.Instantiate(game.Gameplay.prefabs[TemplateKeys.Enemy], new Vector3(4f, 0f, 4f), Quaternion.Identity);
        enemy.Transform.LocalScale *= scale;
        return enemy;
    }

    private static Bounds WorldBounds(GameObject hat)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var renderer in hat.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var b = renderer.WorldBounds;
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }

        return Bounds.FromMinMax(min, max);
    }

    /// <summary>Close-ups of the player (top row of each pair) and a plain enemy in each hat.</summary>
    private static void WriteSheet(string path, ShopGame game)
    {
        var painter = new ItemIconPainter();
        var view = new ItemIconPainter.View(-24f, 10f, 0.5f);
        var player = game.Gameplay.player!;
        var enemy = Wearer(game, "enemy", 1f);
        var pictures = new List<Texture2D>();
        foreach (var character in new[] { player, enemy })
        {
            var mount = character.Transform.FindObjectWithName(ChildNames.HatPlace)!.Transform;
            foreach (var entry in game.Shop.availableHatItems)
            {
                var hat = game.Scene.Instantiate(entry.itemPrefab!, mount);
                pictures.Add(painter.Paint(character, view, entry.itemName).Texture);
                // Removal waits for the frame's end; hidden, the hat is out of the next picture at once.
                hat.SetActive(false);
                game.Scene.Destroy(hat);
            }
        }

        PngFile.Write(path, ContactSheet.Of(pictures, columns: 6));
    }
}
