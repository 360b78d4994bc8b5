/*
 * Checks the player's hit points, heart display, shield, stat upgrades and level-up effect on a
 * started run. Hits go through Hit, which calls the movement code inside a frame, and the tests
 * then run the world for a set time before reading state, since colours, cooldown and effects
 * change over time. Hearts reads the display from left to right, so both colour and order are
 * compared. Several tests space their hits 1.6 seconds apart, because a hit inside the cooldown is
 * dropped and would make later checks meaningless.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Diagnostics;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.UI;
using Beamstride.Game.Core;
using Beamstride.Game.Player;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Player;

public sealed class HealthTests
{
    /// <summary>
    /// Green marks a hit point still held and gray one that was lost; shield tests recolour the
    /// held ones white.
    /// </summary>
    private static readonly Color Green = new(0f, 1f, 0f, 1f);
    private static readonly Color Gray = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>
    /// Returns the colours in child order. It needs the container to be present, so it cannot be
    /// used after SetPlayerHp(-1) has removed the display.
    /// </summary>
    private static List<Color> Hearts(CharMovement movement)
    {
        var colours = new List<Color>();
        var container = movement.playerHpContainer!;
        for (var i = 0; i < container.ChildCount; i++)
        {
            var heart = container.GetChild(i).GameObject;
            // A destroyed heart may still be listed as a child, so it is skipped rather than read.
            if (heart.Exists())
            {
                colours.Add(heart.GetComponent<Image>()!.Color);
            }
        }

        return colours;
    }

    private static void Hit(PlayerWorld w) => w.World.InNextFrame(w.Movement.GettingHit);

    /// <summary>
    /// At 0.5 seconds apart the hits fall at 0, 0.5 and 1, all within the first one's cooldown, so
    /// one counts. At 1 second apart they fall at 0, 1 and 2: the second is dropped, the third
    /// counts. A dropped hit therefore does not restart the cooldown. At 1.6 all three count and
    /// the run is lost.
    /// </summary>
    [Theory]
    [InlineData(1.6f, 3)]
    [InlineData(0.5f, 1)]
    [InlineData(1.0f, 2)]
    public void Hits_inside_the_cooldown_count_once(float secondsApart, int counted)
    {
        var w = new PlayerWorld();
        var movement = w.Movement;

        for (var i = 0; i < 3; i++)
        {
            Hit(w);
            w.World.Run(secondsApart);
        }

        Assert.Equal(3 - counted, movement.curPlayerHp);
        Assert.Equal(counted == 3 ? GameState.DeadStage : GameState.InGame, w.Gameplay.gameState);
        Assert.Equal(counted, w.Played("Ouch"));
    }

    [Fact]
    public void A_hit_greys_the_last_full_heart_and_flashes_the_body()
    {
        var w = new PlayerWorld();
        var movement = w.Movement;
        w.Scene.MakeCurrent();
        var body = new GameObject("Body").AddComponent<SkinnedMeshRenderer>();
        body.Material.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        movement.bodyRenderer = body;

        Hit(w);
        // The flash is read in the very frame of the hit; half a second later the body must have
        // its exact former colour again.
        Assert.True(body.Material.Color.R > 0.9f, "the body lights up when hit");
        w.World.Run(0.5f);

        Assert.Equal([Green, Green, Gray], Hearts(movement));
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), body.Material.Color);
        Assert.True(movement.gotHit);
        // This makes 1.6 seconds since the hit, enough for the cooldown flag to clear.
        w.World.Run(1.1f);
        Assert.False(movement.gotHit);
    }

    [Fact]
    public void A_new_hit_point_goes_in_front_so_the_next_hit_greys_the_heart_before_the_grey_one()
    {
        var w = new PlayerWorld();
        var movement = w.Movement;
        Hit(w);
        w.World.Run(1.6f);

        // Adding one raises both the maximum and the current value, here from 3 and 2 to 4 and 3.
        // The new green heart is placed at the front, keeping lost hearts together at the end.
        w.World.InNextFrame(() => movement.AddPlayerHp(1));
        w.Step();
        Assert.Equal(4, movement.playerHp);
        Assert.Equal(3, movement.curPlayerHp);
        Assert.Equal([Green, Green, Green, Gray], Hearts(movement));

        Hit(w);
        w.World.Run(0.5f);

        // The heart at index 2, the last green one, turns gray. Had the new heart been added at
        // the end, the order would no longer match the hit points.
        Assert.Equal([Green, Green, Gray, Gray], Hearts(movement));
    }

    [Fact]
    public void Hits_outside_the_run_and_on_extra_characters_are_dropped()
    {
        var w = new PlayerWorld();
        var extra = w.AddExtraCharacter();
        // The extra character is given 3 hit points so that a wrongly counted hit would lower a
        // visible number.
        extra.curPlayerHp = 3;
        w.World.InNextFrame(extra.GettingHit);
        Assert.Equal(3, extra.curPlayerHp);

        // The win stage begins before the real player is hit, so neither the hit points nor the
        // sound count may change.
        w.World.InNextFrame(w.Gameplay.RunWinStage);
        Hit(w);

        Assert.Equal(3, w.Movement.curPlayerHp);
        Assert.Equal(0, w.Played("Ouch"));
    }

    [Fact]
    public void A_breaking_shield_still_protects_and_afterwards_hits_count_again()
    {
        var w = new PlayerWorld();
        var movement = w.Movement;
        w.Scene.MakeCurrent();
        var shield = new GameObject("Shield") { Tag = "Shield" };
        shield.Transform.SetParent(movement.Transform, false);
        var bubble = new GameObject("Bubble") { Tag = "Shield" };
        bubble.Transform.SetParent(shield.Transform, false);
        var look = bubble.AddComponent<MeshRenderer>();
        // A hit before the shield leaves one gray heart, and 1.6 seconds end its cooldown, so the
        // later dropped hit is explained by the shield alone.
        Hit(w);
        w.World.Run(1.6f);
        movement.shieldController = shield;
        movement.SetPlayerHpColor(Color.White, false);
        w.World.Run(0.3f);
        // Only the hearts still held turned white; the lost one stays gray.
        Assert.Equal([Color.White, Color.White, Gray], Hearts(movement));

        w.World.InNextFrame(movement.ShieldTriggered);
        // Both tags are cleared at once, while the shield object lives on through its break
        // animation.
        Assert.Equal(GameObject.Untagged, shield.Tag);
        Assert.Equal(GameObject.Untagged, bubble.Tag);
        w.World.Run(0.3f);
        Hit(w);
        // 0.3 seconds into the break the shield still absorbs the hit, so the value stays at 2.
        Assert.Equal(2, movement.curPlayerHp);
        Assert.True(shield.Exists());

        // At about 0.7 seconds the shield is destroyed and its reference cleared, with the bubble
        // faded out and grown to scale 7.
        w.World.Run(0.4f);
        Assert.False(shield.Exists());
        Assert.Null(movement.shieldController);
        Assert.Equal(0f, look.Material.Alpha, 3);
        Assert.Equal(7f, bubble.Transform.LocalScale.X, 3);
        w.World.Run(0.3f);
        Assert.Equal([Green, Green, Gray], Hearts(movement));

        // Only about 0.7 seconds have passed since the absorbed hit, less than the cooldown. That
        // this one counts shows an absorbed hit starts no cooldown.
        Hit(w);
        Assert.Equal(1, movement.curPlayerHp);
    }

    [Fact]
    public void A_shield_without_its_bubble_is_left_alone()
    {
        var w = new PlayerWorld();
        w.Scene.MakeCurrent();
        // The shield has no child, so ShieldTriggered must leave its tag, object and reference as
        // they are instead of starting a break.
        var shield = new GameObject("Shield") { Tag = "Shield" };
        w.Movement.shieldController = shield;

        w.World.InNextFrame(w.Movement.ShieldTriggered);
        w.World.Run(1f);

        Assert.True(shield.Exists());
        Assert.Equal("Shield", shield.Tag);
        Assert.Same(shield, w.Movement.shieldController);
    }

    [Fact]
    public void Healing_turns_every_heart_green_and_refills_the_hit_points()
    {
        var w = new PlayerWorld();
        var movement = w.Movement;
        Hit(w);
        w.World.Run(0.5f);
        movement.SetPlayerHpColor(Color.White, false);
        w.World.Run(0.5f);
        Assert.Equal([Color.White, Color.White, Gray], Hearts(movement));

        // Unlike the recolouring above, healing also turns the lost heart green and brings the
        // value from 2 back to 3.
        movement.Heal();
        w.World.Run(0.5f);

        Assert.Equal([Green, Green, Green], Hearts(movement));
        Assert.Equal(3, movement.curPlayerHp);
    }

    [Fact]
    public void Minus_one_removes_the_heart_display_and_keeps_the_hit_points()
    {
        var w = new PlayerWorld();
        var movement = w.Movement;
        // Taken before the call, because the call removes this object, the parent of the heart
        // container.
        var display = movement.playerHpContainer!.Parent!.GameObject;

        movement.SetPlayerHp(-1);
        w.Step();

        Assert.False(display.Exists());
        Assert.Equal(3, movement.playerHp);
        Assert.Equal(3, movement.curPlayerHp);
    }

    [Theory]
    [InlineData(false, 3, 3)]
    [InlineData(true, 4, 4)]
    public void Without_a_heart_template_setting_and_adding_hit_points_log_one_line_and_go_on(bool add, int hp, int curHp)
    {
        var w = new PlayerWorld();
        var movement = w.Movement;
        // Asserting the removal makes sure the template was there, so the test really runs without
        // it.
        Assert.True(w.Gameplay.prefabs.Remove("Hp"));
        var errors = new List<Exception>();
        w.Scene.ExceptionReported += (e, _) => errors.Add(e);
        var linesBefore = w.Scene.Log.Count;

        // The hit points must be set even though no heart can be built: 3 and 3 when setting, 4
        // and 4 when adding one. One warning naming "Hp" is logged and no exception is reported.
        w.World.InNextFrame(() =>
        {
            if (add)
            {
                movement.AddPlayerHp(1);
            }
            else
            {
                movement.SetPlayerHp(3);
            }
        });

        Assert.Empty(errors);
        Assert.Equal(linesBefore + 1, w.Scene.Log.Count);
        var line = w.Scene.Log.Lines.Last();
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("\"Hp\"", line.Text, StringComparison.Ordinal);
        Assert.Equal(hp, movement.playerHp);
        Assert.Equal(curHp, movement.curPlayerHp);
    }

    /// <summary>
    /// The numbers are the stat after one upgrade and after four; damage, for example, reads 20 and
    /// then 44.
    /// </summary>
    public static TheoryData<string, float, float> Upgrades => new()
    {
        { nameof(CharMovement.UpgradeCriticalChance), 0.2f, 0.6f },
        { nameof(CharMovement.UpgradeLaserLength), 11f, 15f },
        { nameof(CharMovement.UpgradePenetration), 1f, 3f },
        { nameof(CharMovement.UpgradeDmg), 20f, 44f },
    };

    /// <summary>
    /// Damage is the fallback here and in Upgrade, so a new row in Upgrades needs a case in both
    /// methods or it would silently test damage.
    /// </summary>
    private static float Stat(CharMovement m, string upgrade) => upgrade switch
    {
        nameof(CharMovement.UpgradeCriticalChance) => m.criticalChance,
        nameof(CharMovement.UpgradeLaserLength) => m.laserLength,
        nameof(CharMovement.UpgradePenetration) => m.penetrationLevel,
        _ => m.playerDmg,
    };

    private static void Upgrade(CharMovement m, string upgrade)
    {
        switch (upgrade)
        {
            case nameof(CharMovement.UpgradeCriticalChance): m.UpgradeCriticalChance(); break;
            case nameof(CharMovement.UpgradeLaserLength): m.UpgradeLaserLength(); break;
            case nameof(CharMovement.UpgradePenetration): m.UpgradePenetration(); break;
            default: m.UpgradeDmg(); break;
        }
    }

    [Theory]
    [MemberData(nameof(Upgrades))]
    public void Upgrades_step_up_to_their_caps_and_skip_extra_characters(string upgrade, float afterOne, float afterFour)
    {
        var w = new PlayerWorld();
        var extra = w.AddExtraCharacter();
        var extraBefore = Stat(extra, upgrade);

        Upgrade(w.Movement, upgrade);
        Assert.Equal(afterOne, Stat(w.Movement, upgrade), 4);
        for (var i = 0; i < 3; i++)
        {
            Upgrade(w.Movement, upgrade);
            // Upgrading the extra character as well must leave its stat exactly at the starting
            // value.
            Upgrade(extra, upgrade);
        }

        Assert.Equal(afterFour, Stat(w.Movement, upgrade), 4);
        Assert.Equal(extraBefore, Stat(extra, upgrade));
    }

    [Fact]
    public void The_level_up_effect_grows_plays_its_sparkles_and_holds_the_level_up_pose_meanwhile()
    {
        var w = new PlayerWorld();
        var movement = w.Movement;
        w.Scene.MakeCurrent();
        var vfx = new GameObject("LvlVfx");
        vfx.Transform.SetParent(movement.Transform, false);
        var shell = vfx.AddComponent<SkinnedMeshRenderer>();
        var sparkles = new GameObject("Sparkles");
        sparkles.Transform.SetParent(vfx.Transform, false);
        var particles = sparkles.AddComponent<ParticleSystem>();
        // With automatic play off and the effect inactive, seeing either one running proves that
        // LevelUp started it.
        particles.PlayOnAwake = false;
        vfx.SetActive(false);
        movement.lvlVfx = vfx.Transform;

        w.World.InNextFrame(movement.LevelUp);
        w.Step();

        Assert.True(vfx.ActiveSelf);
        Assert.True(movement.lvlUp);
        Assert.Equal(AnimationType.Lvl, w.Gameplay.animator!.currentAnimationType);
        Assert.Equal(1, w.Played("PowerUp"));

        // By 0.7 seconds the pose has given way to idle and the effect is at double size, with its
        // sparkles playing.
        w.World.Run(0.7f);
        Assert.False(movement.lvlUp);
        Assert.True(particles.IsPlaying);
        Assert.Equal(2f, vfx.Transform.LocalScale.X, 3);
        Assert.Equal(AnimationType.Idle, w.Gameplay.animator.currentAnimationType);

        // About 1.1 seconds in, the effect has faded out and is switched off again.
        w.World.Run(0.4f);
        Assert.False(vfx.ActiveSelf);
        Assert.Equal(0f, shell.Material.Alpha, 3);
    }
}
