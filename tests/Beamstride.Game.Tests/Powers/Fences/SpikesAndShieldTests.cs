/*
 * Puts spawned enemies against the spike rings and the shield and measures what happens to enemy
 * and player. The spike test places an enemy on a chosen spike and reads its lost hit points and
 * velocity. The shield test follows one shield through touch, burst and removal, so its steps
 * depend on each other's timing.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Physics;
using Beamstride.Engine.UI;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Tests.Powers.Orbiters;

namespace Beamstride.Game.Tests.Powers.Fences;

/// <summary>The spike field and the shield with the game's own templates, meeting real enemies.</summary>
public sealed class SpikesAndShieldTests
{
    /// <summary>
    /// The values are the number of rings shown, the index of the ring the enemy stands in, and
    /// whether it is hurt. In the last row only ring 0 is shown while the enemy stands in ring 1,
    /// so it must lose nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(3, 2, true)]
    [InlineData(1, 1, false)]
    public void A_shown_ring_of_spikes_hurts_and_pushes_out_an_enemy_standing_in_it(int rings, int ring, bool hurts)
    {
        var world = new PowerWorld();
        var field = world.Spikes(rings);
        var spike = field.Transform.GetChild(ring).GetChild(0);
        Assert.Equal(Tags.Spikes, spike.GameObject.Tag);
        var enemy = world.Enemies.Spawn(spike.Position, hp: 10_000);
        enemy.isWin = true;
        // Critical hits are switched off so that the loss stays within the range checked below.
        world.Gameplay.movement!.criticalChance = 0f;

        world.World.Step(2);

        var lost = 10_000f - enemy.hp;
        if (hurts)
        {
            // The spike level times 1 to 9, once per spike cooldown.
            Assert.InRange(lost, rings, rings * 9);
            // With three rings a loss of 3, 6 and so on up to 27 passes, while 10 would not be a
            // multiple of the level.
            Assert.Equal(0f, lost % rings);
            // Height is dropped before normalizing, so only the push across the ground counts.
            var outward = Vector3.Normalize((spike.Position - field.Transform.Position) with { Y = 0f });
            Assert.True(Vector3.Dot(enemy.GetComponent<Rigidbody>()!.Velocity, outward) > 1f, "pushed away from the ring's middle");
        }
        else
        {
            Assert.Equal(0f, lost);
        }
    }

    [Fact]
    public void The_shield_bursts_on_an_enemys_touch_protects_while_bursting_and_then_is_gone()
    {
        var world = new PowerWorld();
        var movement = world.Gameplay.movement!;
        var shield = world.Shield();
        var bubble = shield.Transform.GetChild(0);
        var hearts = movement.playerHpContainer!;
        world.World.Run(0.5f);
        Assert.Equal(Color.White, hearts.GetChild(0).GetComponent<Image>()!.Color);
        var hp = movement.curPlayerHp;
        var player = world.Gameplay.player!.Transform.Position;

        var enemy = world.Enemies.Spawn(player + new Vector3(0f, 0f, 3f), speed: 2f);
        var frame = 0;
        // The loop ends when the shield loses its tag, or after two seconds if no touch happens;
        // the next assertion tells the two apart. Covering all 3 units at speed 2 takes 1.5 s, so
        // the limit leaves room.
        for (; frame < 120 && shield.CompareTag(Tags.Shield); frame++)
        {
            world.World.Step();
        }

        Assert.Equal(GameObject.Untagged, shield.Tag);
        Assert.Equal(GameObject.Untagged, bubble.GameObject.Tag);
        Assert.False(shield.GetComponent<Beamstride.Engine.Rendering.ParticleSystem>()!.IsPlaying);

        // Bursting: the bubble swells and the enemy presses on, but the player is not hurt.
        world.World.Run(0.5f);
        Assert.True(shield.Exists());
        Assert.True(bubble.LocalScale.X > 4f, "the bubble swells");
        Assert.Equal(hp, movement.curPlayerHp);

        // The shield still exists 0.5 s into the burst and is gone by 0.7 s.
        world.World.Run(0.2f);
        Assert.False(shield.Exists());
        world.World.Run(0.5f);
        // The player's reference must be empty as well, and the hearts go from white back to
        // green.
        Assert.Null(movement.shieldController);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), hearts.GetChild(0).GetComponent<Image>()!.Color);

        world.World.Run(1f);
        Assert.True(enemy.attacking);
        Assert.True(movement.curPlayerHp < hp, "without the shield the enemy's touch hurts");
    }
}
