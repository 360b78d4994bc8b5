/*
 * Checks when renderers share a material and when one has its own copy. Reading Material gives the
 * renderer a private instance, which SharedMaterial then returns too, while assigning
 * SharedMaterial drops that instance. A cloned renderer starts out on its source's instance and
 * splits off when its own Material is read.
 */
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;

namespace Beamstride.Engine.Tests.Rendering;

public class MaterialInstanceTests
{
    [Fact]
    public void Asking_for_the_instance_leaves_the_shared_material_and_its_other_users_alone()
    {
        var scene = new Scene();
        var shared = new Material { Color = Color.Red };
        shared.SetFloat(Material.Health, 1f);
        var first = new GameObject("a", scene).AddComponent<MeshRenderer>();
        var second = new GameObject("b", scene).AddComponent<MeshRenderer>();
        first.SharedMaterial = shared;
        second.SharedMaterial = shared;

        // The first read of Material makes the copy, and the next line must reach that same copy,
        // or the health value would land on a throwaway.
        first.Material.Color = Color.Blue;
        first.Material.SetFloat(Material.Health, 0.25f);

        Assert.Equal(Color.Red, shared.Color);
        Assert.Equal(1f, shared.GetFloat(Material.Health));
        Assert.Same(shared, second.SharedMaterial);
        Assert.Equal(Color.Blue, first.SharedMaterial!.Color);
        Assert.Same(first.Material, first.Material);
    }

    [Fact]
    public void Assigning_a_shared_material_gives_up_the_instance()
    {
        var renderer = new GameObject("a", new Scene()).AddComponent<SpriteRenderer>();
        var instance = renderer.Material;
        var shared = new Material();

        renderer.SharedMaterial = shared;

        Assert.False(renderer.HasOwnMaterial);
        Assert.NotSame(instance, renderer.SharedMaterial);
        // Reading Material again copies the newly assigned material, so it must not hand back the
        // shared object.
        Assert.NotSame(shared, renderer.Material);
    }

    [Fact]
    public void A_clone_of_a_renderer_with_its_own_instance_copies_that_instance_when_it_asks()
    {
        var scene = new Scene();
        var source = new GameObject("src", scene).AddComponent<MeshRenderer>();
        source.SharedMaterial = new Material { Color = Color.Red };
        source.Material.Color = Color.Green;

        var clone = scene.Instantiate(source);
        // Until the clone reads Material, both renderers hold one object.
        Assert.Same(source.Material, clone.SharedMaterial);

        clone.Material.Color = Color.Blue;

        Assert.Equal(Color.Green, source.Material.Color);
        Assert.Equal(Color.Blue, clone.Material.Color);
    }
}
