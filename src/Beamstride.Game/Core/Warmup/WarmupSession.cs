using Beamstride.Engine.Core;
using Beamstride.Engine.Hosting;
using Beamstride.Engine.Settings;
using Beamstride.Engine.Slicing;
using Beamstride.Game.Autoplay;
using Beamstride.Game.Content;
using Beamstride.Game.Enemies;
using Beamstride.Game.Shop;
using Beamstride.Game.UI;

namespace Beamstride.Game.Core.Warmup;

/// <summary>
/// A short scripted session on a throwaway scene of its own: the menu, the built-in player fighting
/// to the first laser kill, a level-up choice picked, every power at once, a mini boss and the big
/// boss appearing and dying, the win screen through to the next level, then a run lost and its
/// screen closed. It runs every path a session's first moments compile, so that the player's own
/// session finds them compiled.
/// </summary>
/// <remarks>
/// The scene is built on a fresh save in memory with no audio device and a fixed seed, and it is
/// the current scene of the thread that plays it only, so nothing of it reaches the player's scene
/// or save. Each stage has a frame limit: a stage that does not come about is skipped, never waited
/// for.
/// </remarks>
internal sealed class WarmupSession : IDisposable
{
    // Game time limits per stage, in frames of 1/60 s; generous, as the script only waits on the game.
    private const int MenuFrames = 600;
    private const int FirstKillFrames = 60 * 60;
    private const int AfterKillFrames = 75;
    private const int LevelUpFrames = 600;
    private const int PowersFrames = 180;
    private const int BossFrames = 45;
    private const int EndScreenFrames = 60 * 40;
    private const int LostRunFrames = 60;
    private const int ShopFrames = 40;

    // Enough to end any boss at once, with room for a critical hit without overflowing.
    private const int FinishingBlow = 1_000_000;

    private readonly Scene _scene;
    private readonly HeadlessHost _host;
    private readonly AutoPlayer _player;
    private readonly WarmupReport _report;
    private readonly Func<bool> _stopRequested;

    public WarmupSession(int seed, WarmupReport report, Func<bool> stopRequested, Action<Scene>? built = null)
    {
        _report = report;
        _stopRequested = stopRequested;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        _scene = new Scene(new SceneOptions { Seed = seed, Settings = new MemorySettingsStore() });
        _host = new HeadlessHost(_scene);
        GameScene.Build(_scene);
        LevelRunLog.Of(_scene);
        _player = new AutoPlayer(_scene);
        _host.BeforeFrame += _ => _player.Act();
        _scene.Start();
        built?.Invoke(_scene);
        report.Timed("build", 0, watch.Elapsed);
    }

    private GameplayManager Gameplay => RootManager.Of(_scene).gameplayManager;

    private GUIManager Gui => RootManager.Of(_scene).uiManager;

    private ShopManager Shop => RootManager.Of(_scene).shopManager;

    /// <summary>Plays the stages in order; stops between frames when asked to.</summary>
    public void Play()
    {
        WaitFor("menu", MenuFrames, MenuReady);
        WaitFor("first kill", FirstKillFrames, () => Gameplay.killCount > 0);

        // The body's pieces settle and the enemy is taken away a second after its death.
        Pass("after the kill", AfterKillFrames);
        if (InRun())
        {
            Gameplay.LevelUp();
        }

        WaitFor("level-up screen", LevelUpFrames, () => Gameplay.upgradeUi is { uiActive: true });
        WaitFor("level-up pick", LevelUpFrames, () => Gameplay.upgradeUi is not { uiActive: true });
        if (InRun())
        {
            new PowerTrial(_scene).Act();
        }

        Pass("powers", PowersFrames);
        if (InRun())
        {
            Gameplay.SpawnBoss(BossType.Mini);
            _report.Bosses += Gameplay.activeBosses.Count;
        }

        Pass("mini boss", BossFrames);
        FinishBosses();
        Pass("mini boss down", BossFrames);

        // One kill short of the target: the next one brings the big boss, whose death wins the run.
        if (InRun())
        {
            Gameplay.killCount = Math.Max(Gameplay.killCount, Gameplay.reqLevelFinishKillCount - 1);
            KillOne();
        }

        _report.Bosses += Gameplay.lastBoss.Exists() ? 1 : 0;
        Pass("big boss", BossFrames);
        FinishBosses();
        WaitFor("win screen to the next level", EndScreenFrames, () => Gameplay.gameState == GameState.MainMenu && MenuReady());
        WaitFor("second run", MenuFrames, InRun);
        Pass("walking", LostRunFrames);
        if (InRun())
        {
            Gameplay.Die();
        }

        WaitFor("lose screen to the next level", EndScreenFrames, () => Gameplay.gameState == GameState.MainMenu && MenuReady());

        // The shop screen last: opening it paints every icon, the longest single piece of the script.
        if (MenuReady() && !_stopRequested())
        {
            Shop.OpenShopScreen();
        }

        Pass("shop", ShopFrames);
        if (Shop.activeUiController.Exists())
        {
            Shop.activeUiController.OpenShop(ItemType.Skin, isRefresh: false);
        }

        Pass("shop's other tab", ShopFrames);
        if (Shop.activeUiController.Exists())
        {
            Shop.activeUiController.CloseShop();
        }

        Pass("shop closed", ShopFrames);
    }

    private bool InRun() => Gameplay.gameState == GameState.InGame;

    private bool MenuReady() =>
        Gui is { guiActiveState: UIState.MainMenu, _isTransition: false } && Gameplay.world.Exists();

    /// <summary>Steps until <paramref name="done"/> holds or the frames run out; the stage counts only when it held.</summary>
    private void WaitFor(string name, int maxFrames, Func<bool> done)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var frames = 0;
        for (; frames < maxFrames && !_stopRequested(); frames++)
        {
            Step();
            if (done())
            {
                _report.Reached(name);
                frames++;
                break;
            }
        }

        _report.Timed(name, frames, watch.Elapsed);
    }

    /// <summary>Lets <paramref name="frames"/> frames of the game play out.</summary>
    private void Pass(string name, int frames)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var i = 0;
        for (; i < frames && !_stopRequested(); i++)
        {
            Step();
        }

        if (i == frames)
        {
            _report.Reached(name);
        }

        _report.Timed(name, i, watch.Elapsed);
    }

    private void Step()
    {
        _host.Step();
        _report.Frames++;
        _report.Exceptions = _scene.ExceptionCount;
        var runs = LevelRunLog.Of(_scene);
        (_report.Kills, _report.Wins, _report.Losses, _report.Picks) = (runs.Kills, runs.Wins, runs.Losses, runs.PowersChosen);
        _report.Slices = _scene.GetSystem<SliceSystem>()?.DemolitionCount ?? 0;
    }

    private void FinishBosses()
    {
        foreach (var boss in Gameplay.activeBosses.ToArray())
        {
            if (boss.Exists() && !boss.isDead)
            {
                boss.TakeDamage(FinishingBlow);
            }
        }
    }

    private void KillOne()
    {
        foreach (var enemy in Gameplay.enemies)
        {
            if (enemy.Exists() && !enemy.isDead && !enemy.isBoss)
            {
                enemy.TakeDamage(FinishingBlow);
                return;
            }
        }

        // None alive: the big boss comes on its own once the target is reached; bring it now.
        Gameplay.SpawnBoss(BossType.Big);
    }

    public void Dispose() => _scene.Dispose();
}
