using Beamstride.Engine.Core;
using Beamstride.Engine.Slicing;
using Beamstride.Game.Core;
using Beamstride.Game.UI;

namespace Beamstride.Bench.Hitches;

/// <summary>What happened in one frame that is worth naming beside its time.</summary>
[Flags]
public enum FrameEvent
{
    None = 0,
    Menu = 1 << 0,
    RunStart = 1 << 1,
    Spawn = 1 << 2,
    Slice = 1 << 3,
    Kill = 1 << 4,
    BossAppears = 1 << 5,
    BossDies = 1 << 6,
    LevelUpOpens = 1 << 7,
    LevelUpCloses = 1 << 8,
    WinScreen = 1 << 9,
    LoseScreen = 1 << 10,
    LevelBuilt = 1 << 11,
    ShopOpens = 1 << 12,
}

/// <summary>
/// Reads the game's state before and after each frame and names what changed: a kill, a slice, a
/// spawn, a boss coming or going, the level-up screen, an end screen. Reading only: it never
/// changes what the frame does.
/// </summary>
public sealed class FrameEvents
{
    private readonly Scene _scene;
    private int _kills;
    private int _enemies;
    private int _bosses;
    private int _slices;
    private bool _levelUp;
    private UIState _ui;
    private GameState _state;
    private GameObject? _world;
    private bool _menuSeen;
    private bool _shop;

    public FrameEvents(Scene scene)
    {
        _scene = scene;
        Take(out _kills, out _enemies, out _bosses, out _slices, out _levelUp, out _ui, out _state, out _world, out _shop);
    }

    /// <summary>True from the first frame that ended with the main menu shown.</summary>
    public bool MenuShown => _menuSeen;

    /// <summary>Where the game stood after the last frame, e.g. "InGame/InGame" or "WinStage/SuccessLevel".</summary>
    public string Phase => $"{_state}/{_ui}{(_shop ? "+shop" : "")}{(_levelUp ? "+levelUp" : "")}";

    /// <summary>Call after each frame: what that frame did.</summary>
    public FrameEvent AfterFrame()
    {
        Take(out var kills, out var enemies, out var bosses, out var slices, out var levelUp, out var ui, out var state, out var world, out var shop);
        var events = FrameEvent.None;
        if (!_menuSeen && ui == UIState.MainMenu)
        {
            _menuSeen = true;
            events |= FrameEvent.Menu;
        }

        if (state == GameState.InGame && _state == GameState.MainMenu)
        {
            events |= FrameEvent.RunStart;
        }

        if (kills > _kills)
        {
            events |= FrameEvent.Kill;
        }

        if (slices > _slices)
        {
            events |= FrameEvent.Slice;
        }

        // A frame can both lose and gain enemies; more alive than before is a spawn at least.
        if (enemies > _enemies)
        {
            events |= FrameEvent.Spawn;
        }

        if (bosses > _bosses)
        {
            events |= FrameEvent.BossAppears;
        }
        else if (bosses < _bosses)
        {
            events |= FrameEvent.BossDies;
        }

        if (levelUp && !_levelUp)
        {
            events |= FrameEvent.LevelUpOpens;
        }
        else if (!levelUp && _levelUp)
        {
            events |= FrameEvent.LevelUpCloses;
        }

        if (ui != _ui && ui == UIState.SuccessLevel)
        {
            events |= FrameEvent.WinScreen;
        }

        if (ui != _ui && ui == UIState.FailLevel)
        {
            events |= FrameEvent.LoseScreen;
        }

        if (world is not null && !ReferenceEquals(world, _world))
        {
            events |= FrameEvent.LevelBuilt;
        }

        if (shop && !_shop)
        {
            events |= FrameEvent.ShopOpens;
        }

        (_kills, _enemies, _bosses, _slices, _levelUp, _ui, _state, _world, _shop) = (kills, enemies, bosses, slices, levelUp, ui, state, world, shop);
        return events;
    }

    private void Take(out int kills, out int enemies, out int bosses, out int slices, out bool levelUp, out UIState ui, out GameState state, out GameObject? world, out bool shop)
    {
        var root = RootManager.Of(_scene);
        var gameplay = root.gameplayManager;
        kills = gameplay?.killCount ?? 0;
        enemies = gameplay?.enemies.Count ?? 0;
        bosses = gameplay?.activeBosses.Count ?? 0;
        levelUp = gameplay?.upgradeUi is { uiActive: true };
        state = gameplay?.gameState ?? GameState.MainMenu;
        world = gameplay?.world is { } w && w.Exists() ? w : null;
        ui = root.uiManager?.guiActiveState ?? UIState.Preload;
        slices = _scene.GetSystem<SliceSystem>()?.DemolitionCount ?? 0;
        shop = root.shopManager?.activeUiController is not null;
    }
}
