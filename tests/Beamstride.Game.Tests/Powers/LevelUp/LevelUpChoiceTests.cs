/*
 * Drives the level-up screen through a LevelUpWorld: LevelUp opens it, Shown reads the dealt
 * choices and teasers, and a press, Choose or CloseWithoutChoice ends it. PowersChosen then tells
 * which upgrades were applied. The screen ignores taps during its first 0.4 seconds, so tests that
 * press a button themselves run the world past that first. Presses go through InNextFrame, which
 * has run its action by the time it returns. Game time stands still while the screen is open, so
 * anything due on the game clock, such as a mini-boss, waits until it has closed.
 */
using Beamstride.Engine.Core;
using Beamstride.Game.Core;
using Beamstride.Game.Enemies;
using Beamstride.Game.Player;
using Beamstride.Game.Powers;
using Beamstride.Game.Powers.LevelUp;

namespace Beamstride.Game.Tests.Powers.LevelUp;

/// <summary>The level-up choice on the real screen: what it deals, its guard, its mini-boss count and time standing still.</summary>
public sealed class LevelUpChoiceTests
{
    /// <summary>
    /// The upgrades that are not open from level 1. By the rows below, ExtraChar and Orbit open at
    /// level 2, Turret and Rocket at level 3.
    /// </summary>
    private static readonly UpgradeType[] LateUpgrades = [UpgradeType.ExtraChar, UpgradeType.Orbit, UpgradeType.Turret, UpgradeType.Rocket];

    [Theory]
    [InlineData(1, new[] { UpgradeType.ExtraChar, UpgradeType.Orbit, UpgradeType.Turret, UpgradeType.Rocket })]
    [InlineData(2, new[] { UpgradeType.Turret, UpgradeType.Rocket })]
    [InlineData(3, new UpgradeType[0])]
    public void Upgrades_below_their_unlock_level_are_never_choices_and_only_they_are_teased(int level, UpgradeType[] locked)
    {
        var w = new LevelUpWorld(storedLevel: level);
        var chosenOnce = new HashSet<UpgradeType>();
        var teased = new HashSet<UpgradeType>();
        // Dealing is random, so the test gathers what 60 screens show. With odds of 0.65 about 39
        // of them should carry a teaser; the range checked at the end accepts 27 to 51.
        var screens = 60;
        var withTeaser = 0;
        for (var i = 0; i < screens; i++)
        {
            w.LevelUp();
            var (choices, teasers) = w.Shown();
            chosenOnce.UnionWith(choices);
            teased.UnionWith(teasers);
            Assert.True(teasers.Count <= 1);
            // A teaser takes one of the three places, leaving two real choices.
            Assert.Equal(teasers.Count == 1 ? 2 : 3, choices.Count);
            withTeaser += teasers.Count;
            // Closing without a choice keeps the player's upgrades as they were, so no upgrade
            // reaches its limit and drops out during the run.
            w.CloseWithoutChoice();
        }

        Assert.Empty(chosenOnce.Intersect(locked));
        // Assert.Subset takes the larger set first: whatever was teased must be among the locked
        // upgrades.
        Assert.Subset(locked.ToHashSet(), teased);
        Assert.Superset(teased, locked.ToHashSet());
        // An upgrade that has opened must also turn up as a choice at least once, not merely stop
        // being teased.
        foreach (var open in LateUpgrades.Except(locked))
        {
            Assert.Contains(open, chosenOnce);
        }

        if (locked.Length == 0)
        {
            Assert.Equal(0, withTeaser);
        }
        else
        {
            // A teaser is shown with odds 0.65 whenever something is locked.
            Assert.InRange(withTeaser / (double)screens, 0.45, 0.85);
        }
    }

    [Fact]
    public void A_teaser_says_which_level_it_needs_and_tapping_it_does_nothing()
    {
        // At level 2 the locked upgrades are Turret and Rocket, and both need level 3, so the
        // expected text is the same whichever is teased.
        var w = new LevelUpWorld(storedLevel: 2, seed: 3);
        UpgradeType? teaser = null;
        for (var i = 0; i < 20 && teaser is null; i++)
        {
            w.LevelUp();
            var (_, teasers) = w.Shown();
            if (teasers.Count == 1)
            {
                teaser = teasers[0];
                // Leaves the loop with the screen still open, because the teaser's button is
                // pressed below.
                break;
            }

            w.CloseWithoutChoice();
        }

        Assert.NotNull(teaser);
        var button = w.Button(teaser.Value);
        Assert.Equal("LOCKED \n NEED LV. 3", button.lockedText!.Text);
        // Waits out the 0.4 second guard, so that the press is refused for the lock and not for
        // coming too early.
        w.World.Run(0.5f);
        w.World.InNextFrame(() => button.button!.Press());
        w.World.Run(1f);
        Assert.True(w.Screen.uiActive);
        Assert.Empty(w.PowersChosen());
    }

    [Fact]
    public void With_every_other_upgrade_at_its_limit_and_full_health_the_screen_shows_Hp_and_one_Dmg()
    {
        // Level 3 locks nothing, so no teaser can fill a place that the maxed upgrades leave
        // empty.
        var w = new LevelUpWorld(storedLevel: 3);
        MaxEverything(w);
        w.LevelUp();
        var (choices, teasers) = w.Shown();
        Assert.Empty(teasers);
        // Order sorts by enum value, which makes the comparison independent of the order in which
        // the cards were dealt.
        Assert.Equal(new[] { UpgradeType.Hp, UpgradeType.Dmg }, choices.Order());
    }

    [Fact]
    public void Offers_follow_what_the_player_already_has()
    {
        var w = new LevelUpWorld(storedLevel: 3);
        var gameplay = w.Gameplay;
        var player = gameplay.movement!;
        var offers = new List<UpgradeType>();

        // The same list is passed to each call. Collect has to start it afresh, or Shield from
        // this first call would still be in it after the player has one.
        UpgradeOffers.Collect(gameplay, offers);
        Assert.DoesNotContain(UpgradeType.RefillHp, offers);
        Assert.Contains(UpgradeType.Shield, offers);
        Assert.Contains(UpgradeType.Orbit, offers);

        // One missing health point is enough to offer RefillHp, and having any shield controller
        // withdraws Shield.
        player.curPlayerHp -= 1;
        player.shieldController = new GameObject("Shield", w.World.Scene);
        UpgradeOffers.Collect(gameplay, offers);
        Assert.Contains(UpgradeType.RefillHp, offers);
        Assert.DoesNotContain(UpgradeType.Shield, offers);

        // Orbiters come two at a time: offered at 0 and 2, no more at 4.
        var controller = new GameObject("Orbital", w.World.Scene).AddComponent<OrbitalUpgradeController>();
        var carrier = new GameObject("Orbiters", w.World.Scene);
        carrier.Transform.SetParent(controller.Transform, false);
        controller.childCarrier = carrier.Transform;
        player.orbitalController = controller;
        foreach (var (orbiters, offered) in new[] { (0, true), (2, true), (4, false) })
        {
            // Tops the carrier up to the wanted number, so the rounds build on each other: 0, then
            // 2, then 4 children.
            while (carrier.Transform.ChildCount < orbiters)
            {
                new GameObject("Orbiter", w.World.Scene).Transform.SetParent(carrier.Transform, false);
            }

            UpgradeOffers.Collect(gameplay, offers);
            Assert.Equal(offered, offers.Contains(UpgradeType.Orbit));
        }

        gameplay.turretLevel = GameplayManager.MAX_TURRET_LEVEL;
        UpgradeOffers.Collect(gameplay, offers);
        Assert.DoesNotContain(UpgradeType.Turret, offers);
    }

    [Fact]
    public void A_maxed_late_upgrade_is_not_teased_either()
    {
        // At level 1 Turret is locked as well as maxed. The limit must win over the lock, since a
        // teaser would promise an upgrade the player can no longer take.
        var w = new LevelUpWorld(storedLevel: 1);
        w.Gameplay.turretLevel = GameplayManager.MAX_TURRET_LEVEL;
        for (var i = 0; i < 40; i++)
        {
            w.LevelUp();
            var (choices, teasers) = w.Shown();
            Assert.DoesNotContain(UpgradeType.Turret, teasers.Concat(choices));
            w.CloseWithoutChoice();
        }
    }

    [Fact]
    public void A_tap_inside_the_first_0_4_seconds_does_nothing_and_a_double_tap_applies_one_upgrade()
    {
        var w = new LevelUpWorld(storedLevel: 3);
        w.LevelUp();
        var (choices, _) = w.Shown();

        // Presses at 0.2 s, well inside the guard. The second after it shows that the early tap is
        // dropped, not kept until the guard ends.
        w.World.Run(0.2f);
        w.World.InNextFrame(() => w.Button(choices[0]).button!.Press());
        w.World.Run(1f);
        Assert.True(w.Screen.uiActive);
        Assert.Empty(w.PowersChosen());

        // Two different cards are pressed in one frame and the first again in the next. Only the
        // first press may count, so exactly one name is expected. These presses come after the
        // guard, which therefore runs on although game time is stopped.
        w.World.InNextFrame(() =>
        {
            w.Button(choices[0]).button!.Press();
            w.Button(choices[1]).button!.Press();
        });
        w.World.InNextFrame(() => w.Button(choices[0]).button!.Press());
        w.World.Run(1f);
        Assert.False(w.Screen.uiActive);
        Assert.Equal([choices[0].ToString()], w.PowersChosen());
    }

    [Fact]
    public void Game_time_stands_still_while_the_screen_is_open_and_a_held_finger_neither_walks_nor_aims()
    {
        var w = new LevelUpWorld(storedLevel: 3);
        var fired = false;
        // A game-time timer started before the screen opens: it must not fire during the 2 s of
        // waiting, and must fire within 0.6 s of running game time once the choice is made.
        w.World.Managers.Animation.CallAfter(() => fired = true, 0.5f);
        w.LevelUp();
        Assert.Equal(0f, w.World.Scene.Clock.TimeScale);

        var gameTime = w.World.Scene.Clock.Time;
        w.World.Scene.Input.QueuePointerPress(new System.Numerics.Vector2(360f, 300f));
        w.World.Run(2f);
        Assert.False(fired);
        // Compared without tolerance, because with a time scale of 0 the clock must not advance at
        // all.
        Assert.Equal(gameTime, w.World.Scene.Clock.Time);
        Assert.False(w.Gameplay.movement!.isTouching);

        // Lifts the finger before choosing, so that the held press does not carry over into the
        // game that resumes.
        w.World.Scene.Input.QueuePointerRelease(new System.Numerics.Vector2(360f, 300f));
        w.Choose();
        Assert.Equal(1f, w.World.Scene.Clock.TimeScale);
        w.World.Run(0.6f);
        Assert.True(fired);
    }

    [Fact]
    public void A_level_up_while_the_screen_is_open_opens_the_next_screen_once_it_has_closed()
    {
        var w = new LevelUpWorld(storedLevel: 3);
        w.LevelUp();
        w.LevelUp();
        // Both level-ups count for the player at once, from 1 to 3, but the counter stands at 1
        // because only one screen has opened so far.
        Assert.Equal(3, w.Gameplay.playerLevel);
        Assert.Equal(1, w.Screen.levelCounter);

        w.Choose();
        // The second screen is not opened in the moment the first one closes: 0.2 s after the
        // choice none is open, and by 0.3 s the next one is.
        w.World.Run(0.2f);
        Assert.False(w.Screen.uiActive);
        w.World.Run(0.1f);
        Assert.True(w.Screen.uiActive);
        Assert.Equal(2, w.Screen.levelCounter);
        Assert.Equal("LEVEL 3", w.Screen.levelText!.Text);
    }

    [Fact]
    public void Every_fifth_choice_announces_a_mini_boss_that_comes_a_second_after_the_screen_closes()
    {
        // The line counts down with the screens opened since the last mini-boss: the first says 4
        // levels, the fourth 1 level, the fifth announces the boss.
        var w = new LevelUpWorld(storedLevel: 3);
        string[] lines =
        [
            "4 LEVELS BEFORE MINI BOSS!", "3 LEVELS BEFORE MINI BOSS!", "2 LEVELS BEFORE MINI BOSS!",
            "1 LEVEL BEFORE MINI BOSS!", "MINI BOSS INCOMING!",
        ];
        for (var i = 0; i < lines.Length; i++)
        {
            w.LevelUp();
            Assert.Equal(lines[i], w.Screen.xLevelLeftText!.Text);
            // The fifth screen is left open, because the timing after its choice is checked step
            // by step below.
            if (i < lines.Length - 1)
            {
                w.Choose(UpgradeType.Hp);
                Assert.Empty(w.Gameplay.activeBosses);
            }
        }

        // Just past the 0.4 s guard. From the tap on, the checks fall at 0.5 s (screen closed,
        // warning shown, counter back at 0), 1.3 s (no boss yet) and 1.7 s (one mini-boss).
        w.World.Run(0.45f);
        var tapped = w.Shown().Choices[0];
        w.World.InNextFrame(() => w.Button(tapped).button!.Press());
        w.World.Run(0.35f + 0.15f);
        Assert.False(w.Screen.uiActive);
        Assert.Contains(FloatingTexts(w), t => t == "DANGER!");
        Assert.Equal(0, w.Screen.levelCounter);

        w.World.Run(0.8f);
        Assert.Empty(w.Gameplay.activeBosses);
        w.World.Run(0.4f);
        var boss = Assert.Single(w.Gameplay.activeBosses);
        Assert.Equal(BossType.Mini, boss.bossType);

        // With the counter back at 0 the next screen starts the countdown again from 4.
        w.LevelUp();
        Assert.Equal("4 LEVELS BEFORE MINI BOSS!", w.Screen.xLevelLeftText!.Text);
    }

    [Fact]
    public void Once_the_big_boss_is_out_the_line_says_defeat_the_boss_and_no_mini_boss_comes()
    {
        var w = new LevelUpWorld(storedLevel: 3);
        // Setting off the big boss fills lastBoss, and from then on the screen shows the fixed
        // line instead of the countdown.
        w.World.InNextFrame(() => w.Gameplay.SpawnBoss(BossType.Big));
        Assert.NotNull(w.Gameplay.lastBoss);
        for (var i = 0; i < 5; i++)
        {
            w.LevelUp();
            Assert.Equal("Defeat The Boss!", w.Screen.xLevelLeftText!.Text);
            w.Choose(UpgradeType.Hp);
        }

        // Longer than the 1.7 s within which a mini-boss would have come. The counter reaches 5
        // without being reset, and the one active boss is the big one from the start.
        w.World.Run(2f);
        Assert.Equal(5, w.Screen.levelCounter);
        Assert.Single(w.Gameplay.activeBosses);
    }

    [Fact]
    public void An_upgrade_outside_the_catalogue_is_refused_by_name_and_nothing_is_applied()
    {
        var w = new LevelUpWorld(storedLevel: 3);
        w.LevelUp();
        // Past the guard, so the call gets as far as looking at the type. It is made directly and
        // not in a frame, so that the exception reaches Assert.Throws.
        w.World.Run(0.5f);
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => w.Screen.UpgradeClicked((UpgradeType)13));
        Assert.Equal("type", error.ParamName);
        Assert.Empty(w.PowersChosen());
        Assert.True(w.Screen.uiActive);
    }

    [Theory]
    [InlineData(UpgradeType.Hp)]
    [InlineData(UpgradeType.Dmg)]
    [InlineData(UpgradeType.CriticalChance)]
    [InlineData(UpgradeType.LaserLength)]
    [InlineData(UpgradeType.Penetration)]
    public void A_chosen_stat_upgrade_changes_the_player_once(UpgradeType type)
    {
        var w = new LevelUpWorld(storedLevel: 3);
        var player = w.Gameplay.movement!;
        var before = Stats(player);
        w.LevelUp();
        w.World.Run(0.45f);
        // Calls the screen's handler directly, because the upgrade under test need not be among
        // the cards dealt.
        w.World.InNextFrame(() => w.Screen.UpgradeClicked(type));
        w.World.Run(0.3f);
        var after = Stats(player);
        // Expects one changed field and the rest as before: Dmg grows by 8, the others by 1. The
        // last arm stands for Penetration, the only row left.
        var expected = type switch
        {
            UpgradeType.Hp => before with { Hp = before.Hp + 1 },
            UpgradeType.Dmg => before with { Dmg = before.Dmg + 8 },
            UpgradeType.CriticalChance => before with { Crit = before.Crit + 1 },
            UpgradeType.LaserLength => before with { Laser = before.Laser + 1 },
            _ => before with { Pen = before.Pen + 1 },
        };
        Assert.Equal(expected, after);
        Assert.Equal([type.ToString()], w.PowersChosen());
    }

    /// <summary>
    /// A record struct compares by value, so a single Assert.Equal also catches a change to a stat
    /// the upgrade should leave alone.
    /// </summary>
    private readonly record struct PlayerStats(int Hp, int Dmg, int Crit, int Laser, int Pen);

    private static PlayerStats Stats(CharMovement p) => new(p.playerHp, p.playerDmg, p.criticalChanceLevel, p.laserLengthLevel, p.penetrationLevel);

    /// <summary>
    /// Includes inactive labels, so the text is found whether or not its object is switched on at
    /// that moment.
    /// </summary>
    private static IEnumerable<string> FloatingTexts(LevelUpWorld w) =>
        w.Gameplay.movement!.GetComponentsInChildren<Beamstride.Engine.Rendering.TextLabel>(includeInactive: true).Select(l => l.Text);

    /// <summary>
    /// Puts each limited upgrade at its limit by giving the player the objects or levels that the
    /// offers look at. Hp and Dmg are left alone, and health stays full so that RefillHp is not
    /// offered.
    /// </summary>
    private static void MaxEverything(LevelUpWorld w)
    {
        var g = w.Gameplay;
        var p = g.movement!;
        var scene = w.World.Scene;
        for (var i = 0; i < GameplayManager.MAX_EXTRA_CHAR_LEVEL; i++)
        {
            g.extraChars.Add(new GameObject("Extra", scene).AddComponent<CharMovement>());
        }

        p.shieldController = new GameObject("Shield", scene);
        var controller = new GameObject("Orbital", scene).AddComponent<OrbitalUpgradeController>();
        var carrier = new GameObject("Orbiters", scene);
        carrier.Transform.SetParent(controller.Transform, false);
        controller.childCarrier = carrier.Transform;
        // Four orbiters is the number at which Orbit is no longer offered. They are counted as
        // children of the carrier, so empty objects will do.
        for (var i = 0; i < 4; i++)
        {
            new GameObject("Orbiter", scene).Transform.SetParent(carrier.Transform, false);
        }

        p.orbitalController = controller;
        g.turretLevel = GameplayManager.MAX_TURRET_LEVEL;
        g.fenceLevel = GameplayManager.MAX_FENCE_LEVEL;
        g.spikeLevel = GameplayManager.MAX_SPIKE_LEVEL;
        g.rocketLevel = GameplayManager.MAX_ROCKET_LEVEL;
        p.criticalChanceLevel = GameplayManager.MAX_CRITICAL_CHANCE_LEVEL;
        p.laserLengthLevel = GameplayManager.MAX_LASER_LENGTH_LEVEL;
        p.penetrationLevel = GameplayManager.MAX_PENETRATION_LEVEL;
    }
}
