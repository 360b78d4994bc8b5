/*
 * Checks which hat enemies wear at a given level. The level is written to the settings store
 * before the game is built on it, then the game is started and run for two frames so that enemies
 * exist with their hats on.
 */
using Beamstride.Engine.Settings;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;

namespace Beamstride.Game.Tests.Shop;

/// <summary>Enemies wear the catalogue's hats by level, owned or not, on the real game.</summary>
public sealed class EnemyHatTests
{
    /// <summary>
    /// From level 2 the index is (level - 1) modulo the 12 hats: level 12 gives 11, level 13 wraps
    /// to 0 and level 14 gives 1. Level 1 gives no hat.
    /// </summary>
    [Theory]
    [InlineData(1, null)]
    [InlineData(2, 1)]
    [InlineData(4, 3)]
    [InlineData(12, 11)]
    [InlineData(13, 0)]
    [InlineData(14, 1)]
    public void From_level_two_every_enemy_wears_the_catalogue_hat_of_the_level(int level, int? hatIndex)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("level", level);
        var game = new ShopGame(settings);
        // The wrap-around cases above hold only for a catalogue of 12 hats.
        Assert.Equal(12, game.Shop.availableHatItems.Length);
        game.Gameplay.StartGame();
        game.Host.RunFrames(2);

        Assert.NotEmpty(game.Gameplay.enemies);
        foreach (var enemy in game.Gameplay.enemies)
        {
            if (hatIndex is not { } index)
            {
                Assert.Null(enemy.hat);
                Assert.Empty(enemy.Transform.FindObjectWithName(ChildNames.HatPlace)!.Transform.Children);
                continue;
            }

            Assert.NotNull(enemy.hat);
            Assert.StartsWith(game.Shop.availableHatItems[index].itemPrefab!.Name, enemy.hat.Name, StringComparison.Ordinal);
            Assert.Same(enemy.Transform.FindObjectWithName(ChildNames.HatPlace), enemy.hat.Transform.Parent!.GameObject);
        }

        Assert.Equal(0, game.Scene.ExceptionCount);
    }
}
