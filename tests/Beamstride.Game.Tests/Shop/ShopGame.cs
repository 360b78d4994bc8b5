/*
 * Launches the whole game headless with its real catalogue and hands tests a ready main menu. The
 * constructor starts the game on a settings store, steps one frame, then runs until the menu is
 * up. The properties look the managers up again through the scene on each read, and the helpers
 * find hats on the player or pick catalogue entries by source.
 */
using Beamstride.Engine.Core;
using Beamstride.Engine.Hosting;
using Beamstride.Engine.Settings;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Player;
using Beamstride.Game.Shop;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Shop;

/// <summary>The real game with its real catalogue, stepped to the main menu: the player stands dressed on its first level.</summary>
internal sealed class ShopGame
{
    public ShopGame(ISettingsStore? settings = null, int seed = 3)
    {
        // The store is chosen before launch because the game runs on it; a test that needs saved
        // values passes its own store, already filled.
        Settings = settings ?? new MemorySettingsStore();
        (Host, Scene) = RealGame.Launch(seed, Settings);
        Host.Step();
        Assert.True(Host.RunUntil(RealGame.MenuReady, 200), "the main menu comes up");
    }

    public ISettingsStore Settings { get; }

    public HeadlessHost Host { get; }

    public Scene Scene { get; }

    public ShopManager Shop => RootManager.Of(Scene).shopManager;

    public GameplayManager Gameplay => RootManager.Of(Scene).gameplayManager;

    public CharEquipment Equipment => Gameplay.equipment ?? throw new InvalidOperationException("no player equipment");

    public PlayerPreferences Prefs => PlayerPreferences.Of(Scene);

    public static ShopItem Hat(int uid) => new(uid, ItemType.Hat);

    public static ShopItem Skin(int uid) => new(uid, ItemType.Skin);

    /// <summary>The hat objects on the player's mount.</summary>
    public List<GameObject> HatsOnMount()
    {
        var mount = Gameplay.player!.Transform.FindObjectWithName(ChildNames.HatPlace)!;
        var hats = new List<GameObject>();
        foreach (var child in mount.Transform.Children)
        {
            // A removed hat can still be a child of the mount while its removal is queued, so it
            // is skipped and a swap counts one hat, not two.
            if (child.GameObject.Exists() && !child.GameObject.IsRemovalQueued)
            {
                hats.Add(child.GameObject);
            }
        }

        return hats;
    }

    /// <summary>The uid of the first entry of <paramref name="type"/> with <paramref name="source"/>.</summary>
    public int FirstOf(ItemType type, ItemSource source, int from = 1)
    {
        var items = Shop.GetAvailableItemsFor(type)!;
        // The start is an array position, not a uid; the default of 1 passes over the first entry.
        for (var i = from; i < items.Length; i++)
        {
            if (items[i].itemSource == source)
            {
                return items[i].itemUID;
            }
        }

        throw new InvalidOperationException($"the catalogue has no {type} of source {source}");
    }
}
