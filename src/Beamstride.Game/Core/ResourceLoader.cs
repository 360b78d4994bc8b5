using Beamstride.Engine.Audio;
using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;
using Beamstride.Game.Core.Names;

namespace Beamstride.Game.Core;

/// <summary>
/// Loads stored content by resource path from a scene's registry. A missing asset is a
/// content mistake, so it is raised as a <see cref="FileNotFoundException"/> rather than handed
/// back as null to fail somewhere less obvious later.
/// </summary>
public sealed class ResourceLoader
{
    public const string MissingFileMessage = "...no file found - please check the configuration";

    /// <summary>The template stored at <paramref name="path"/>; clone it, never place it.</summary>
    public static GameObject LoadPrefab(Scene scene, string path) =>
        scene.Resources.Load<GameObject>(path) ?? throw new FileNotFoundException(MissingFileMessage, path);

    public static Material LoadMaterial(Scene scene, string path) =>
        scene.Resources.Load<Material>(path) ?? throw new FileNotFoundException(MissingFileMessage, path);

    public static AudioClip LoadAudioClip(Scene scene, string path) =>
        scene.Resources.Load<AudioClip>(path) ?? throw new FileNotFoundException(path + MissingFileMessage, path);

    /// <summary>Every flag sprite; an empty list when the folder exists but holds none.</summary>
    public static List<Sprite> LoadFlagIcons(Scene scene) =>
        scene.Resources.LoadAll<Sprite>(ResourcePaths.FlagsFolder) ?? throw new FileNotFoundException(MissingFileMessage, ResourcePaths.FlagsFolder);

    /// <summary>Every hat template; an empty list when the folder exists but holds none.</summary>
    public static List<GameObject> LoadHatObjects(Scene scene) =>
        scene.Resources.LoadAll<GameObject>(ResourcePaths.HatsFolder) ?? throw new FileNotFoundException(MissingFileMessage, ResourcePaths.HatsFolder);
}
