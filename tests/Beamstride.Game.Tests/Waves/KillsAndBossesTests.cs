/*
 * Checks how kills drive a run: they count towards the level's target, the one that reaches it
 * brings the big boss instead of a win, and the win comes later through the bosses. A test builds
 * its own EnemyWorld and calls Begin before it touches the gameplay manager's counters and lists.
 * Deaths go through InNextFrame, after which the test reads the manager's state, the progress
 * label and the floating texts. Longer waits use Run, which takes seconds. NearTarget shortens the
 * way to the boss by setting the kill count directly.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Game.Core;
using Beamstride.Game.Enemies;
using Beamstride.Game.Tests.Enemies;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Waves;

public sealed class KillsAndBossesTests
{
    /// <summary>
    /// Compared exactly, size tag included. It is expected both when the big boss comes alone and
    /// when a mini boss is the last one left.
    /// </summary>
    private const string OneBoss = "<size=35>Defeat Boss to Win!</size>";

    /// <summary>
    /// Starts a level 2 run whose kill count stands the given number short of the target. With the
    /// default of 1, the next counted kill brings the big boss. The count must be set after Begin,
    /// since the target is read from the running level.
    /// </summary>
    private static EnemyWorld NearTarget(int left = 1)
    {
        var world = new EnemyWorld(level: 2);
        world.Begin();
        world.Gameplay.killCount = world.Gameplay.reqLevelFinishKillCount - left;
        return world;
    }

    [Fact]
    public void A_kill_counts_and_counts_down_the_enemies_left()
    {
        var world = new EnemyWorld(level: 2);
        world.Begin();
        // Keep the enemy in a local: its death takes it off the list, so index 0 would then mean
        // another one.
        var enemy = world.Gameplay.enemies[0];
        var target = world.Gameplay.reqLevelFinishKillCount;

        world.World.InNextFrame(enemy.Die);

        Assert.Equal(1, world.Gameplay.killCount);
        Assert.DoesNotContain(enemy, world.Gameplay.enemies);
        Assert.Equal("<size=45>" + (target - 1) + "</size> <size=30>Enemies Left</size>", world.World.Progress.text!.Text);
        Assert.Equal(1f, world.World.Progress.progressBar!.Value);
    }

    [Fact]
    public void The_kill_reaching_the_target_brings_the_big_boss_and_does_not_win()
    {
        var world = NearTarget();
        var enemy = world.Spawn(new Vector3(0f, 0f, 9f));

        world.World.InNextFrame(enemy.Die);

        var gameplay = world.Gameplay;
        Assert.Equal(GameState.InGame, gameplay.gameState);
        Assert.True(gameplay.isBigBossSpawned);
        Assert.NotNull(gameplay.lastBoss);
        Assert.Equal(BossType.Big, gameplay.lastBoss.bossType);
        Assert.Equal(2000f, gameplay.lastBoss.hp);
        Assert.Equal(2.6f, gameplay.lastBoss.Transform.LocalScale.X, 4);
        // An exact match, so the boss must still stand on its spawn point when the frame of the
        // kill is over.
        Assert.Equal(gameplay.spawnPoints[0], gameplay.lastBoss.Transform.Position);
        Assert.Equal([gameplay.lastBoss], gameplay.activeBosses);
        Assert.Contains(gameplay.lastBoss, gameplay.enemies);
        Assert.Equal(OneBoss, world.World.Progress.text!.Text);
        var texts = world.FloatingTexts();
        Assert.Contains("! DANGER !", texts);
        Assert.Contains("BOSS INCOMING!", texts);
    }

    [Fact]
    public void No_groups_come_while_the_big_boss_lives()
    {
        var world = NearTarget();
        world.World.InNextFrame(world.Spawn(new Vector3(0f, 0f, 9f)).Die);
        // Counted once the boss is on the field, so its own arrival cannot pass for a new group.
        var count = world.Gameplay.enemies.Count;
        foreach (var enemy in world.Gameplay.enemies)
        {
            // Held back, so the player lives through the wait.
            enemy.isWin = true;
            enemy.rigidbody!.Velocity = Vector3.Zero;
        }

        world.World.Run(8f);

        Assert.Equal(count, world.Gameplay.enemies.Count);
        Assert.Equal(GameState.InGame, world.Gameplay.gameState);
    }

    [Fact]
    public void Killing_the_big_boss_alone_wins()
    {
        var world = NearTarget();
        world.World.InNextFrame(world.Spawn(new Vector3(0f, 0f, 9f)).Die);

        world.World.InNextFrame(world.Gameplay.lastBoss!.Die);

        Assert.Equal(GameState.WinStage, world.Gameplay.gameState);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_a_mini_boss_alive_the_run_is_won_by_killing_it_or_when_the_big_boss_is_gone(bool killMini)
    {
        var world = NearTarget();
        var gameplay = world.Gameplay;
        gameplay.SpawnBoss(BossType.Mini);
        var mini = gameplay.activeBosses[0];
        // A mini boss joins the active bosses but leaves both big boss markers untouched, so the
        // target kill below can still bring the big one.
        Assert.Null(gameplay.lastBoss);
        Assert.False(gameplay.isBigBossSpawned);

        world.World.InNextFrame(world.Spawn(new Vector3(0f, 0f, 9f)).Die);
        Assert.Equal(2, gameplay.activeBosses.Count);
        Assert.Equal("<size=35>Defeat 2 Bosses!</size>", world.World.Progress.text!.Text);

        // One of the two bosses is still alive, so this death must not win yet; the label only
        // drops back to its single boss text.
        world.World.InNextFrame(gameplay.lastBoss!.Die);
        Assert.Equal(GameState.InGame, gameplay.gameState);
        Assert.Equal(OneBoss, world.World.Progress.text.Text);

        if (killMini)
        {
            world.World.InNextFrame(mini.Die);
            Assert.Equal(GameState.WinStage, gameplay.gameState);
            return;
        }

        // The other way to win: the mini boss is held back and left alive. At 1.1 s the big boss's
        // object is gone but the run goes on; by 4.1 s it is won, with the mini boss not dead.
        mini.isWin = true;
        world.World.Run(1.1f);
        Assert.False(gameplay.lastBoss.GameObject.Exists());
        Assert.Equal(GameState.InGame, gameplay.gameState);
        world.World.Run(3f);
        Assert.Equal(GameState.WinStage, gameplay.gameState);
        Assert.False(mini.isDead);
    }

    [Fact]
    public void A_mini_boss_fights_alongside_the_waves()
    {
        var world = new EnemyWorld(level: 2);
        world.Begin();
        world.Gameplay.SpawnBoss(BossType.Mini);
        var mini = world.Gameplay.activeBosses[0];
        mini.isWin = true;
        // Taken after the mini boss is spawned, so only later arrivals can raise it.
        var count = world.Gameplay.enemies.Count;

        world.World.Run(6f);

        Assert.True(world.Gameplay.enemies.Count > count);
        Assert.Equal(1.95f, mini.Transform.LocalScale.X, 4);
        Assert.Equal(0.95f, mini.speed);
    }

    [Fact]
    public void Kills_outside_the_run_are_ignored()
    {
        var world = NearTarget();
        var enemy = world.Spawn(new Vector3(0f, 0f, 9f));
        var kills = world.Gameplay.killCount;
        world.World.InNextFrame(world.Gameplay.RunWinStage);

        // The world is one kill short of the target, so if this death counted it would also bring
        // the big boss. That makes the last check below a second proof that it was ignored.
        world.World.InNextFrame(enemy.Die);

        Assert.Equal(kills, world.Gameplay.killCount);
        Assert.Contains(enemy, world.Gameplay.enemies);
        Assert.False(world.Gameplay.isBigBossSpawned);
    }

    [Fact]
    public void The_end_of_a_run_empties_the_enemy_lists()
    {
        // Brings the big boss first, so that the lists, the reference and the flag all hold
        // something for the end of the session to clear.
        var world = NearTarget();
        world.World.InNextFrame(world.Spawn(new Vector3(0f, 0f, 9f)).Die);

        world.World.InNextFrame(world.Gameplay.EndSession);

        Assert.Empty(world.Gameplay.enemies);
        Assert.Empty(world.Gameplay.activeBosses);
        Assert.Null(world.Gameplay.lastBoss);
        Assert.False(world.Gameplay.isBigBossSpawned);
    }

    /// <summary>
    /// Each row gives the kills before the test's own kill, the player level, whether the warning
    /// flag is already set, and the hints expected. The kill adds one, so 7 tests the eighth kill
    /// and 21 the twenty-second; the rows with 6 and 20 sit one kill too early, and others have a
    /// player level that gets no hint.
    /// </summary>
    public static TheoryData<int, int, bool, string[]> Tutorials => new()
    {
        { 7, 1, false, ["ENEMIES GETTING STRONGER!", "UPGRADE YOUR POWER!"] },
        { 7, 2, false, [] },
        { 6, 1, false, [] },
        { 21, 2, true, ["KEEP UPGRADING", "NEED MORE POWERS!"] },
        { 20, 2, true, [] },
        { 25, 3, true, [] },
        { 21, 1, false, [] },
    };

    [Theory]
    [MemberData(nameof(Tutorials))]
    public void Level_one_hints_to_keep_upgrading(int killsBefore, int playerLevel, bool warned, string[] expected)
    {
        var world = new EnemyWorld();
        world.Begin();
        var gameplay = world.Gameplay;
        gameplay.killCount = killsBefore;
        gameplay.playerLevel = playerLevel;
        gameplay.upgradeWarning = warned;
        // Texts already shown by the start of the run are skipped by this count, so only those the
        // kill adds are compared, in order.
        var before = world.FloatingTexts().Count;

        world.World.InNextFrame(world.Spawn(new Vector3(0f, 0f, 9f)).Die);

        var shown = world.FloatingTexts().Skip(before).ToArray();
        Assert.Equal(expected, shown);
        // A hint flips the flag and silence leaves it alone: the row with 7 kills at level 1 goes
        // from false to true, the one with 21 at level 2 from true back to false.
        Assert.Equal(expected.Length > 0 ? !warned : warned, gameplay.upgradeWarning);
    }

    [Fact]
    public void Level_up_raises_the_player_level()
    {
        var world = new EnemyWorld();
        world.Begin();

        world.Gameplay.LevelUp();
        world.Gameplay.LevelUp();

        // Two calls end at 3, which fits a run that begins at player level 1 and gains one level a
        // call.
        Assert.Equal(3, world.Gameplay.playerLevel);
    }
}
