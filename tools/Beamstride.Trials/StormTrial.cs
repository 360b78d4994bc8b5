using System.Globalization;
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Hosting;
using Beamstride.Engine.Settings;
using Beamstride.Game.Content;
using Beamstride.Game.Core;
using Beamstride.Game.UI;

namespace Beamstride.Trials;

/// <summary>
/// A storm of random pointer input, seeded, over every screen the game has, for many frames: taps,
/// presses held for a while, drags, releases anywhere. Nothing may raise an exception, and no choice
/// may be applied twice: one upgrade per level-up screen, at most one purchase per tap (costing its
/// price once), one ending of the run per end screen.
/// </summary>
public sealed class StormTrial : ITrial
{
    private const int LevelUpEvery = 900;

    public string Name => "storm";

    public string Description => "random pointer input over every screen: nothing raises, no choice applied twice (--frames 100000 --seed 1)";

    public int Run(TrialArgs args)
    {
        var frames = Math.Max(1, args.Int("frames", 100_000));
        var seed = args.Int("seed", 1);
        var random = new Random(seed);
        var settings = new MemorySettingsStore();

        // Coins enough that taps in the shop can buy something.
        settings.SetInt("coin", 20_000);
        var scene = new Scene(new SceneOptions { Seed = seed, Settings = settings });
        var host = new HeadlessHost(scene);
        GameScene.Build(scene);
        var log = LevelRunLog.Of(scene);
        scene.Start();

        var size = new Vector2(scene.Screen.Width, scene.Screen.Height);
        var finger = size / 2;
        var held = false;
        var faults = new List<string>();
        var seen = new Coverage();

        var levelUpOpen = false;
        var powersAtOpen = 0;
        object? endScreen = null;
        object? lastWorld = null;
        var worldsSinceEndScreen = 0;
        var items = PlayerPreferences.Of(scene).GetSavedItems().Count;
        var coins = PlayerPreferences.Of(scene).coins;

        for (var frame = 0; frame < frames; frame++)
        {
            // A button acts when the finger comes up on it, so a tap is counted at its release.
            var taps = 0;
            var roll = random.NextDouble();
            if (!held && roll < 0.07)
            {
                finger = new Vector2((float)random.NextDouble() * size.X, (float)random.NextDouble() * size.Y);
                scene.Input.QueuePointerPress(finger);
                held = true;
                if (random.NextDouble() < 0.5)
                {
                    scene.Input.QueuePointerRelease(finger);
                    taps++;
                    held = false;
                }
            }
            else if (held && roll < 0.05)
            {
                scene.Input.QueuePointerRelease(finger);
                taps++;
                held = false;
            }
            else if (held)
            {
                finger = Vector2.Clamp(finger + new Vector2(random.Next(-40, 41), random.Next(-40, 41)), Vector2.Zero, size);
                scene.Input.QueuePointerMove(finger);
            }

            // Random fingers rarely stand still in an upgrade zone long enough to pay, so the zone's
            // level-up is given now and then during a run: the storm then falls on its choice screen.
            if (frame % LevelUpEvery == 0 && RootManager.Of(scene).gameplayManager is { gameState: GameState.InGame, upgradeUi: { uiActive: false } } running)
            {
                running.LevelUp();
            }

            host.Step();

            var root = RootManager.Of(scene);
            var gameplay = root.gameplayManager!;
            var gui = root.uiManager!;
            var prefs = PlayerPreferences.Of(scene);

            // Level-up screens: at most one upgrade between opening and closing.
            var open = gameplay.upgradeUi is { uiActive: true };
            if (open && !levelUpOpen)
            {
                powersAtOpen = log.PowersChosen;
                seen.LevelUps++;
            }

            if (levelUpOpen && log.PowersChosen - powersAtOpen > 1)
            {
                faults.Add($"frame {frame}: {log.PowersChosen - powersAtOpen} upgrades on one level-up screen");
                powersAtOpen = log.PowersChosen;
            }

            levelUpOpen = open;

            // Purchases: one per tap at most, each costing no more than the dearest item once.
            var nowItems = prefs.GetSavedItems().Count;
            if (nowItems > items)
            {
                seen.Purchases += nowItems - items;
                if (nowItems - items > taps)
                {
                    faults.Add($"frame {frame}: {nowItems - items} items gained from {taps} taps");
                }

                if (coins - prefs.coins > ShopManager.LEGENDARY_PRICE)
                {
                    faults.Add($"frame {frame}: one purchase took {coins - prefs.coins} coins");
                }
            }

            items = nowItems;
            coins = prefs.coins;

            // End screens: each ends its run once, so one level is built between one end screen and the next.
            var screen = gui.endLevelUi.Exists() ? gui.endLevelUi : null;
            if (screen is not null && !ReferenceEquals(screen, endScreen))
            {
                seen.EndScreens++;
                worldsSinceEndScreen = 0;
            }

            endScreen = screen;
            if (gameplay.world is { } world && !ReferenceEquals(world, lastWorld))
            {
                lastWorld = world;
                if (seen.EndScreens > 0 && ++worldsSinceEndScreen > 1)
                {
                    faults.Add($"frame {frame}: one end screen built the next level {worldsSinceEndScreen} times");
                }
            }

            if (root.shopManager is { activeUiController: { } shop } && shop.Exists())
            {
                seen.ShopFrames++;
            }

            if (gui.guiActiveState == UIState.InGame)
            {
                seen.InGameFrames++;
            }
        }

        Console.WriteLine();
        Console.WriteLine("| frames | exceptions | faults | runs ended | level-up screens | end screens | purchases | frames in the shop | frames in a run | level reached |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {frames} | {scene.ExceptionCount} | {faults.Count} | {log.RunsEnded} | {seen.LevelUps} | {seen.EndScreens} | {seen.Purchases} | {seen.ShopFrames} | {seen.InGameFrames} | {PlayerPreferences.Of(scene).GetLevel()} |"));
        foreach (var fault in faults.Take(20))
        {
            Console.WriteLine(fault);
        }

        return scene.ExceptionCount == 0 && faults.Count == 0 ? 0 : 1;
    }

    private sealed class Coverage
    {
        public int LevelUps;
        public int EndScreens;
        public int Purchases;
        public int ShopFrames;
        public int InGameFrames;
    }
}
