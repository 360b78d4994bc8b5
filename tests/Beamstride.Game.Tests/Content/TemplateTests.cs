/*
 * Checks the templates that GameContent.Register puts into a registry: their tags, named parts,
 * components and starting states. Template loads one by path and throws if nothing is there. The
 * registry is shared by the class and hands out the same object when a template is loaded again,
 * so tests read templates as they are and clone one into a Scene where it has to be run or posed.
 * Hats, flags and the list of enemy names come from the same registry as other kinds of resource.
 */
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Physics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Resources;
using Beamstride.Game.Content;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Player;
using Beamstride.Game.Powers;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Content;

public sealed class TemplateTests
{
    private static readonly ResourceRegistry Registry = Registered();

    /// <summary>
    /// Registers before the field is assigned, so no test can meet an empty registry.
    /// </summary>
    private static ResourceRegistry Registered()
    {
        var registry = new ResourceRegistry();
        GameContent.Register(registry);
        return registry;
    }

    private static GameObject Template(string path) =>
        Registry.Load<GameObject>(path) ?? throw new Xunit.Sdk.XunitException($"nothing registered at '{path}'");

    /// <summary>
    /// Takes its rows from the table in GameplayManager, so a path added to TemplatePaths is tested
    /// without a change here.
    /// </summary>
    public static TheoryData<string, string> TemplateTable()
    {
        var data = new TheoryData<string, string>();
        foreach (var (key, path) in GameplayManager.TemplatePaths)
        {
            data.Add(key, path);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(TemplateTable))]
    public void Every_entry_of_the_template_table_builds_a_template_that_clones_cleanly(string key, string path)
    {
        var template = Template(path);
        // A template belongs to no scene. Its ActiveSelf matters because a clone starts in the
        // state of the object it was copied from.
        Assert.Null(template.Scene);
        Assert.True(template.ActiveSelf, $"'{key}' would be created switched off");

        // Cloned into a live scene the copy must wake without faults and stand on its own.
        var scene = new Scene();
        var copy = scene.Instantiate(template, null);
        // Start and one step of a sixtieth of a second give the clone's components a chance to
        // wake and run; faults are then read from the scene's count.
        scene.Start();
        scene.Step(1f / 60f);
        Assert.Same(scene, copy.Scene);
        Assert.Equal(0, scene.ExceptionCount);
        // Loading the path again must give the same object, so instantiating may not have replaced
        // the template.
        Assert.Same(template, Template(path));
    }

    [Theory]
    [InlineData("Prefabs/Entities/Enemy", "Enemy")]
    [InlineData("Prefabs/Player/Player", "Player")]
    [InlineData("Prefabs/Upgradeables/Orbital/Orbiter", "Orbiter")]
    [InlineData("Prefabs/Upgradeables/Shield/Shield", "Shield")]
    public void Characters_and_powers_carry_the_tags_they_are_found_by(string path, string tag) =>
        Assert.Equal(tag, Template(path).Tag);

    [Fact]
    public void The_player_has_every_named_part_the_game_looks_up_and_its_settings_point_inside_it()
    {
        var player = Template("Prefabs/Player/Player");
        string[] names = ["LeftEye", "RightEye", "LaserAnchor", "HatPlace", "EyeCenter", "Hips", "Spine", "Head", "ArmL", "ArmR", "LegL", "LegR", "FootL", "FootR", "HpContainer", "BodyTarget", "LvlVfx", "MissileController"];
        foreach (var name in names)
        {
            Assert.True(player.Transform.FindObjectWithName(name) is not null, $"the player has no '{name}'");
        }

        foreach (var eye in new[] { "LeftEye", "RightEye" })
        {
            var beam = player.Transform.FindObjectWithName(eye)!.GetComponent<LineRenderer>();
            Assert.NotNull(beam);
            Assert.False(beam.Enabled);
        }

        Assert.NotNull(player.GetComponent<CharMovement>());
        Assert.NotNull(player.GetComponent<CharAnimator>());
        Assert.NotNull(player.GetComponent<CharInteractor>());
        Assert.NotNull(player.GetComponent<CharEquipment>());
        var rb = player.GetComponent<Rigidbody>()!;
        // Tests equality, not a single flag: a body that also froze a position axis would fail.
        Assert.Equal(RigidbodyConstraints.FreezeRotation, rb.Constraints);
        Assert.False(rb.UseGravity);
        Assert.NotNull(player.GetComponent<CapsuleCollider>());
        Assert.NotNull(player.GetComponent<BlobShadow>());

        var movement = player.GetComponent<CharMovement>()!;
        // The ?. lookups turn a missing component into a null entry, which the loop reports as a
        // failed assertion. IsChildOf then rejects a setting that points at something outside the
        // player's own tree.
        var inside = new List<Transform?> { movement.bodyTarget, movement.lvlVfx, movement.playerHpContainer, movement.bodyRenderer?.Transform, movement.eye1?.Transform, movement.eye2?.Transform, movement.endfx?.Transform, movement.missileController?.Transform };
        foreach (var part in inside)
        {
            Assert.NotNull(part);
            Assert.True(part.IsChildOf(player.Transform), $"'{part.Name}' is not part of the player");
        }

        // Effects wait for the game: the end glow and the level-up flash are hidden, the rockets closed.
        Assert.False(movement.endfx!.ActiveSelf);
        Assert.False(movement.lvlVfx!.GameObject.ActiveSelf);
        // Counted before the next line, because Assert.All passes on an empty collection.
        Assert.Equal(3, movement.missileController!.Transform.ChildCount);
        Assert.All(movement.missileController.Transform.Children, launcher => Assert.False(launcher.GameObject.ActiveSelf));
    }

    [Theory]
    [InlineData("Prefabs/Player/Player", 9)]
    [InlineData("Prefabs/Entities/Enemy", 9)]
    public void A_body_is_one_rigid_skin_whose_every_vertex_follows_a_named_bone(string path, int bones)
    {
        var body = Template(path).GetComponentInChildren<SkinnedMeshRenderer>()!;
        Assert.Equal("Body", body.Name);
        Assert.Equal(bones, body.Bones.Length);
        // VertexBones holds one bone index per vertex, which is what makes the skin rigid: a
        // vertex follows a single bone and is not blended between two.
        Assert.Equal(body.Mesh!.VertexCount, body.VertexBones.Length);
        // With the indices confined to 0 to 8, finding nine distinct values below means no bone is
        // left without vertices.
        Assert.All(body.VertexBones, b => Assert.InRange(b, 0, bones - 1));
        Assert.Equal(bones, body.BindPoses.Length);

        // Every bone moves part of the body, so the animation can move every limb.
        Assert.Equal(bones, body.VertexBones.Distinct().Count());
    }

    [Fact]
    public void Posing_a_bone_moves_only_the_vertices_glued_to_it()
    {
        // Poses a clone, because turning the arm on the template would leak into the other tests
        // that load it.
        var scene = new Scene();
        var player = scene.Instantiate(Template("Prefabs/Player/Player"), null);
        var body = player.GetComponentInChildren<SkinnedMeshRenderer>()!;
        var before = new System.Numerics.Vector3[body.Mesh!.VertexCount];
        var after = new System.Numerics.Vector3[before.Length];
        body.Skin(before, []);
        player.Transform.FindObjectWithName("ArmL")!.Transform.LocalRotation = Rotation.Euler(0f, 0f, -60f);
        body.Skin(after, []);

        var arm = Array.IndexOf(body.Bones, player.Transform.FindObjectWithName("ArmL")!.Transform);
        for (var i = 0; i < before.Length; i++)
        {
            // The small threshold absorbs rounding in the skinning arithmetic.
            var moved = System.Numerics.Vector3.Distance(before[i], after[i]) > 1e-4f;
            // Works both ways: a vertex bound to ArmL must move, and one bound to another bone
            // must stay. It holds only while no arm vertex lies on the axis the bone turns about
            // and no other bone hangs below the arm.
            Assert.Equal(body.VertexBones[i] == arm, moved);
        }
    }

    [Fact]
    public void The_enemy_has_its_named_anchors_and_hidden_bars_with_health_fills()
    {
        var enemy = Template("Prefabs/Entities/Enemy");
        string[] names = ["HatPlace", "TargetPos", "HitTextAnchor", "BossHitTextAnchor", "SlicePlane", "LeftEye", "RightEye", "FootL", "FootR"];
        foreach (var name in names)
        {
            Assert.True(enemy.Transform.FindObjectWithName(name) is not null, $"the enemy has no '{name}'");
        }

        foreach (var barName in new[] { "HpBar", "BossHpBar" })
        {
            var bar = enemy.Transform.FindObjectWithName(barName)!;
            Assert.False(bar.ActiveSelf);
            Assert.True(bar.GetComponent<SpriteRenderer>()!.SharedMaterial!.HasFloat(Material.Health));
        }

        // The boss bar is switched off at this point, so the search has to include inactive
        // objects.
        Assert.NotNull(enemy.Transform.FindObjectWithName("BossHpBar")!.GetComponentInChildren<TextLabel>(includeInactive: true));
        Assert.NotNull(enemy.GetComponent<Rigidbody>());
        Assert.False(enemy.GetComponent<CapsuleCollider>()!.IsTrigger);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_fence_set_is_solid_walls_round_the_middle_with_its_dust(int level)
    {
        var fences = Template($"Prefabs/Fences/FencesLevel{level}");
        Assert.NotNull(fences.GetComponent<FenceController>());
        var walls = fences.Transform.FindObjectsWithTag("Wall");
        Assert.True(walls.Count >= 8);
        Assert.All(walls, w => Assert.False(w.GetComponent<BoxCollider>()!.IsTrigger));
        Assert.All(walls, w => Assert.Equal(System.Numerics.Vector3.One, w.Transform.LocalScale));
        // A missing VFX object gives null through ?., so it fails here just as a missing particle
        // system would.
        Assert.NotNull(fences.Transform.FindObjectWithName("VFX")?.GetComponent<ParticleSystem>());
    }

    [Fact]
    public void Bigger_fence_sets_stand_further_out()
    {
        // Takes the first child's distance from the set's middle as the size of the whole set. The
        // comparisons are strict, so two sets of equal size fail.
        float Radius(int level) => Template($"Prefabs/Fences/FencesLevel{level}").Transform.GetChild(0).LocalPosition.Length();
        Assert.True(Radius(1) < Radius(2));
        Assert.True(Radius(2) < Radius(3));
    }

    [Fact]
    public void The_spike_field_holds_one_hidden_ring_per_level_of_trigger_spikes()
    {
        var field = Template("Prefabs/Upgradeables/SpikeField/SpikesUpgradeController");
        Assert.Equal(3, field.Transform.ChildCount);
        foreach (var ring in field.Transform.Children)
        {
            Assert.False(ring.GameObject.ActiveSelf);
            // Guards the check below, which would pass on a ring without spikes.
            Assert.NotEmpty(ring.Children);
            Assert.All(ring.Children, spike =>
            {
                Assert.Equal("Spikes", spike.GameObject.Tag);
                Assert.True(spike.GameObject.GetComponent<Collider>()!.IsTrigger);
            });
        }
    }

    [Fact]
    public void The_shield_has_sparkles_on_its_root_and_its_bubble_first()
    {
        var shield = Template("Prefabs/Upgradeables/Shield/Shield");
        Assert.NotNull(shield.GetComponent<ParticleSystem>());
        // The bubble is fetched by position, so a child inserted before it in the template breaks
        // this.
        var bubble = shield.Transform.GetChild(0).GameObject;
        Assert.Equal("Shield", bubble.Tag);
        Assert.True(bubble.GetComponent<SphereCollider>()!.IsTrigger);
        Assert.NotNull(bubble.GetComponent<MeshRenderer>());
    }

    [Fact]
    public void The_orbiter_power_carries_its_orbiters_on_its_first_child()
    {
        var power = Template("Prefabs/Upgradeables/Orbital/OrbitalUpgrade");
        Assert.NotNull(power.GetComponent<OrbitalUpgradeController>());
        // The first child starts empty; the orbiter is a template of its own, whose trigger is
        // checked next.
        Assert.Equal(0, power.Transform.GetChild(0).ChildCount);
        Assert.True(Template("Prefabs/Upgradeables/Orbital/Orbiter").GetComponent<SphereCollider>()!.IsTrigger);
    }

    [Fact]
    public void A_heart_is_tinted_green_on_its_own_object_and_the_message_label_starts_invisible()
    {
        var heart = Template("Prefabs/Hp");
        Assert.Equal(new Color(0f, 1f, 0f, 1f), heart.GetComponent<IHasColor>()!.Color);

        var text = Template("Prefabs/FloatingText");
        var label = text.GetComponentInChildren<TextLabel>()!;
        Assert.Equal(0f, label.Color.A);
        // Comparing with transparent white also fixes the other channels, so raising alpha alone
        // is enough to show the text in white.
        Assert.Equal(Color.White.WithAlpha(0f), label.Color);
        Assert.True(label.Bold);
        Assert.True(label.Billboard);
        // Clearing Y leaves X and Z, which must be zero; the height is then only required to be
        // positive.
        Assert.Equal(System.Numerics.Vector3.Zero, text.Transform.LocalPosition with { Y = 0f });
        Assert.True(text.Transform.LocalPosition.Y > 0f);
    }

    [Fact]
    public void The_one_off_effects_play_by_themselves_and_do_not_loop()
    {
        foreach (var path in new[] { "vfx/KillVfx", "vfx/Explosion", "vfx/Poof", "Prefabs/Player/fPrefab" })
        {
            // Includes inactive children, so a looping system hidden in an effect is found as
            // well.
            var systems = Template(path).GetComponentsInChildren<ParticleSystem>(includeInactive: true);
            Assert.NotEmpty(systems);
            Assert.All(systems, s =>
            {
                Assert.False(s.Looping, $"{path} loops");
                Assert.True(s.PlayOnAwake, $"{path} waits to be played");
            });
        }
    }

    [Fact]
    public void Hats_and_flags_load_as_folders_and_each_hat_is_drawn()
    {
        var scene = new Scene(new SceneOptions { Resources = Registry });
        // The scene gets the registry through its options and is made current before the loader is
        // asked for hats and flags.
        scene.MakeCurrent();
        var hats = ResourceLoader.LoadHatObjects(scene);
        Assert.True(hats.Count >= 5);
        Assert.Equal(hats.Count, hats.Select(h => h.Name).Distinct().Count());
        Assert.All(hats, h => Assert.NotNull(h.GetComponentInChildren<MeshRenderer>()));

        var flags = ResourceLoader.LoadFlagIcons(scene);
        Assert.True(flags.Count >= 5);
        Assert.All(flags, f => Assert.True(f.Texture.Width > f.Texture.Height));
    }

    [Fact]
    public void Enemy_names_are_distinct_lines_with_no_empty_entry_and_no_carriage_return()
    {
        var text = Registry.Load<TextAsset>(ResourcePaths.EnemyNames)!.Text;
        // Splitting on the line feed alone exposes faults in the text: a trailing line break
        // leaves an empty last entry, and Windows line ends leave a carriage return on the names.
        var names = text.Split('\n');
        Assert.True(names.Length >= 40);
        Assert.DoesNotContain(string.Empty, names);
        Assert.DoesNotContain(names, n => n.Contains('\r') || n.Trim() != n);
        // Spaces are removed before counting, so "Big Tom" and "BigTom" would clash.
        Assert.Equal(names.Length, names.Select(n => n.Replace(" ", string.Empty, StringComparison.Ordinal)).Distinct().Count());
    }

    [Fact]
    public void Shared_looks_are_built_once_for_all_templates_of_a_registry()
    {
        // Takes the first two children of one fence set. Assert.Same compares references, so two
        // equal but separately built meshes would fail.
        var a = Template("Prefabs/Fences/FencesLevel1").Transform.GetChild(0).GetComponentInChildren<MeshRenderer>()!;
        var b = Template("Prefabs/Fences/FencesLevel1").Transform.GetChild(1).GetComponentInChildren<MeshRenderer>()!;
        Assert.Same(a.Mesh, b.Mesh);
        Assert.Same(a.SharedMaterial, b.SharedMaterial);
    }
}
