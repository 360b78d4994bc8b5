/*
 * Checks what Scene.Instantiate copies, redirects or shares when it clones a tree of objects.
 * BuildLiveTree makes a source whose Wiring component refers to objects inside and outside the
 * tree, and the tests compare the clone's fields with it. References into the tree must lead to
 * the matching part of the clone, while outside objects and materials stay shared. Further tests
 * cover detached templates and a renderer's own material.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;

namespace Beamstride.Engine.Tests.Core;

/// <summary>
/// A plain serializable class held by value: a clone gets its own instance, and the object
/// reference inside it is redirected as well.
/// </summary>
[Serializable]
public sealed class Settings
{
    public int power = 1;
    public GameObject? marker;
}

/// <summary>
/// Holds one field for each kind of reference or value the cloner must handle; a new kind needs a
/// field here, a value in BuildLiveTree and a check.
/// </summary>
internal sealed class Wiring : Behaviour
{
    public GameObject? inside;
    public Transform? insideTransform;
    public Wiring? sibling;
    public GameObject? outside;
    public List<Transform> parts = new();
    public Transform[] partArray = Array.Empty<Transform>();
    public Settings settings = new();
    public Material? shared;
    public int count;

    [SerializeField]
    private int _stored;

    /// <summary>
    /// Private and without the attribute, so it counts as run state: a clone starts with 0 although
    /// the source holds 99.
    /// </summary>
    private int _runtime;

    public int Stored
    {
        get => _stored;
        set => _stored = value;
    }

    public int Runtime
    {
        get => _runtime;
        set => _runtime = value;
    }
}

public class CloneTests
{
    /// <summary>
    /// Hidden is switched off and also referred to from the array and the settings, so redirection
    /// is tested on inactive children too. The parts list mixes an inside and an outside entry.
    /// </summary>
    private static (GameObject Root, Wiring Wiring, GameObject Outside) BuildLiveTree(Scene scene)
    {
        var outside = new GameObject("outside");
        var root = new GameObject("root") { Tag = "Player" };
        var eye = new GameObject("eye");
        eye.Transform.SetParent(root.Transform);
        eye.Transform.LocalPosition = new Vector3(0, 1, 0);
        var hidden = new GameObject("hidden");
        hidden.Transform.SetParent(root.Transform);
        hidden.SetActive(false);
        var wiring = root.AddComponent<Wiring>();
        var other = eye.AddComponent<Wiring>();
        wiring.inside = eye;
        wiring.insideTransform = eye.Transform;
        wiring.sibling = other;
        wiring.outside = outside;
        wiring.parts.Add(eye.Transform);
        wiring.parts.Add(outside.Transform);
        wiring.partArray = new[] { hidden.Transform };
        wiring.settings.power = 7;
        wiring.settings.marker = hidden;
        wiring.shared = new Material();
        wiring.count = 3;
        wiring.Stored = 11;
        wiring.Runtime = 99;
        return (root, wiring, outside);
    }

    [Fact]
    public void References_into_the_source_tree_point_into_the_clone_and_outside_ones_stay()
    {
        var scene = new Scene();
        var (root, wiring, outside) = BuildLiveTree(scene);
        // Runs a frame first, so the source is a live, started tree when it is cloned.
        scene.Step(1f / 60f);

        var clone = scene.Instantiate(root);
        var copy = clone.GetComponent<Wiring>()!;
        var cloneEye = clone.Transform.Find("eye")!;

        Assert.NotSame(root, clone);
        Assert.Same(cloneEye.GameObject, copy.inside);
        Assert.Same(cloneEye, copy.insideTransform);
        Assert.Same(cloneEye.GetComponent<Wiring>(), copy.sibling);
        Assert.Same(outside, copy.outside);
        Assert.Same(cloneEye, copy.parts[0]);
        Assert.Same(outside.Transform, copy.parts[1]);
        // The list itself must be new as well as its entries redirected; otherwise adding to the
        // clone's list would change the source.
        Assert.NotSame(wiring.parts, copy.parts);
        Assert.Same(clone.Transform.Find("hidden"), copy.partArray[0]);
        Assert.NotSame(wiring.settings, copy.settings);
        Assert.Equal(7, copy.settings.power);
        Assert.Same(clone.Transform.Find("hidden")!.GameObject, copy.settings.marker);
        Assert.Same(wiring.shared, copy.shared);
    }

    [Fact]
    public void Stored_fields_are_copied_and_private_run_state_starts_fresh()
    {
        var scene = new Scene();
        var (root, _, _) = BuildLiveTree(scene);
        var copy = scene.Instantiate(root).GetComponent<Wiring>()!;
        Assert.Equal(3, copy.count);
        Assert.Equal(11, copy.Stored);
        Assert.Equal(0, copy.Runtime);
    }

    [Fact]
    public void The_clone_keeps_names_tags_active_flags_and_local_poses()
    {
        var scene = new Scene();
        var (root, _, _) = BuildLiveTree(scene);
        var clone = scene.Instantiate(root, new Vector3(5, 0, 0), Quaternion.Identity);
        Assert.Equal("root(Clone)", clone.Name);
        Assert.Equal("Player", clone.Tag);
        Assert.False(clone.Transform.Find("hidden")!.GameObject.ActiveSelf);
        // The eye keeps its local (0, 1, 0) under a root placed at (5, 0, 0), which gives (5, 1,
        // 0) in the world.
        Assert.Equal(new Vector3(5, 1, 0), clone.Transform.Find("eye")!.Position);
        Assert.Same(scene, clone.Transform.Find("eye")!.GameObject.Scene);
    }

    [Fact]
    public void Templates_stay_detached_and_run_nothing()
    {
        var scene = new Scene();
        var journal = new List<string>();
        scene.Resources.RegisterTemplate("Prefabs/Probe", () =>
        {
            var obj = new GameObject("probe");
            var p = obj.AddComponent<Probe>();
            p.journal = journal;
            return obj;
        });
        scene.Start();
        // Loading calls the registered maker while the scene is already running, yet the result
        // must belong to no scene and run no step, so the journal stays empty.
        var template = scene.Resources.Load<GameObject>("Prefabs/Probe")!;
        Assert.Null(template.Scene);
        Assert.Empty(journal);
        Assert.DoesNotContain(template, scene.Roots);

        var clone = scene.Instantiate(template);
        // Start waits for a scene step, so without this line the clone's journal would hold no
        // Start entry.
        scene.Step(1f / 60f);

        // The journal list is a stored field, so the clone writes into its own copy.
        Assert.Empty(journal);
        Assert.Contains("probe.Start", clone.GetComponent<Probe>()!.journal);
        Assert.Null(template.Scene);
        Assert.NotSame(template.GetComponent<Probe>(), clone.GetComponent<Probe>());
    }

    [Fact]
    public void A_renderer_clone_shares_the_material_until_it_asks_for_its_own()
    {
        var scene = new Scene();
        var shared = new Material { Color = Mathematics.Color.Red };
        var obj = new GameObject();
        var renderer = obj.AddComponent<TestRenderer>();
        renderer.SharedMaterial = shared;

        var clone = scene.Instantiate(obj).GetComponent<TestRenderer>()!;
        Assert.Same(shared, clone.SharedMaterial);

        // Reading Material gives the renderer its own copy, and the colour is set on that. From
        // then on SharedMaterial no longer returns the common one, and further reads return the
        // same copy.
        clone.Material.Color = Mathematics.Color.Blue;
        Assert.Equal(Mathematics.Color.Red, shared.Color);
        Assert.Equal(Mathematics.Color.Red, renderer.SharedMaterial!.Color);
        Assert.NotSame(shared, clone.SharedMaterial);
        Assert.Same(clone.Material, clone.Material);
    }

    /// <summary>
    /// Adds nothing, so the test sees the material handling of Renderer itself.
    /// </summary>
    private sealed class TestRenderer : Renderer
    {
    }
}
