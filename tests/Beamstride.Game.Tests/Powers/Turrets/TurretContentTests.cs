/*
 * Checks the registered game content rather than a running level: the turrets in each level
 * template and the missile template. The content is registered once into a static registry, and
 * the number of levels it returns decides how many theory rows there are.
 */
using Beamstride.Engine.Core;
using Beamstride.Engine.Physics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Resources;
using Beamstride.Game.Content;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Powers;

namespace Beamstride.Game.Tests.Powers.Turrets;

public sealed class TurretContentTests
{
    private static readonly ResourceRegistry Registry = new();
    /// <summary>
    /// Static fields are initialised in the order they are written, so Registry has to stay above
    /// this one; otherwise Register would receive null.
    /// </summary>
    private static readonly int LevelCount = GameContent.Register(Registry);

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        // Levels are numbered from 1, and the number is appended to the template prefix to load
        // each one.
        for (var n = 1; n <= LevelCount; n++)
        {
            data.Add(n);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_stands_two_wired_turrets_for_the_two_turret_upgrades(int level)
    {
        var template = Registry.Load<GameObject>(GameplayManager.LevelTemplatePrefix + level)!;
        var turrets = template.GetComponentsInChildren<TurretController>(includeInactive: true);

        Assert.True(turrets.Count >= 2, $"level {level} stands {turrets.Count} turrets");
        Assert.All(turrets, turret =>
        {
            Assert.Equal(Tags.Turret, turret.GameObject.Tag);
            // The wired parts must lie inside their own turret, so that moving one turret never
            // moves a part of another.
            Assert.All((Transform?[])[turret.radar, turret.root, turret.body, turret.guns], part => Assert.True(part!.IsChildOf(turret.Transform)));
            Assert.Equal(4, turret.barrels.Length);
            // Child 0 of each barrel is its muzzle, found by position, so the child order matters.
            Assert.All(turret.barrels, barrel => Assert.NotNull(barrel.GetChild(0).GetComponent<ParticleSystem>()));
            Assert.False(turret.targetLaser!.Enabled);
            Assert.Equal(Tags.Bullet, turret.bullet!.Tag);
            Assert.True(turret.bullet.GetComponent<SphereCollider>()!.IsTrigger);
        });
    }

    [Fact]
    public void The_missile_is_a_trigger_on_a_rigid_body_without_gravity_tagged_Missile()
    {
        var missile = Registry.Load<GameObject>(ResourcePaths.Missile)!;

        Assert.Equal(Tags.Missile, missile.Tag);
        Assert.False(missile.GetComponent<Rigidbody>()!.UseGravity);
        Assert.True(missile.GetComponent<SphereCollider>()!.IsTrigger);
        Assert.NotNull(missile.GetComponent<Missile>());
    }
}
