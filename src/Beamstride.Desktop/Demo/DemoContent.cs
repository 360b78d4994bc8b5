/*
 * Supplies the raw material of a demo scene: meshes, toon materials, sprites and a way to merge
 * meshes. The meshes are built once per DemoMeshes instance, while every material or sprite call
 * makes a new object. The sprites are computed pixel by pixel from distances, with alpha fading at
 * the edges to keep them smooth. MeshCombiner gathers geometry over several Add calls, after which
 * ToMesh and Bones are read together.
 */
using System.Numerics;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;

namespace Beamstride.Desktop.Demo;

/// <summary>The demo's shared meshes: every enemy uses the same few, so the renderer can batch them.</summary>
internal sealed class DemoMeshes
{
    /// <summary>
    /// These initialisers run once per instance and the getters return the same mesh each time, so
    /// sharing depends on passing one DemoMeshes around.
    /// </summary>
    public Mesh Body { get; } = Primitives.Capsule(0.42f, 1.3f, 20, 6);
    public Mesh Head { get; } = Primitives.Sphere(0.45f, 22, 14);
    public Mesh Eye { get; } = Primitives.Sphere(0.13f, 12, 8);
    public Mesh Pupil { get; } = Primitives.Sphere(0.06f, 10, 6);
    public Mesh Hat { get; } = Primitives.Cone(0.3f, 0.5f, 16);
    public Mesh Trunk { get; } = Primitives.Cylinder(0.18f, 1.2f, 10);
    public Mesh Crown { get; } = Primitives.Sphere(0.9f, 14, 10);
    public Mesh Rock { get; } = Primitives.RoundedBox(new Vector3(0.8f, 0.6f, 0.7f), 0.2f, 2);
}

/// <summary>Toon materials: a lit colour, a shade a fraction of it, and an outline colour.</summary>
internal sealed class DemoMaterials
{
    public Material Toon(string name, Color lit, float shade, Color? outline = null)
    {
        var m = new Material("Toon", name);
        m.SetColor(Material.BaseColor, lit);
        // Only the colour channels are scaled and alpha stays: red 0.8 with shade 0.5 gives 0.4.
        // Without a given outline, the next line leaves a fifth of each channel, here 0.16.
        m.SetColor(Material.ShadeColor, new Color(lit.R * shade, lit.G * shade, lit.B * shade, lit.A));
        m.SetColor(Material.OutlineColor, outline ?? Color.Lerp(lit, Color.Black, 0.8f));
        return m;
    }

    /// <summary>An enemy's body as the game tints one: shade 40 % towards black, outline 80 %.</summary>
    public Material Enemy(Color c)
    {
        var m = new Material("Toon", "Enemy");
        m.SetColor(Material.BaseColor, c);
        m.SetColor(Material.ShadeColor, Color.Lerp(c, Color.Black, 0.4f));
        m.SetColor(Material.OutlineColor, Color.Lerp(c, Color.Black, 0.8f));
        return m;
    }
}

/// <summary>Pictures the demo draws for itself into textures at start-up.</summary>
internal static class DemoArt
{
    /// <summary>A gold coin with a rim and a shine.</summary>
    public static Sprite Coin()
    {
        const int size = 64;
        var t = new Texture2D(size, size, "Coin");
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Distance from the centre in radii, taken at the pixel's middle: 0 at the centre,
                // 1 at the rim, about 1.4 in the corners.
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) / (size / 2f);
                // Multiplying by the 32-pixel radius turns the gap to the rim back into pixels, so
                // alpha fades over the last pixel and is 0 outside.
                var edge = Math.Clamp((1f - d) * size / 2f, 0f, 1f);
                var face = d < 0.78f ? Color.FromHex("#FFD23F") : Color.FromHex("#E09F1F");
                // The shine is a diagonal band inside half the radius: pixel (37, 27) has a
                // difference of 10 and lies about 0.22 out, so it is lit.
                if (d < 0.5f && x - y > 6 && x - y < 16)
                {
                    face = Color.FromHex("#FFF3B0");
                }

                t.SetPixel(x, y, face.WithAlpha(edge));
            }
        }

        return new Sprite("Coin", t);
    }

    /// <summary>A white bar with rounded ends, tinted by the sprite's colour.</summary>
    public static Sprite Bar()
    {
        const int w = 64, h = 12;
        var t = new Texture2D(w, h, "Bar");
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // The nearest point on the bar's centre line, held between 6 and 58. Between those
                // the distance is purely vertical; beyond them it is measured to a fixed point,
                // which rounds the ends.
                var cx = Math.Clamp(x + 0.5f, h / 2f, w - (h / 2f));
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, h / 2f));
                // Row 0 in the middle lies 5.5 from the centre line, so its alpha is 6 - 5.5 =
                // 0.5; row 1 is already opaque.
                t.SetPixel(x, y, Color.White.WithAlpha(Math.Clamp((h / 2f) - d, 0f, 1f)));
            }
        }

        return new Sprite("Bar", t);
    }

    /// <summary>A thick white ring, for the progress circle on the ground.</summary>
    public static Sprite Ring()
    {
        const int size = 128;
        var t = new Texture2D(size, size, "Ring");
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) / (size / 2f);
                // The first factor fades the outer edge and the second the inner one. Each fade
                // spans 1/40 of the radius, 1.6 pixels, so the ring is opaque from 0.645 to 0.975.
                var alpha = Math.Clamp((1f - d) * 40f, 0f, 1f) * Math.Clamp((d - 0.62f) * 40f, 0f, 1f);
                t.SetPixel(x, y, Color.White.WithAlpha(alpha));
            }
        }

        return new Sprite("Ring", t);
    }
}

/// <summary>Puts several meshes into one, each vertex following a given bone (for rigid skinning).</summary>
internal sealed class MeshCombiner
{
    /// <summary>
    /// Vertices, normals, uvs, colours and bones grow in step, one entry per vertex, so the same
    /// index means the same vertex in all five; the triangles index into them.
    /// </summary>
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _triangles = new();
    private readonly List<int> _bones = new();

    /// <summary>
    /// Copies the list on each read, in the same order as the vertices ToMesh writes. The mesh does
    /// not carry these, so take both after the last Add.
    /// </summary>
    public int[] Bones => _bones.ToArray();

    public void Add(Mesh mesh, Matrix4x4 transform, int bone, Color color)
    {
        // Indices in the added mesh start at 0, so they are moved past the vertices already here:
        // after 100 vertices, its index 2 becomes 102.
        var first = _vertices.Count;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            _vertices.Add(Vector3.Transform(mesh.Vertices[i], transform));
            // A scaling transform changes a normal's length, so it is brought back to 1.
            _normals.Add(Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], transform)));
            // Missing texture coordinates are filled with zero to keep the lists equally long.
            _uvs.Add(i < mesh.Uvs.Length ? mesh.Uvs[i] : Vector2.Zero);
            _colors.Add(color);
            _bones.Add(bone);
        }

        foreach (var index in mesh.Triangles)
        {
            _triangles.Add(first + index);
        }
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = _vertices.ToArray(),
            Normals = _normals.ToArray(),
            Uvs = _uvs.ToArray(),
            Colors = _colors.ToArray(),
            Triangles = _triangles.ToArray(),
        };
        // Bounds come from the vertices, so this has to follow their assignment.
        mesh.RecalculateBounds();
        return mesh;
    }
}
