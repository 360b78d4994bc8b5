using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Physics;
using Beamstride.Engine.Rendering;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Enemies;
using Beamstride.Game.Tests.Gameplay;

namespace Beamstride.Game.Tests.Enemies;

/// <summary>
/// A small enemy template with the parts the game looks for by name (a tinted body, both bars,
/// the boss label, the anchors, the hat place), three known tints, and a numbered row of hats.
/// </summary>
internal static class EnemyTestContent
{
    public static readonly Color[] Tints = [new(0.2f, 0.8f, 0.4f), new(0.9f, 0.3f, 0.1f), new(0.5f, 0.5f, 1f)];

    /// <summary>The enemy template, and <paramref name="hats"/> numbered hats as the shop's hat catalogue.</summary>
    public static void Register(Scene scene, int hats, ShopManager shop)
    {
        scene.Resources.RegisterTemplate("Prefabs/Entities/Enemy", BuildEnemy);
        var catalogue = new ShopManager.GameAvailableItem[hats];
        for (var i = 1; i <= hats; i++)
        {
            var name = "Hat" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
            catalogue[i - 1] = new ShopManager.GameAvailableItem { itemUID = i - 1, itemName = name, itemPrefab = Hat(name) };
        }

        shop.availableHatItems = catalogue;
    }

    private static GameObject BuildEnemy()
    {
        var root = new GameObject("Enemy") { Tag = "Enemy" };
        var collider = root.AddComponent<CapsuleCollider>();
        collider.Radius = 0.45f;
        collider.Height = 1.6f;
        collider.Center = new Vector3(0f, 0.82f, 0f);
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezeRotation;

        var model = Child(root, "Model", Vector3.Zero);
        var material = new Material(name: "Body");
        material.SetColor(Material.BaseColor, Color.White);
        var skin = model.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMaterial = material;
        skin.Mesh = Primitives.Sphere(0.5f, 8, 6);
        model.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        Child(model, ChildNames.HatPlace, new Vector3(0f, 1.4f, 0f));
        Child(root, ChildNames.SlicePlane, new Vector3(0f, 0.8f, 0f));
        model.AddComponent<Beamstride.Game.Player.AnimationEventController>();
        Child(root, ChildNames.TargetPos, new Vector3(0f, 0.75f, 0f));
        Child(root, ChildNames.HitTextAnchor, new Vector3(0f, 2f, 0f));
        Child(root, ChildNames.BossHitTextAnchor, new Vector3(0f, 2.4f, 0f));
        Bar(root, ChildNames.HpBar);
        var bossBar = Bar(root, ChildNames.BossHpBar);
        Child(bossBar, "BossLabel", new Vector3(0f, 0.4f, 0f)).AddComponent<TextLabel>();

        root.AddComponent<Enemy>().enemyColors = Tints;
        return root;
    }

    private static GameObject Hat(string name)
    {
        var hat = new GameObject(name);
        hat.AddComponent<MeshFilter>().Mesh = Primitives.Cube(0.3f);
        hat.AddComponent<MeshRenderer>();
        return hat;
    }

    private static GameObject Bar(GameObject root, string name)
    {
        var bar = Child(root, name, new Vector3(0f, 2.2f, 0f));
        var fill = new Material("Sprite", name);
        fill.SetFloat(Material.Health, 1f);
        bar.AddComponent<SpriteRenderer>().SharedMaterial = fill;
        bar.SetActive(false);
        return bar;
    }

    private static GameObject Child(GameObject parent, string name, Vector3 position)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = position;
        return child;
    }
}

/// <summary>A level run on the gameplay world with the enemy content above.</summary>
internal sealed class EnemyWorld
{
    public EnemyWorld(int seed = 1, int level = 1, int hats = 5)
    {
        World = new GameplayWorld(seed: seed, storedLevel: level);
        EnemyTestContent.Register(World.Scene, hats, World.Managers.Shop);
    }

    public GameplayWorld World { get; }

    public GameplayManager Gameplay => World.Gameplay;

    public Scene Scene => World.Scene;

    /// <summary>Runs the set-up and the first touch; the first group exists afterwards.</summary>
    public void Begin() => World.BeginRun();

    /// <summary>An enemy of the run created like a wave's, at <paramref name="position"/>, already set up.</summary>
    public Enemy Spawn(Vector3 position, int hp = 100, float speed = 1.2f, int powerIndex = 0)
    {
        var instance = Scene.Instantiate(Gameplay.prefabs["Enemy"], position, Quaternion.Identity, Gameplay.world!.Transform);
        var enemy = instance.GetComponent<Enemy>()!;
        enemy.SetUpEnemy(hp, speed, powerIndex, false, BossType.Mini);
        Gameplay.enemies.Add(enemy);
        return enemy;
    }

    /// <summary>The texts of every floating label under the player.</summary>
    public List<string> FloatingTexts()
    {
        var texts = new List<string>();
        foreach (var label in Gameplay.player!.GetComponentsInChildren<TextLabel>(includeInactive: true))
        {
            texts.Add(label.Text);
        }

        return texts;
    }
}
