/*
 * Runs enemy waves in a built game world and checks what comes out: group sizes, enemy kinds, hit
 * points, the limit on living enemies and the pause between groups. Most tests start a seeded
 * EnemyWorld, call Begin and then read the gameplay's enemies list, either straight away, after
 * calling SpawnGroup directly, or after stepping the clock. The pause formula is checked on a
 * WaveDirector alone. Seeds are fixed, so the ranges allow for the spread of the draws across one
 * chosen set of seeds.
 */
using System.Numerics;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Waves;
using Beamstride.Game.Enemies;
using Beamstride.Game.Tests.Enemies;
using Beamstride.Game.Tests.Gameplay;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Waves;

public sealed class WaveTests
{
    [Fact]
    public void On_level_one_the_first_touch_brings_one_or_two_ordinary_enemies_at_once()
    {
        var sizes = new int[3];
        for (var seed = 1; seed <= 40; seed++)
        {
            var world = new EnemyWorld(seed: seed);
            world.Begin();

            var enemies = world.Gameplay.enemies;
            Assert.InRange(enemies.Count, 1, 2);
            sizes[enemies.Count]++;
            foreach (var enemy in enemies)
            {
                Assert.Equal(40f, enemy.hp);
                Assert.InRange(enemy.speed, 1.15f, 1.3f);
                Assert.Equal(Vector3.One, enemy.Transform.LocalScale);
                Assert.Contains(enemy.Transform.Position, world.Gameplay.spawnPoints);
                Assert.Same(world.Gameplay.world!.Transform, enemy.Transform.Parent);
            }
        }

        // One three times in four.
        Assert.InRange(sizes[1], 22, 38);
        // Forty seeds at three in four should give about 30 single enemies and 10 pairs. The two
        // sizes add up to 40, so this range mirrors the one above: 40 - 38 = 2 and 40 - 22 = 18.
        Assert.InRange(sizes[2], 2, 18);
    }

    /// <summary>
    /// The hit points start from 40 and grow with progress: level 1 at 0.75 gives 40 × (1 + 2 ×
    /// 0.75) = 100. In these rows a heavy enemy has four times the ordinary figure (400 to 100) and
    /// a fast one about 0.6 of it (78 to 130).
    /// </summary>
    public static TheoryData<int, float, int, int, int[], bool> KindsByLevelAndProgress => new()
    {
        // level, progress, least and most per group, ordinary / heavy / fast hit points (0: never), heavy expected
        { 4, 0.5f, 1, 3, [130, 0, 78], false },
        { 4, 0.75f, 2, 3, [175, 700, 105], true },
        { 4, 0.2f, 1, 2, [76, 0, 0], false },
        { 4, 0.4f, 1, 3, [112, 0, 67], false },
        { 1, 0.75f, 1, 2, [100, 0, 60], false },
        { 2, 0.75f, 1, 2, [100, 400, 60], true },
    };

    [Theory]
    [MemberData(nameof(KindsByLevelAndProgress))]
    public void Groups_kinds_and_hit_points_follow_level_and_kill_progress(int level, float progress, int least, int most, int[] hitPoints, bool heavy)
    {
        var world = new EnemyWorld(seed: 3, level: level);
        world.Begin();
        var gameplay = world.Gameplay;
        gameplay.reqLevelFinishKillCount = 200;
        // With 200 kills required, each progress in the table is a whole number of kills (0.75 is
        // 150). Rounding keeps a float product just under the whole number from losing a kill.
        gameplay.killCount = (int)MathF.Round(progress * 200);
        Assert.Equal(progress, gameplay.KillProgress, 4);
        var seen = new int[3];
        var sizesSeen = new HashSet<int>();

        for (var group = 0; group < 400; group++)
        {
            // Emptying the list makes its count the size of the next group alone, and keeps 400
            // groups from running into the limit on living enemies.
            gameplay.enemies.Clear();
            gameplay.SpawnGroup();
            sizesSeen.Add(gameplay.enemies.Count);
            foreach (var enemy in gameplay.enemies)
            {
                // Speed tells the kinds apart: exactly 0.6 is heavy, exactly 2.2 is fast, and
                // anything else counts as ordinary. A change to either tuned speed must be made
                // here too.
                var kind = enemy.speed switch
                {
                    0.6f => 1,
                    2.2f => 2,
                    _ => 0,
                };
                var scale = kind switch
                {
                    1 => 1.65f,
                    2 => 0.75f,
                    _ => 1f,
                };
                Assert.Equal(scale, enemy.Transform.LocalScale.X, 4);
                Assert.True(hitPoints[kind] != 0, "kind " + kind + " must not come here");
                Assert.Equal(hitPoints[kind], enemy.hp);
                seen[kind]++;
            }
        }

        Assert.Equal(Enumerable.Range(least, most - least + 1), sizesSeen.Order());
        Assert.True(seen[0] > 0);
        Assert.Equal(heavy, seen[1] > 0);
        Assert.Equal(hitPoints[2] != 0, seen[2] > 0);
    }

    [Fact]
    public void No_group_comes_while_fifty_enemies_live()
    {
        var world = new EnemyWorld(seed: 2);
        world.Begin();
        var gameplay = world.Gameplay;
        while (gameplay.enemies.Count < 50)
        {
            world.Spawn(gameplay.spawnPoints[0] + new Vector3(0f, 0f, 30f + gameplay.enemies.Count));
        }

        foreach (var enemy in gameplay.enemies)
        {
            enemy.isWin = true;
        }

        world.World.Run(8f);
        Assert.Equal(50, gameplay.enemies.Count);

        // One death takes the list from 50 to 49, which lets one group of one or two in, so 51 is
        // allowed: the limit holds back whole groups and does not trim them. The 3.5 seconds
        // outlast the longest pause at player level 1, which is 2.9.
        world.World.InNextFrame(() => gameplay.enemies[0].Die());
        world.World.Run(3.5f);
        Assert.InRange(gameplay.enemies.Count, 50, 51);
        Assert.Contains(gameplay.enemies, e => e.Transform.Position.Z < 25f);
    }

    /// <summary>
    /// The rows follow max(1, w - 0.1 × level): 2.5 at level 5 gives 2, while 2 at level 15 would
    /// give 0.5 and is held at 1.
    /// </summary>
    [Theory]
    [InlineData(2f, 1, 1.9f)]
    [InlineData(3f, 1, 2.9f)]
    [InlineData(2.5f, 5, 2f)]
    [InlineData(3f, 15, 1.5f)]
    [InlineData(2f, 15, 1f)]
    [InlineData(3f, 20, 1f)]
    [InlineData(2.5f, 40, 1f)]
    public void The_pause_shrinks_by_a_tenth_per_player_level_down_to_one_second(float w, int level, float pause)
    {
        Assert.Equal(pause, new WaveDirector(GameplayTestContent.ShippedWaves(1)).Pause(w, level), 4);
    }

    [Theory]
    [InlineData(1, 1.9f, 3f)]
    [InlineData(20, 1f, 1f)]
    public void Groups_come_at_the_pause_of_the_player_level(int playerLevel, float least, float most)
    {
        var world = new EnemyWorld(seed: 4);
        world.World.StartAndBuild();
        world.World.WaitUntilMenuIsIdle();
        // The player level has to be set before StartGame for the first pause to use it, so the
        // start is spelled out step by step here.
        world.Gameplay.playerLevel = playerLevel;
        world.Gameplay.StartGame();
        var times = new List<float>();
        var count = world.Gameplay.enemies.Count;
        for (var frame = 0; frame < 60 * 12; frame++)
        {
            world.World.Step();
            if (world.Gameplay.enemies.Count != count)
            {
                count = world.Gameplay.enemies.Count;
                times.Add(frame * GameplayWorldFrame);
            }
        }

        // Three arrivals give at least two gaps; with fewer than two the loop below would check
        // nothing.
        Assert.True(times.Count >= 3);
        for (var i = 1; i < times.Count; i++)
        {
            Assert.InRange(times[i] - times[i - 1], least - 0.04f, most + 0.04f);
        }
    }

    /// <summary>
    /// Turns frame numbers into seconds, so it must match the time that one Step advances.
    /// </summary>
    private const float GameplayWorldFrame = 1f / 60f;
}
