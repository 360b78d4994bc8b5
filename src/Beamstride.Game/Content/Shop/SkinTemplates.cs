using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Beamstride.Game.Content.Looks;

namespace Beamstride.Game.Content.Shop;

/// <summary>
/// The skins of the shop. A skin is a toon material for the hero's body, which is painted in vertex
/// colours: the material's lit colour multiplies them, its shade and outline colours replace the
/// dark side and the rim, so one mesh reads as a different outfit. Each skin's template is a small
/// object whose first skinned mesh renderer carries the material (and the hero's body mesh, so
/// the template can be looked at on its own).
/// </summary>
internal static class SkinTemplates
{
    /// <summary>One skin's colours: lit tint, shade side and outline.</summary>
    public readonly record struct Look(string Name, Color Lit, Color Shade, Color Outline);

    /// <summary>The coloured skins; skin 0, the hero's own look, is the body's own material.</summary>
    public static IReadOnlyList<Look> Looks { get; } =
    [
        new("Skin02_Mint", new Color(0.72f, 1.15f, 0.88f), Palette.Hex("#5FB894"), Palette.Hex("#0F4A3A")),
        new("Skin03_Ice", new Color(0.66f, 0.92f, 1.3f), Palette.Hex("#8FB8FF"), Palette.Hex("#0B2F7A")),
        new("Skin04_Bubblegum", Palette.Hex("#FFC8E6"), Palette.Hex("#D77AB8"), Palette.Hex("#5A1240")),
        new("Skin05_Lava", Palette.Hex("#FF8A4C"), Palette.Hex("#9E1F1F"), Palette.Hex("#2A0505")),
        new("Skin06_Shadow", Palette.Hex("#6E66A0"), Palette.Hex("#2B2546"), Palette.Hex("#B58CFF")),
        new("Skin07_Gold", new Color(1.5f, 1.2f, 0.5f), Palette.Hex("#C7861C"), Palette.Hex("#4A2A00")),
    ];

    /// <summary>The material of <paramref name="look"/>, named after it.</summary>
    public static Material MaterialOf(Look look)
    {
        var m = new Material("Toon", look.Name);
        m.SetColor(Material.BaseColor, look.Lit);
        m.SetColor(Material.ShadeColor, look.Shade);
        m.SetColor(Material.OutlineColor, look.Outline);
        return m;
    }

    /// <summary>A detached skin template: one object whose skinned mesh renderer carries <paramref name="material"/>.</summary>
    public static GameObject Build(string name, Material material, SkinnedMeshRenderer body)
    {
        var root = Parts.Root(name);
        var look = Parts.Child(root, "Look", System.Numerics.Vector3.Zero);
        var renderer = look.AddComponent<SkinnedMeshRenderer>();
        renderer.Mesh = body.Mesh;
        renderer.VertexBones = body.VertexBones;
        renderer.OutlineWidth = body.OutlineWidth;
        renderer.SharedMaterial = material;
        return root;
    }
}
