/*
 * Checks how the resource registry stores and finds assets by path. Templates are registered as
 * builder functions and built by the first Load, while Add stores a finished asset. Load answers
 * for one path and LoadAll for a folder, both filtered by the requested type.
 */
using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Resources;

namespace Beamstride.Engine.Tests.Core;

public class ResourceTests
{
    [Fact]
    public void A_template_is_built_once_on_first_load_and_kept()
    {
        var registry = new ResourceRegistry();
        var builds = 0;
        registry.RegisterTemplate("Prefabs/Entities/Enemy", () =>
        {
            builds++;
            return new GameObject("Enemy");
        });

        Assert.Equal(0, builds);
        var first = registry.Load<GameObject>("Prefabs/Entities/Enemy");
        // Leading and trailing slashes are ignored, so this path finds the same template without a
        // second build.
        var second = registry.Load<GameObject>("/Prefabs/Entities/Enemy/");
        Assert.Same(first, second);
        Assert.Equal(1, builds);
    }

    [Fact]
    public void Templates_built_while_a_scene_is_current_still_stay_out_of_it()
    {
        var scene = new Scene();
        scene.Resources.RegisterTemplate("Prefabs/Thing", () => new GameObject("Thing"));
        var template = scene.Resources.Load<GameObject>("Prefabs/Thing")!;
        // The builder calls new GameObject while a scene is current, yet the result has no scene,
        // and the current scene is unchanged afterwards.
        Assert.Null(template.Scene);
        Assert.Empty(scene.Roots);
        Assert.Same(scene, Scene.Current);
    }

    [Fact]
    public void Loading_by_folder_gives_every_asset_of_the_type_below_it_in_path_order()
    {
        var registry = new ResourceRegistry();
        // The null argument keeps these objects out of any scene.
        registry.Add("Prefabs/Shop/Hats/b", new GameObject("b", null));
        registry.Add("Prefabs/Shop/Hats/a", new GameObject("a", null));
        registry.Add("Prefabs/Shop/Hats/Rare/c", new GameObject("c", null));
        registry.Add("Prefabs/Shop/Hats/icon", new Material());
        // "HatsExtra" begins with the text "Hats" but is a different folder, so a plain prefix
        // match would wrongly include it. The material above is left out by its type.
        registry.Add("Prefabs/Shop/HatsExtra/d", new GameObject("d", null));

        var hats = registry.LoadAll<GameObject>("Prefabs/Shop/Hats")!;
        // Ordinal path order: "Rare/c" sorts before "a" because capitals come first.
        Assert.Equal(new[] { "c", "a", "b" }, hats.Select(h => h.Name));
    }

    [Fact]
    public void Missing_paths_give_null_and_declared_empty_folders_give_an_empty_list()
    {
        var registry = new ResourceRegistry();
        registry.RegisterFolder("Canvas/Flags");
        registry.Add("Materials/Red", new Material());

        Assert.Null(registry.Load<GameObject>("Prefabs/Nothing"));
        // An asset of another type counts as missing.
        Assert.Null(registry.Load<GameObject>("Materials/Red"));
        // Null means the folder is unknown; an empty list means it is declared but holds nothing
        // of that type.
        Assert.Null(registry.LoadAll<Sprite>("Canvas/Nowhere"));
        Assert.Empty(registry.LoadAll<Sprite>("Canvas/Flags")!);
    }
}
