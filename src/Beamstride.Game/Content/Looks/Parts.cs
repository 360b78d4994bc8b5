using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;

namespace Beamstride.Game.Content.Looks;

/// <summary>Small helpers for assembling templates: named children, drawn parts, flat sprites and labels.</summary>
internal static class Parts
{
    /// <summary>The outline width the game's solid models use.</summary>
    public const float Outline = 0.035f;

    /// <summary>
    /// The top object of a template. Templates are built outside every live scene and only their
    /// clones ever join one, so the object is made detached whatever scene the builder runs beside.
    /// </summary>
    public static GameObject Root(string name, string tag = GameObject.Untagged) => new(name, scene: null) { Tag = tag };

    /// <summary>A named child of <paramref name="parent"/>, in the same scene as its parent (none for a template).</summary>
    public static GameObject Child(Transform parent, string name, Vector3 position, Quaternion? rotation = null, Vector3? scale = null)
    {
        var obj = new GameObject(name, parent.GameObject.Scene);
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        obj.Transform.LocalScale = scale ?? Vector3.One;
        return obj;
    }

    public static GameObject Child(GameObject parent, string name, Vector3 position, Quaternion? rotation = null, Vector3? scale = null) =>
        Child(parent.Transform, name, position, rotation, scale);

    /// <summary>Puts a drawn mesh on <paramref name="obj"/>.</summary>
    public static MeshRenderer Draw(GameObject obj, Mesh mesh, Material material, float outline = Outline)
    {
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.OutlineWidth = outline;
        return renderer;
    }

    /// <summary>A new child that draws <paramref name="mesh"/>.</summary>
    public static MeshRenderer Mesh(GameObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, Quaternion? rotation = null, float outline = Outline) =>
        Draw(Child(parent, name, position, rotation, scale), mesh, material, outline);

    /// <summary>A sprite lying flat on the ground, facing up, its top towards +z.</summary>
    public static SpriteRenderer FlatSprite(GameObject parent, string name, Sprite sprite, Vector3 position, Vector2 size, Color color, int order = 0)
    {
        var obj = Child(parent, name, position, Rotation.Euler(90f, 0f, 0f));
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Size = size;
        renderer.Color = color;
        renderer.SortingOrder = order;
        return renderer;
    }

    /// <summary>A sprite that always turns to face the camera.</summary>
    public static SpriteRenderer Billboard(GameObject parent, string name, Sprite sprite, Vector3 position, Vector2 size, Color color, int order = 0)
    {
        var obj = Child(parent, name, position);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Size = size;
        renderer.Color = color;
        renderer.Billboard = true;
        renderer.SortingOrder = order;
        return renderer;
    }

    /// <summary>World text in the game's bold style with a dark rim.</summary>
    public static TextLabel Label(GameObject obj, string text, float size, Color color, bool billboard = true)
    {
        var label = obj.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Bold = true;
        label.Billboard = billboard;
        label.OutlineWidth = size * 0.08f;
        label.OutlineColor = new Color(0.1f, 0.06f, 0.14f, 1f);
        label.Alignment = TextAlignment.MiddleCenter;
        return label;
    }
}
