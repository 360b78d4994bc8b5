/*
 * Launches the real game on level 3, waits for the menu and checks that the shipped upgrade zone
 * has its parts, starting texts and trigger.
 */
using Beamstride.Engine.Core;
using Beamstride.Engine.Physics;
using Beamstride.Engine.Rendering;
using Beamstride.Game.Core;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Powers.Zone;

public sealed class ZoneContentTests
{
    [Fact]
    public void The_shipped_level_zone_has_every_part_the_zone_drives_inside_it()
    {
        var (host, scene) = RealGame.Launch(3);
        Assert.True(host.RunUntil(_ => RealGame.MenuReady(scene), 600));
        host.Step();
        var zone = RootManager.Of(scene).gameplayManager.upgradeZoneController;

        Assert.NotNull(zone);
        // The building is a GameObject, so its Transform stands in for it among the components; a
        // missing building becomes null and fails the check below.
        Component?[] parts = [zone.infoText, zone.wallText, zone.progressSpriteRenderer, zone.zone, zone.arrow, zone.upgradeGroundText, zone.vfx, zone.baseBuilding?.Transform];
        Assert.All(parts, p => Assert.True(p is not null && p.Transform.IsChildOf(zone.Transform), "a part is missing or outside the zone"));
        Assert.True(zone.GetComponent<BoxCollider>() is { IsTrigger: true });
        Assert.Equal("NEXT", zone.infoText!.Text);
        Assert.Equal("BASE LV.1", zone.wallText!.Text);
        Assert.Equal("UPGRADE", zone.upgradeGroundText!.Text);
        // The fill level is written into the material, so the renderer needs its own copy or other
        // users of a shared one would change with it.
        Assert.True(zone.progressMaterial is not null && zone.progressSpriteRenderer!.HasOwnMaterial);
        Assert.Equal(0f, zone.progressMaterial.GetFloat(Material.Health));
        Assert.False(zone.arrow!.GameObject.ActiveSelf);
        Assert.False(zone.vfx!.IsPlaying);
        // 55 is the resting scale that the feeding tests expect the building to return to after
        // its coin animation.
        Assert.Equal(55f, zone.baseBuilding!.Transform.LocalScale.X);
    }
}
