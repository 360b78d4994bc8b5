/*
 * Checks when the upgrade zone's "available" display (arrow, particles, pulsing ground text, green
 * glow) goes on and off. A ZoneWorld supplies the running level, a kill makes the zone compare
 * coins with price, and physics steps let the animations run. The second test has the purchase
 * itself trigger that comparison.
 */
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Game.Enemies;

namespace Beamstride.Game.Tests.Powers.Zone;

public sealed class ZoneAvailableDisplayTests
{
    private static void Kill(ZoneWorld z) => z.Gameplay.KillEnemy(new GameObject("Foe", z.Scene).AddComponent<Enemy>());

    [Fact]
    public void A_kill_that_makes_the_price_affordable_switches_the_display_on_and_one_that_does_not_switches_it_off()
    {
        var z = new ZoneWorld(coins: 16);
        var zone = z.Zone;

        // 16 coins fall short of the first price of 20; the 4 added below reach it.
        Kill(z);
        Assert.False(zone.upgradeAvailable);
        Assert.False(zone.arrow!.GameObject.ActiveSelf);
        Assert.Equal("UPGRADE", zone.upgradeGroundText!.Text);

        z.Gameplay.numCoins += 4;
        Kill(z);
        Assert.True(zone.upgradeAvailable);
        Assert.True(zone.arrow.GameObject.ActiveSelf);
        Assert.True(zone.vfx!.IsPlaying);
        Assert.Equal("UPGRADE \n <size=30>AVAILABLE</size>", zone.upgradeGroundText.Text);
        z.PhysicsStep(12);
        Assert.True(zone.upgradeGroundText.Color.A < 0.8f, "the ground text pulses");
        z.PhysicsStep(13);
        Assert.True(zone.zone!.Color.R < 0.5f, "the zone glows green");

        // Paying in moves coins from the run to the zone and leaves the display alone.
        z.Enter();
        z.PhysicsStep(10);
        Assert.True(zone.curCoin > 0);
        Kill(z);
        Assert.True(zone.upgradeAvailable);

        z.Gameplay.numCoins = 0;
        // Both amounts are emptied because coins already paid in count toward the price too.
        zone.curCoin = 0;
        Kill(z);
        Assert.False(zone.upgradeAvailable);
        Assert.False(zone.arrow.GameObject.ActiveSelf);
        Assert.False(zone.vfx.IsPlaying);
        Assert.Equal("UPGRADE", zone.upgradeGroundText.Text);
        // The colours need time to settle back, so 40 steps (0.8 s) pass before they are compared.
        z.PhysicsStep(40);
        Assert.Equal(Color.White, zone.zone.Color);
        Assert.Equal(1f, zone.upgradeGroundText.Color.A, 3);
        Assert.Equal(0, z.Scene.ExceptionCount);
    }

    [Fact]
    public void Buying_the_upgrade_re_checks_the_display()
    {
        var z = new ZoneWorld(coins: 20);
        Kill(z);
        Assert.True(z.Zone.upgradeAvailable);

        z.Enter();
        // Twenty steps pay 20 coins and the next one buys; the second upgrade costs 20 again,
        // which the emptied purse cannot meet.
        z.PhysicsStep(22);

        Assert.Equal(1, z.Zone.curUpgradeLevel);
        Assert.False(z.Zone.upgradeAvailable);
        Assert.False(z.Zone.arrow!.GameObject.ActiveSelf);
    }
}
