using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;

namespace Beamstride.Game.Content.Looks;

/// <summary>
/// The materials, meshes and sprites that the content builders share. Each is built the first time
/// it is asked for and handed out again after that, so a hundred trees use one trunk mesh and one
/// bark material and the renderer can draw them as one batch.
/// </summary>
/// <remarks>
/// One kit serves one resource registry (one game scene): the builders of that registry close over
/// it and run on the game thread, so the kit needs no lock. Nothing in it may be changed after it
/// was handed out; a template that needs its own copy of a material asks its renderer for one.
/// </remarks>
internal sealed class ContentKit
{
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Mesh> _meshes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    /// <summary>A toon material of one colour, with its shade and outline derived from it.</summary>
    public Material Toon(Color color) => Toon(color, Palette.Shade(color), Palette.Outline(color));

    public Material Toon(Color lit, Color shade, Color outline)
    {
        var key = $"toon {Palette.Key(lit)} {Palette.Key(shade)} {Palette.Key(outline)}";
        return Material(key, () =>
        {
            var m = new Material("Toon", "Toon " + Palette.Key(lit));
            m.SetColor(Engine.Rendering.Material.BaseColor, lit);
            m.SetColor(Engine.Rendering.Material.ShadeColor, shade);
            m.SetColor(Engine.Rendering.Material.OutlineColor, outline);
            return m;
        });
    }

    /// <summary>
    /// White toon for meshes that carry their colours per vertex (props, roads, characters): the
    /// vertex colour tints both the lit and the shaded side, the shade leans a little blue.
    /// </summary>
    public Material Painted => Toon(Color.White, Palette.PaintedShade, Palette.PaintedOutline);

    /// <summary>A colour that looks lit from every side: glowing bulbs, lava, crystals, beams.</summary>
    public Material Glow(Color color) =>
        Toon(color, new Color(color.R * 0.9f, color.G * 0.9f, color.B * 0.9f, color.A), Palette.Outline(color));

    /// <summary>A see-through colour drawn after the solid world (shield bubbles, water sheen, fades).</summary>
    public Material Clear(Color color, string name = "Clear")
    {
        var key = $"clear {Palette.Key(color)}";
        return Material(key, () =>
        {
            var m = new Material("Toon", name) { Transparent = true };
            m.SetColor(Engine.Rendering.Material.BaseColor, color);
            m.SetColor(Engine.Rendering.Material.ShadeColor, Palette.Shade(color) with { A = color.A });
            m.SetColor(Engine.Rendering.Material.OutlineColor, Palette.Outline(color));
            return m;
        });
    }

    /// <summary>A material for sprites: the sprite shader's fills ("_Health", "_Arc2") are read from it.</summary>
    public Material SpriteMaterial(string name, float? health = null, float? arc = null)
    {
        // Fill materials are meant to be instanced per renderer; this one is only their starting point.
        var m = new Material("Sprite", name) { Transparent = true };
        if (health is { } h)
        {
            m.SetFloat(Engine.Rendering.Material.Health, h);
        }

        if (arc is { } a)
        {
            m.SetFloat(Engine.Rendering.Material.Arc2, a);
        }

        return m;
    }

    public Material Material(string key, Func<Material> build)
    {
        if (!_materials.TryGetValue(key, out var material))
        {
            material = build();
            _materials[key] = material;
        }

        return material;
    }

    public Mesh Mesh(string key, Func<Mesh> build)
    {
        if (!_meshes.TryGetValue(key, out var mesh))
        {
            mesh = build();
            mesh.Name = key;
            _meshes[key] = mesh;
        }

        return mesh;
    }

    public Sprite Sprite(string key, Func<Sprite> build)
    {
        if (!_sprites.TryGetValue(key, out var sprite))
        {
            sprite = build();
            _sprites[key] = sprite;
        }

        return sprite;
    }

    // The primitives every model is built from, at unit size: parts scale them. Spheres and capsules
    // make up the characters, drawn twice (body and outline) dozens of times a frame, so they are as
    // coarse as the toon shading and the outline let pass unnoticed at the game's camera distance:
    // 14 × 10 against 20 × 14 took the window from ~37 to ~48 fps on software GL.
    public Mesh UnitCube => Mesh("unit cube", () => Primitives.Cube(1f));

    public Mesh UnitSphere => Mesh("unit sphere", () => Primitives.Sphere(0.5f, 14, 10));

    public Mesh LowSphere => Mesh("low sphere", () => Primitives.Sphere(0.5f, 10, 7));

    public Mesh UnitCylinder => Mesh("unit cylinder", () => Primitives.Cylinder(0.5f, 1f, 20));

    public Mesh UnitCone => Mesh("unit cone", () => Primitives.Cone(0.5f, 1f, 20));

    public Mesh UnitDisc => Mesh("unit disc", () => Primitives.Disc(0.5f, 32));

    public Mesh UnitQuad => Mesh("unit quad", () => Primitives.Quad(1f, 1f));

    public Mesh RoundedCube(float radius) => Mesh($"rounded cube {radius:0.###}", () => Primitives.RoundedBox(System.Numerics.Vector3.One, radius, 3));

    public Mesh UnitCapsule(float height) => Mesh($"capsule {height:0.###}", () => Primitives.Capsule(0.5f, height, 12, 4));

    public Mesh Torus(float tube) => Mesh($"torus {tube:0.###}", () => Primitives.Torus(0.5f, tube, 28, 10));

    public Mesh Prism(int sides) => Mesh($"prism {sides}", () => Primitives.Cylinder(0.5f, 1f, sides, flatSides: true));
}
