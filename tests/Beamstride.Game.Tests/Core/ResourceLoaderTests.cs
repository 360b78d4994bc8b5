/*
 * Checks how ResourceLoader turns paths in a scene's registry into prefabs, materials, audio
 * clips, flag icons and hats, and how it reports what is not there. Load and LoadFolder pick the
 * loader from a string, so a theory can run one check over several kinds. Single assets and
 * unknown folders fail with FileNotFoundException, whereas a folder that is registered but empty
 * is a valid result.
 */
using Beamstride.Engine.Audio;
using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;
using Beamstride.Game.Core;

namespace Beamstride.Game.Tests.Core;

public sealed class ResourceLoaderTests
{
    private const string Missing = "...no file found - please check the configuration";

    private readonly Scene _scene = new(new SceneOptions { Seed = 1 });

    /// <summary>
    /// Returns object because the three loaders have different result types. An unknown kind throws
    /// a different exception, so a typo in a test case cannot pass as a missing asset.
    /// </summary>
    private object Load(string kind, string path) => kind switch
    {
        "prefab" => ResourceLoader.LoadPrefab(_scene, path),
        "material" => ResourceLoader.LoadMaterial(_scene, path),
        "audio" => ResourceLoader.LoadAudioClip(_scene, path),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// Only the audio message begins with the path. For all three kinds the path is also expected
    /// in FileName, so callers can read it there.
    /// </summary>
    [Theory]
    [InlineData("prefab", "Prefabs/Levels/Level99", Missing)]
    [InlineData("material", "Materials/Nothing", Missing)]
    [InlineData("audio", "Sounds/Nothing", "Sounds/Nothing" + Missing)]
    public void A_missing_asset_raises_file_not_found_with_the_configuration_message(string kind, string path, string message)
    {
        _scene.MakeCurrent();

        var error = Assert.Throws<FileNotFoundException>(() => Load(kind, path));

        Assert.Equal(message, error.Message);
        Assert.Equal(path, error.FileName);
    }

    [Theory]
    [InlineData("prefab")]
    [InlineData("material")]
    [InlineData("audio")]
    public void An_asset_of_another_kind_at_the_path_counts_as_missing(string kind)
    {
        _scene.MakeCurrent();
        // The path exists but holds a type none of the three loaders asks for, so the lookup has
        // to check the type as well as the path.
        _scene.Resources.Add("Shared/Thing", new TextAssetStandIn());

        Assert.Throws<FileNotFoundException>(() => Load(kind, "Shared/Thing"));
    }

    [Fact]
    public void Stored_assets_are_returned_and_templates_stay_detached()
    {
        _scene.MakeCurrent();
        var material = new Material(name: "Enemy");
        var clip = new AudioClip("Laser", new float[64]);
        var builds = 0;
        _scene.Resources.Add("Materials/Enemy", material);
        _scene.Resources.Add("Sounds/Laser", clip);
        _scene.Resources.RegisterTemplate("Prefabs/Entities/Enemy", () =>
        {
            // Counts factory runs: two loads must give the same template from a single build.
            builds++;
            return new GameObject("Enemy");
        });

        var template = ResourceLoader.LoadPrefab(_scene, "Prefabs/Entities/Enemy");

        Assert.Same(template, ResourceLoader.LoadPrefab(_scene, "Prefabs/Entities/Enemy"));
        Assert.Equal(1, builds);
        // The factory ran while _scene was current, yet the template must belong to no scene.
        Assert.Null(template.Scene);
        Assert.Same(material, ResourceLoader.LoadMaterial(_scene, "Materials/Enemy"));
        Assert.Same(clip, ResourceLoader.LoadAudioClip(_scene, "Sounds/Laser"));
    }

    [Theory]
    [InlineData("flags")]
    [InlineData("hats")]
    public void A_folder_that_was_never_stored_raises_file_not_found(string which)
    {
        _scene.MakeCurrent();

        // The result is not enumerated here, so the loader must throw when called. One that put
        // off the lookup until enumeration would fail this test.
        var error = Assert.Throws<FileNotFoundException>(() => LoadFolder(which));

        Assert.Equal(Missing, error.Message);
    }

    [Theory]
    [InlineData("flags", "Canvas/Flags")]
    [InlineData("hats", "Prefabs/Shop/Hats")]
    public void An_empty_folder_gives_an_empty_list(string which, string folder)
    {
        _scene.MakeCurrent();
        // Registering the folder without contents is what separates this case from an unknown
        // folder, which throws.
        _scene.Resources.RegisterFolder(folder);

        Assert.Empty(LoadFolder(which));
    }

    [Fact]
    public void Folder_loads_return_every_asset_of_their_kind_in_path_order()
    {
        _scene.MakeCurrent();
        var texture = new Texture2D(1, 1);
        var fr = new Sprite("fr", texture);
        var de = new Sprite("de", texture);
        // Stored as fr, then de, but expected as de, then fr, so the order comes from the path and
        // not from insertion. The readme sits in the same folder and must be left out for its
        // type.
        _scene.Resources.Add("Canvas/Flags/fr", fr);
        _scene.Resources.Add("Canvas/Flags/de", de);
        _scene.Resources.Add("Canvas/Flags/readme", new TextAssetStandIn());
        _scene.Resources.RegisterTemplate("Prefabs/Shop/Hats/Crown", () => new GameObject("Crown"));
        _scene.Resources.RegisterTemplate("Prefabs/Shop/Hats/Cap", () => new GameObject("Cap"));

        Assert.Equal(new[] { de, fr }, ResourceLoader.LoadFlagIcons(_scene));
        Assert.Equal(new[] { "Cap", "Crown" }, ResourceLoader.LoadHatObjects(_scene).Select(h => h.Name));
    }

    [Fact]
    public void Each_scene_loads_from_its_own_registry()
    {
        // Both scenes have the same seed and differ only in what is registered, so a registry
        // shared between scenes would let the second load succeed.
        var other = new Scene(new SceneOptions { Seed = 1 });
        _scene.Resources.RegisterTemplate("Prefabs/Entities/Enemy", () => new GameObject("Enemy"));

        Assert.Equal("Enemy", ResourceLoader.LoadPrefab(_scene, "Prefabs/Entities/Enemy").Name);
        Assert.Throws<FileNotFoundException>(() => ResourceLoader.LoadPrefab(other, "Prefabs/Entities/Enemy"));
    }

    /// <summary>
    /// Returns the non-generic IEnumerable so that sprites and game objects fit one signature. Any
    /// name other than "flags" loads the hats.
    /// </summary>
    private System.Collections.IEnumerable LoadFolder(string which) =>
        which == "flags" ? ResourceLoader.LoadFlagIcons(_scene) : ResourceLoader.LoadHatObjects(_scene);

    private sealed class TextAssetStandIn;
}
