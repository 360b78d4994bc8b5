using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.UI;
using Beamstride.Game.Core;
using Beamstride.Game.Shop;
using Beamstride.Game.UI.Shop;

namespace Beamstride.Game.Autoplay;

/// <summary>
/// The built-in player's visits to the shop between runs: every few runs, when it can afford an item
/// it does not own, it opens the shop from the main menu, sometimes looks at the other tab first,
/// buys and wears the item, and closes the shop again. Every step is a screen tap on an element that
/// has finished growing in, the way a player's finger would do it.
/// </summary>
/// <remarks>
/// Each call looks at the screen afresh and answers the tap the present picture asks for, so a tap
/// the player holds back (its tap cooldown) is simply asked for again. A visit that stops making
/// progress (a button that does nothing) is given up after a while, so the runs go on.
/// </remarks>
public sealed class ShopVisit
{
    /// <summary>The stream of the visits' random draws, apart from everything else the seed drives.</summary>
    public const int RandomStream = 0x5409;

    /// <summary>Runs between two visits, drawn from this range (upper bound excluded).</summary>
    public const int MinRunsBetween = 2;
    public const int MaxRunsBetween = 5;

    /// <summary>Calls (about frames) a visit may take before it is given up and the shop closed.</summary>
    public const int Patience = 900;

    private readonly Scene _scene;
    private readonly RandomSource _random;
    private Stage _stage;
    private int _lastWorld = -1;
    private int _runsSinceVisit;
    private int _runsBetween;
    private int _calls;
    private ShopItem? _target;
    private bool _lookAround;

    public ShopVisit(Scene scene)
    {
        _scene = scene;
        _random = RandomSource.Derive(scene.Seed, RandomStream);
        _runsBetween = _random.Range(MinRunsBetween, MaxRunsBetween);
    }

    private enum Stage
    {
        None,
        Opening,
        Shopping,
        Closing,
    }

    /// <summary>Visits made so far (shop opened).</summary>
    public int Visits { get; private set; }

    /// <summary>Items bought so far.</summary>
    public int Purchases { get; private set; }

    /// <summary>
    /// Where to tap next while a visit is under way, or null when the shop needs nothing now (no visit
    /// is due, or one just ended). Called on the main menu only, before the tap that starts a run.
    /// </summary>
    public Vector2? NextTap(RootManager root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var shop = root.shopManager;
        if (shop is null || root.gameplayManager is not { } gameplay)
        {
            return null;
        }

        if (gameplay.world is { } world && world.Exists() && world.InstanceId != _lastWorld)
        {
            // A new level is built: the menu of one more run between visits.
            _lastWorld = world.InstanceId;
            _runsSinceVisit++;
            if (_stage == Stage.None && _runsSinceVisit >= _runsBetween && PickTarget(shop, root) is { } target)
            {
                _target = target;
                _lookAround = _random.Range(0, 3) == 0;
                _stage = Stage.Opening;
                _calls = 0;
            }
        }

        if (_stage == Stage.None)
        {
            return null;
        }

        if (++_calls > Patience && _stage != Stage.Closing)
        {
            _stage = Stage.Closing;
        }

        return _stage switch
        {
            Stage.Opening => Open(shop),
            Stage.Shopping => Shop(shop, root),
            _ => Close(shop),
        };
    }

    private Vector2? Open(ShopManager shop)
    {
        if (shop.activeUiController.Exists())
        {
            Visits++;
            _stage = Stage.Shopping;
            return Backdrop();
        }

        if (shop.shopButton is not { } button || !button.Exists() || !button.GameObject.ActiveInHierarchy)
        {
            // No shop on this menu: nothing to visit.
            EndVisit();
            return null;
        }

        return TapPoint(button.Transform);
    }

    private Vector2? Shop(ShopManager shop, RootManager root)
    {
        var screen = shop.activeUiController;
        if (!screen.Exists() || _target is not { } target)
        {
            EndVisit();
            return null;
        }

        if (screen.GetComponentInChildren<GrowIn>() is { IsGrown: false })
        {
            return Backdrop();
        }

        var other = target.itemType == ItemType.Hat ? ItemType.Skin : ItemType.Hat;
        if (_lookAround && screen.activeTab == other)
        {
            _lookAround = false;
        }

        var want = _lookAround ? other : target.itemType;
        if (screen.activeTab != want)
        {
            var tab = want == ItemType.Hat ? screen.addedHatsTab : screen.addedSkinsTab;
            return tab.Exists() ? TapPoint(tab.Transform) ?? Backdrop() : GiveUp();
        }

        if (!screen.shopButtons.TryGetValue(target.uid, out var cell) || !cell.Exists() || cell.shopItemData is not { } entry)
        {
            return GiveUp();
        }

        if (entry.itemUnlocked)
        {
            Purchases++;
            _stage = Stage.Closing;
            return Backdrop();
        }

        if (root.uiManager is null || PlayerPreferences.Of(_scene).GetCoins() < entry.itemPrice)
        {
            return GiveUp();
        }

        return TapPoint(cell.Transform) ?? Backdrop();
    }

    private Vector2? Close(ShopManager shop)
    {
        var screen = shop.activeUiController;
        if (!screen.Exists())
        {
            EndVisit();
            return null;
        }

        if (screen.GetComponentInChildren<GrowIn>() is { IsGrown: false })
        {
            return Backdrop();
        }

        if (_calls > Patience * 2 || screen.GetComponentInChildren<ShopCloseButton>()?.button is not { } close || !close.Exists())
        {
            // A shop that cannot be closed by a tap: close it as its button would, so the runs go on.
            screen.CloseShop();
            EndVisit();
            return null;
        }

        return TapPoint(close.Transform) ?? Backdrop();
    }

    private Vector2 GiveUp()
    {
        _stage = Stage.Closing;
        return Backdrop();
    }

    /// <summary>
    /// A spot of the dim backdrop, clear of the panel, for the moments the open shop needs no tap:
    /// the player taps whatever it is given, and a press on nothing is better than one that starts
    /// a run behind the shop or lands on a cell by chance.
    /// </summary>
    private Vector2 Backdrop() => new(_scene.Screen.Width * 0.02f, _scene.Screen.Height * 0.99f);

    private void EndVisit()
    {
        _stage = Stage.None;
        _target = null;
        _runsSinceVisit = 0;
        _runsBetween = _random.Range(MinRunsBetween, MaxRunsBetween);
    }

    /// <summary>An affordable item for coins that the player does not own yet, drawn at random; none when there is none.</summary>
    private ShopItem? PickTarget(ShopManager shop, RootManager root)
    {
        var coins = PlayerPreferences.Of(_scene).GetCoins();
        var choices = new List<ShopItem>();
        AddAffordable(shop.availableHatItems, coins, choices);
        AddAffordable(shop.availableSkinItems, coins, choices);
        return choices.Count == 0 || root.uiManager is null ? null : choices[_random.Range(0, choices.Count)];
    }

    private static void AddAffordable(ShopManager.GameAvailableItem[] entries, int coins, List<ShopItem> into)
    {
        foreach (var entry in entries)
        {
            if (!entry.itemUnlocked && entry.itemSource != ItemSource.Rewarded && entry.itemPrice <= coins)
            {
                into.Add(new ShopItem(entry.itemUID, entry.itemType));
            }
        }
    }

    /// <summary>The centre of an element, once it and everything above it stand at full size; none before.</summary>
    private static Vector2? TapPoint(Transform element)
    {
        if (!element.GameObject.ActiveInHierarchy || element.GameObject.GetComponent<RectTransform>() is not { } rect)
        {
            return null;
        }

        if (element.LocalScale.X < 0.999f)
        {
            return null;
        }

        return rect.ScreenRect.Center;
    }
}
