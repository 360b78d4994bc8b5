/*
 * Follows enemies and bosses through taking damage, dying and touching things, in a small
 * EnemyWorld with a begun run. Tests of the arithmetic call TakeDamage, GettingHit or Die
 * directly, while the touch tests place tagged colliders and step the world until physics reports
 * the contact. Hits whose effects depend on frame time are given inside InNextFrame, and cooldowns
 * and removals are checked just before and just after they fall due. Critical hits are random, so
 * tests that need an exact amount set the chance to 0 or 1, or rely on the player's starting
 * chance.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Physics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Slicing;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Enemies;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Enemies;

public sealed class EnemyDamageAndDeathTests
{
    /// <summary>
    /// A critical deals one and a half times the damage with the fraction dropped: 15 becomes 22.5
    /// and then 22. So 22 hit points are just used up, while 23 leave 1.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 0f, true, 0f)]
    [InlineData(10, 9, 0f, false, 1f)]
    [InlineData(100, 15, 0f, false, 85f)]
    [InlineData(100, 15, 1f, false, 78f)]
    [InlineData(22, 15, 1f, true, 0f)]
    [InlineData(23, 15, 1f, false, 1f)]
    public void Damage_rolls_the_critical_hit_and_truncates(int hp, int dmg, float criticalChance, bool dies, float left)
    {
        var world = new EnemyWorld();
        world.Begin();
        world.Gameplay.movement!.criticalChance = criticalChance;
        var enemy = world.Spawn(new Vector3(0f, 0f, 9f), hp: hp);

        enemy.TakeDamage(dmg);

        Assert.Equal(dies, enemy.isDead);
        if (!dies)
        {
            Assert.Equal(left, enemy.hp);
            // The bar's material takes the fraction of health left, not the points: 85 of 100 is
            // passed on as 0.85.
            Assert.Equal(left / hp, enemy.hpBar!.Material.GetFloat(Material.Health), 4);
            Assert.True(enemy.hpBar.GameObject.ActiveSelf);
        }
    }

    /// <summary>
    /// A critical adds its 22 to the stacked number and also shows a number of its own, hence two
    /// active ones instead of one.
    /// </summary>
    [Theory]
    [InlineData(0f, 15f, 1)]
    [InlineData(1f, 22f, 2)]
    public void Hits_stack_their_damage_numbers_and_criticals_show_their_own(float criticalChance, float stacked, int shown)
    {
        var world = new EnemyWorld();
        world.Begin();
        world.Gameplay.movement!.criticalChance = criticalChance;
        var enemy = world.Spawn(new Vector3(0f, 0f, 9f), hp: 1000);
        var numbers = world.Gameplay.DamageNumbers();
        Assert.Same(numbers, world.Gameplay.textManager);
        world.World.Step();
        Assert.Equal(0, numbers.ActiveCount);

        world.World.InNextFrame(() => enemy.TakeDamage(15));

        Assert.Equal(ChildNames.HitTextAnchor, enemy.getHitTxt!.GameObject.Name);
        Assert.Equal(stacked, numbers.StackTotal(enemy.getHitTxt));
        Assert.Equal(shown, numbers.ActiveCount);

        // The second hit comes soon enough to join the same stack, so the total doubles to 30, or
        // to 44 with criticals.
        world.World.InNextFrame(() => enemy.TakeDamage(15));
        Assert.Equal(stacked * 2f, numbers.StackTotal(enemy.getHitTxt));
    }

    [Fact]
    public void A_bosss_numbers_rise_from_the_boss_anchor()
    {
        var world = new EnemyWorld();
        world.Begin();
        world.Gameplay.SpawnBoss(BossType.Mini);
        var boss = world.Gameplay.activeBosses[0];

        world.World.InNextFrame(() => boss.TakeDamage(10));

        Assert.Equal(ChildNames.BossHitTextAnchor, boss.getHitTxt!.GameObject.Name);
        // The chance is left at its starting value here, and a total of 10 holds only when the hit
        // is not critical; a critical would make it 15.
        Assert.Equal(10f, world.Gameplay.textManager!.StackTotal(boss.getHitTxt));
    }

    /// <summary>
    /// Of 500 hits at a chance of 0.4 about 200 should be critical. The range of 40 either way is
    /// more than three standard deviations, and the fixed seed makes the outcome repeatable.
    /// </summary>
    [Fact]
    public void Critical_hits_come_at_the_players_chance()
    {
        var world = new EnemyWorld(seed: 5);
        world.Begin();
        world.Gameplay.movement!.criticalChance = 0.4f;
        // 500 criticals would take 11,000 points, so the enemy survives the loop. Whole numbers of
        // this size are exact in a float, which lets the differences be compared with 15 and 22
        // directly.
        var enemy = world.Spawn(new Vector3(0f, 0f, 9f), hp: 1_000_000);

        var criticals = 0;
        for (var i = 0; i < 500; i++)
        {
            var before = enemy.hp;
            enemy.TakeDamage(15);
            var dealt = before - enemy.hp;
            Assert.True(dealt is 15f or 22f, "dealt " + dealt);
            criticals += dealt == 22f ? 1 : 0;
        }

        Assert.InRange(criticals, 160, 240);
    }

    /// <summary>
    /// The material is read right after the hit's frame, while the flash is on, and again 0.3 s
    /// later, when both the base and the outline colour must be back.
    /// </summary>
    [Fact]
    public void A_hit_flashes_the_body_white_and_it_returns_to_its_colours()
    {
        var world = new EnemyWorld();
        world.Begin();
        var enemy = world.Spawn(new Vector3(0f, 0f, 9f), powerIndex: 1);

        world.World.InNextFrame(() => enemy.TakeDamage(5));
        var material = enemy.renderer!.Material;
        Assert.NotEqual(enemy.color, material.GetColor(Material.BaseColor));

        world.World.Run(0.3f);
        Assert.Equal(enemy.color, material.GetColor(Material.BaseColor));
        Assert.Equal(enemy.color3, material.GetColor(Material.OutlineColor));
    }

    /// <summary>
    /// The two sources keep different cooldowns, 0.1 s for lasers and 0.25 s for spikes, so each
    /// row brackets its own.
    /// </summary>
    [Theory]
    [InlineData(false, 0.1f)]
    [InlineData(true, 0.25f)]
    public void Lasers_and_spikes_hurt_once_per_cooldown(bool spike, float cooldown)
    {
        var world = new EnemyWorld();
        world.Begin();
        var enemy = world.Spawn(new Vector3(0f, 0f, 9f), hp: 1000);
        void Hit()
        {
            if (spike)
            {
                enemy.GettingHitBySpike(10);
            }
            else
            {
                enemy.GettingHit(10, world.Gameplay.movement);
            }
        }

        // Two hits in one frame must cost 10 points, not 20.
        world.World.InNextFrame(() =>
        {
            Hit();
            Hit();
        });
        Assert.Equal(990f, enemy.hp);

        world.World.Run(cooldown - 0.05f);
        world.World.InNextFrame(Hit);
        Assert.Equal(990f, enemy.hp);

        // In the spike row this hit lands about 0.1 s after the refused one and still counts, so a
        // refused hit does not start the cooldown again.
        world.World.Run(0.1f);
        world.World.InNextFrame(Hit);
        Assert.Equal(980f, enemy.hp);
    }

    [Fact]
    public void A_bar_hides_a_second_after_the_last_hit_but_a_bosss_bar_stays()
    {
        var world = new EnemyWorld();
        world.Begin();
        var enemy = world.Spawn(new Vector3(0f, 0f, 9f), hp: 1000);
        world.Gameplay.SpawnBoss(BossType.Mini);
        var boss = world.Gameplay.activeBosses[0];

        world.World.InNextFrame(() => enemy.TakeDamage(5));
        world.World.Run(0.6f);
        world.World.InNextFrame(() =>
        {
            enemy.TakeDamage(5);
            boss.TakeDamage(5);
        });
        // By now 1.4 s have passed since the first hit but 0.8 s since the second, so a bar still
        // showing proves that each new hit restarts its second. Another 0.3 s takes it past the
        // limit.
        world.World.Run(0.8f);
        Assert.True(enemy.hpBar!.GameObject.ActiveSelf);

        world.World.Run(0.3f);
        Assert.False(enemy.hpBar.GameObject.ActiveSelf);
        world.World.Run(3f);
        Assert.True(boss.hpBar!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Death_pays_counts_cuts_and_removes_the_enemy_a_second_later()
    {
        var world = new EnemyWorld(level: 3);
        world.Begin();
        var enemy = world.Spawn(new Vector3(0f, 0f, 9f), hp: 10);
        world.World.Step();
        // The hat is kept in a variable because death takes it off the enemy, and it is followed
        // below after the enemy itself is gone.
        var hat = enemy.hat!;
        var coins = world.Gameplay.numCoins;
        var kills = world.Gameplay.killCount;
        var cut = new List<GameObject>();
        // The handler has to be in place before the fatal hit, since the cut is made in the same
        // frame. It must report the enemy's own object, and once.
        SliceSystem.For(world.Scene).Demolished += info => cut.Add(info.Demolished);

        world.World.InNextFrame(() => enemy.TakeDamage(50));

        Assert.Equal([enemy.GameObject], cut);
        Assert.True(enemy.isDead);
        Assert.Equal(coins + 4, world.Gameplay.numCoins);
        Assert.Equal(kills + 1, world.Gameplay.killCount);
        Assert.DoesNotContain(enemy, world.Gameplay.enemies);
        Assert.False(enemy.hpBar!.GameObject.ActiveSelf);
        // Hanging under the world instead of the enemy, the hat survives the enemy's removal, and
        // its new rigid body lets it fly off.
        Assert.Same(world.Gameplay.world!.Transform, hat.Transform.Parent);
        Assert.NotNull(hat.GetComponent<Rigidbody>());

        // Dead enemies take no more damage and die only once.
        enemy.TakeDamage(50);
        enemy.Die();
        Assert.Equal(kills + 1, world.Gameplay.killCount);
        Assert.Equal(coins + 4, world.Gameplay.numCoins);

        // 0.9 s and then 0.2 s more bracket the second for which the cut enemy stays in the scene.
        world.World.Run(0.9f);
        Assert.True(enemy.GameObject.Exists());
        world.World.Run(0.2f);
        Assert.False(enemy.GameObject.Exists());

        Assert.True(hat.Transform.Position.Z > 9.5f, "the hat flew towards +z");
        // This makes 2.4 s since the death, by which time the hat has been removed too.
        world.World.Run(1.3f);
        Assert.False(hat.Exists());
    }

    [Fact]
    public void A_bosss_death_is_announced_and_still_pays_and_counts()
    {
        var world = new EnemyWorld();
        world.Begin();
        world.Gameplay.SpawnBoss(BossType.Mini);
        var boss = world.Gameplay.activeBosses[0];
        var coins = world.Gameplay.numCoins;

        // Die is called without any damage before it, so the reward, the count and the
        // announcement all come from dying itself.
        world.World.InNextFrame(boss.Die);

        Assert.Contains("BOSS DEFEATED!", world.FloatingTexts());
        Assert.Equal(coins + 4, world.Gameplay.numCoins);
        Assert.Equal(1, world.Gameplay.killCount);
        Assert.Empty(world.Gameplay.activeBosses);
    }

    [Fact]
    public void Touching_the_player_starts_the_attack_and_leaving_ends_it()
    {
        var world = new EnemyWorld();
        world.Begin();
        var player = world.Gameplay.player!;
        // The enemy starts 1.5 units ahead of the player and walks at 2 units a second, so it is
        // in contact well within the first second.
        var enemy = world.Spawn(player.Transform.Position + new Vector3(0f, 0f, 1.5f), speed: 2f);

        var movement = world.Gameplay.movement!;
        var hp = movement.curPlayerHp;

        world.World.Run(1f);
        Assert.True(enemy.attacking);
        Assert.Same(player, enemy.coll!.GameObject);

        // Pressing on hurts once per the player's own cooldown.
        Assert.Equal(hp - 1, movement.curPlayerHp);
        // Contact goes on throughout, yet another second costs a single point more, because the
        // player's cooldown sets the pace and not the number of frames.
        world.World.Run(1f);
        Assert.Equal(hp - 2, movement.curPlayerHp);

        enemy.isWin = true;
        enemy.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        // Ten units off the contact is broken, and at a speed of 2 the enemy could cover no more
        // than 0.4 units in the 0.2 s that follow.
        enemy.Transform.Position = player.Transform.Position + new Vector3(0f, 0f, 10f);
        world.World.Run(0.2f);
        Assert.False(enemy.attacking);
    }

    [Fact]
    public void Touching_the_shield_breaks_it_and_spares_the_player()
    {
        var world = new EnemyWorld();
        world.Begin();
        var movement = world.Gameplay.movement!;
        var player = world.Gameplay.player!;
        // The shield is a tagged parent with a tagged bubble that carries the trigger. Breaking it
        // must clear both tags, or the remaining one would still read as a shield.
        var shield = new GameObject("ShieldController") { Tag = "Shield" };
        shield.Transform.SetParent(player.Transform, false);
        var bubble = new GameObject("Bubble") { Tag = "Shield" };
        bubble.Transform.SetParent(shield.Transform, false);
        var trigger = bubble.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 2f;
        movement.shieldController = shield;
        var hp = movement.curPlayerHp;

        world.Spawn(player.Transform.Position + new Vector3(0f, 0f, 2.5f), speed: 2f);
        // The loop stops on the frame in which the shield breaks, so the player's health is
        // compared before the enemy can walk on and touch the player. Sixty frames cap the wait if
        // nothing happens.
        for (var frame = 0; frame < 60 && shield.CompareTag("Shield"); frame++)
        {
            world.World.Step();
        }

        Assert.Equal(GameObject.Untagged, shield.Tag);
        Assert.Equal(GameObject.Untagged, bubble.Tag);
        Assert.Equal(hp, movement.curPlayerHp);
    }

    [Fact]
    public void An_attacked_object_that_is_removed_ends_the_attack_on_the_next_frame()
    {
        var world = new EnemyWorld();
        world.Begin();
        var enemy = world.Spawn(new Vector3(0f, 0f, 9f));
        var wall = new GameObject("Wall") { Tag = "Wall" };
        // The attack is set up by hand on a wall at the origin, nine units from the enemy. With no
        // real contact that could end, the attack can stop only if the enemy notices that its
        // target is gone.
        enemy.coll = wall.AddComponent<BoxCollider>();
        enemy.attacking = true;

        world.Scene.Destroy(wall);
        world.World.Step(2);

        Assert.False(enemy.attacking);
    }

    /// <summary>
    /// Ordinary enemies and the mini boss are hurt and pushed; the big boss must lose nothing and
    /// stay perfectly still.
    /// </summary>
    [Theory]
    [InlineData(false, BossType.Mini, true)]
    [InlineData(true, BossType.Mini, true)]
    [InlineData(true, BossType.Big, false)]
    public void Spikes_push_and_hurt_all_but_the_big_boss(bool boss, BossType type, bool hurt)
    {
        var world = new EnemyWorld();
        world.Begin();
        world.Gameplay.spikeLevel = 2;
        Enemy enemy;
        if (boss)
        {
            world.Gameplay.SpawnBoss(type);
            enemy = world.Gameplay.activeBosses[0];
        }
        else
        {
            enemy = world.Spawn(world.Gameplay.spawnPoints[0], hp: 1000);
        }

        // With isWin set the big boss's speed is read below as exactly zero, so the speed the
        // others show can be put down to the spikes.
        enemy.isWin = true;
        var before = enemy.hp;
        var field = new GameObject("SpikeField");
        // The push leads away from the spikes' parent, not from the spikes, which lie on the enemy
        // itself. A parent one unit towards -z therefore gives a speed towards +z.
        field.Transform.Position = enemy.Transform.Position + new Vector3(0f, 0f, -1f);
        var spikes = new GameObject("Spikes") { Tag = "Spikes" };
        spikes.Transform.SetParent(field.Transform, false);
        spikes.Transform.Position = enemy.Transform.Position;
        var trigger = spikes.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(3f, 3f, 3f);

        world.World.Step(3);

        var lost = before - enemy.hp;
        if (hurt)
        {
            // At spike level 2 one hit costs 2 x 1 to 2 x 9, an even number from 2 to 18. The
            // upper bound is that of a single hit, so it also relies on the spike cooldown during
            // the three steps.
            Assert.InRange(lost, 2f, 18f * 1f);
            Assert.True(lost % 2f == 0f, "spike damage is the spike level times 1 to 9");
            Assert.True(enemy.GetComponent<Rigidbody>()!.Velocity.Z > 0.5f, "pushed away from the spikes' parent");
        }
        else
        {
            Assert.Equal(0f, lost);
            Assert.Equal(Vector3.Zero, enemy.GetComponent<Rigidbody>()!.Velocity);
        }
    }

    [Theory]
    [InlineData("Orbiter", 10, 24)]
    [InlineData("Bullet", 7, 16)]
    public void Orbiters_and_bullets_hurt_on_touch(string tag, int least, int most)
    {
        var world = new EnemyWorld();
        world.Begin();
        var enemy = world.Spawn(new Vector3(0f, 0f, 9f), hp: 1000);
        enemy.isWin = true;

        var thing = new GameObject(tag) { Tag = tag };
        // The trigger is raised 0.8 units so that it meets the body and not the enemy's feet on
        // the road.
        thing.Transform.Position = enemy.Transform.Position + new Vector3(0f, 0.8f, 0f);
        var trigger = thing.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.3f;
        world.World.Step(3);

        Assert.InRange(1000f - enemy.hp, least, most);
        // A bullet is used up by the hit, while an orbiter stays to hit again.
        Assert.Equal(tag == "Bullet", !thing.Exists());
    }

    /// <summary>
    /// The neighbours stand 2 and 7 units to the side, so the blast has to reach the first and stop
    /// short of the second.
    /// </summary>
    [Fact]
    public void A_rocket_hurts_every_enemy_near_the_struck_ones_aim_point()
    {
        var world = new EnemyWorld();
        world.Begin();
        var struck = world.Spawn(new Vector3(0f, 0f, 9f), hp: 1000);
        var near = world.Spawn(new Vector3(2f, 0f, 9f), hp: 1000);
        var far = world.Spawn(new Vector3(7f, 0f, 9f), hp: 1000);
        foreach (var e in (Enemy[])[struck, near, far])
        {
            e.isWin = true;
        }

        world.World.Step();
        var missile = new GameObject("Missile") { Tag = "Missile" };
        missile.Transform.Position = struck.Transform.Position + new Vector3(0f, 0.8f, -0.3f);
        var trigger = missile.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        // A trigger of 0.2 units cannot touch the neighbour 2 units away, so what that one loses
        // comes from the blast around the struck enemy.
        trigger.Radius = 0.2f;
        world.World.Step(2);

        Assert.False(missile.Exists());
        Assert.InRange(1000f - struck.hp, 7f, 16f);
        Assert.InRange(1000f - near.hp, 7f, 16f);
        Assert.Equal(1000f, far.hp);
    }
}
