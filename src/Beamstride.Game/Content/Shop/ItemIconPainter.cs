using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;

namespace Beamstride.Game.Content.Shop;

/// <summary>
/// Paints a shop icon from an item's own model: the solid toon meshes of a template are projected
/// in three-quarter view, z-buffered, shaded in toon bands from one light and ringed with a dark
/// outline, on a transparent background. Pure arithmetic on the game thread, so it gives the same
/// pixels headless and on every machine, and no graphics device is needed.
/// </summary>
internal sealed class ItemIconPainter
{
    /// <summary>Pixels of the finished icon along each side.</summary>
    public const int Size = 256;

    // Every icon is drawn twice as large and averaged down, which smooths the edges.
    private const int Supersample = 2;
    private const int Work = Size * Supersample;

    // Room left round the model, as a fraction of the side: the outline and the cell's rim need it.
    private const float Margin = 0.1f;

    // Outline thickness at the working size.
    private const int OutlineRadius = 7;

    // A depth step larger than this (in model units) between neighbours draws an inner line.
    private const float CreaseDepth = 0.12f;

    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.45f, 0.75f, 0.55f));
    private static readonly Vector3 HighlightLine = Vector3.Normalize(new Vector3(-0.2f, 0.5f, 1f));

    private readonly float[] _depth = new float[Work * Work];
    private readonly Vector4[] _color = new Vector4[Work * Work];
    private readonly Vector4[] _outline = new Vector4[Work * Work];
    private readonly List<Triangle> _triangles = [];

    private readonly bool[] _filled = new bool[Work * Work];
    private readonly int[] _reach = new int[Work * Work];
    private float _scale = 1f;
    private Vector3[] _positions = new Vector3[256];
    private Vector3[] _normals = new Vector3[256];

    /// <summary>How the model is turned before it is drawn: yaw about y, then pitch towards the viewer.</summary>
    public readonly record struct View(float Yaw, float Pitch, float KeepTop = 1f);

    /// <summary>Hats: from the front-left, a little from above.</summary>
    public static View HatView { get; } = new(-28f, 22f);

    /// <summary>Skins: the hero from the front-left, the top part of the figure.</summary>
    public static View BodyView { get; } = new(-24f, 8f, 0.66f);

    /// <summary>
    /// Paints <paramref name="model"/>. A renderer that <paramref name="materialFor"/> maps to a
    /// material is drawn with that material instead of its own (a skin on the hero's body).
    /// </summary>
    public Sprite Paint(GameObject model, View view, string name, Func<Renderer, Material?>? materialFor = null)
    {
        ArgumentNullException.ThrowIfNull(model);
        Collect(model, view, materialFor);
        Clear();
        if (_triangles.Count > 0)
        {
            Fit(view.KeepTop, out var scale, out var offset);
            _scale = scale;
            foreach (var t in _triangles)
            {
                Rasterise(t, scale, offset);
            }

            DrawCreases();
            DrawOutline();
        }

        return Downsample(name);
    }

    private void Clear()
    {
        Array.Fill(_depth, float.NegativeInfinity);
        Array.Clear(_color);
        Array.Clear(_outline);
    }

    /// <summary>Every triangle of the solid toon renderers, turned into the view, shaded per vertex.</summary>
    private void Collect(GameObject model, View view, Func<Renderer, Material?>? materialFor)
    {
        _triangles.Clear();
        var turn = Matrix4x4.CreateRotationY(view.Yaw * MathF.PI / 180f) * Matrix4x4.CreateRotationX(view.Pitch * MathF.PI / 180f);
        foreach (var renderer in model.GetComponentsInChildren<Renderer>())
        {
            Mesh? mesh;
            int count;
            switch (renderer)
            {
                case MeshRenderer plain when plain.Mesh is { } m:
                    mesh = m;
                    count = Place(m, plain.Transform.LocalToWorld);
                    break;
                case SkinnedMeshRenderer skinned when skinned.Mesh is { } m:
                    mesh = m;
                    Reserve(m.VertexCount);
                    count = skinned.Skin(_positions, _normals);
                    break;
                default:
                    continue;
            }

            var material = materialFor?.Invoke(renderer) ?? renderer.SharedMaterial;
            if (material is null || material.Shader != "Toon" || material.Transparent || material.Additive)
            {
                continue;
            }

            AddTriangles(mesh, count, turn, material);
        }
    }

    private int Place(Mesh mesh, Matrix4x4 toWorld)
    {
        Reserve(mesh.VertexCount);
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        Matrix4x4.Invert(toWorld, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        for (var i = 0; i < vertices.Length; i++)
        {
            _positions[i] = Vector3.Transform(vertices[i], toWorld);
            _normals[i] = i < normals.Length ? Vector3.TransformNormal(normals[i], normalMatrix) : Vector3.UnitY;
        }

        return vertices.Length;
    }

    private void Reserve(int count)
    {
        if (_positions.Length < count)
        {
            _positions = new Vector3[count];
            _normals = new Vector3[count];
        }
    }

    private void AddTriangles(Mesh mesh, int count, Matrix4x4 turn, Material material)
    {
        var lit = material.GetColor(Material.BaseColor);
        var shade = material.HasColor(Material.ShadeColor) ? material.GetColor(Material.ShadeColor) : lit * 0.62f;
        var outline = material.HasColor(Material.OutlineColor) ? material.GetColor(Material.OutlineColor) : lit * 0.25f;
        var colors = mesh.Colors;
        var indices = mesh.Triangles;
        var edge = new Vector4(outline.R, outline.G, outline.B, 1f);
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            var a = indices[i];
            var b = indices[i + 1];
            var c = indices[i + 2];
            if (a >= count || b >= count || c >= count)
            {
                continue;
            }

            _triangles.Add(new Triangle(
                Vertex(a, turn, colors, lit, shade),
                Vertex(b, turn, colors, lit, shade),
                Vertex(c, turn, colors, lit, shade),
                edge));
        }
    }

    private Corner Vertex(int index, Matrix4x4 turn, Color[]? colors, Color lit, Color shade)
    {
        var p = Vector3.Transform(_positions[index], turn);
        var n = Vector3.TransformNormal(_normals[index], turn);
        var length = n.Length();
        n = length > 1e-6f ? n / length : Vector3.UnitZ;
        var tint = colors is not null && index < colors.Length ? colors[index] : Color.White;

        // Toon bands: the shade side, the lit side, and a small bright band facing the light.
        var facing = Vector3.Dot(n, LightDirection);
        var t = SmoothStep(-0.06f, 0.06f, facing);
        var baseColor = Color.Lerp(shade, lit, t) * tint;
        var shine = SmoothStep(0.72f, 0.8f, Vector3.Dot(n, HighlightLine)) * 0.14f;
        var rim = MathF.Pow(1f - Math.Clamp(n.Z, 0f, 1f), 4f) * 0.12f * t;
        var rgb = new Vector3(baseColor.R, baseColor.G, baseColor.B) + new Vector3(shine + rim);
        return new Corner(p, new Vector4(Vector3.Clamp(rgb, Vector3.Zero, Vector3.One), 1f));
    }

    /// <summary>Scale and offset that fit the model (its top <paramref name="keepTop"/> part) into the square, centred.</summary>
    private void Fit(float keepTop, out float scale, out Vector2 offset)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var t in _triangles)
        {
            foreach (var p in (ReadOnlySpan<Vector3>)[t.A.Position, t.B.Position, t.C.Position])
            {
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        }

        min.Y = max.Y - ((max.Y - min.Y) * keepTop);
        var extent = Vector2.Max(max - min, new Vector2(1e-3f));
        scale = Work * (1f - (2f * Margin)) / MathF.Max(extent.X, extent.Y);
        var centre = (min + max) * 0.5f;

        // A cropped figure hangs from the top margin and runs off the bottom edge, as if it stood below the frame.
        var y = keepTop < 1f ? (Work * (1f - Margin)) - (max.Y * scale) : (Work * 0.5f) - (centre.Y * scale);
        offset = new Vector2((Work * 0.5f) - (centre.X * scale), y);
    }

    private void Rasterise(in Triangle t, float scale, Vector2 offset)
    {
        var a = Project(t.A.Position, scale, offset);
        var b = Project(t.B.Position, scale, offset);
        var c = Project(t.C.Position, scale, offset);
        var area = Edge(a, b, c);
        if (MathF.Abs(area) < 1e-6f)
        {
            return;
        }

        var minX = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        var maxX = Math.Min(Work - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        var minY = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        var maxY = Math.Min(Work - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        var inverse = 1f / area;
        for (var y = minY; y <= maxY; y++)
        {
            for (var x = minX; x <= maxX; x++)
            {
                var p = new Vector3(x + 0.5f, y + 0.5f, 0f);
                var w0 = Edge(b, c, p) * inverse;
                var w1 = Edge(c, a, p) * inverse;
                var w2 = 1f - w0 - w1;
                if (w0 < 0f || w1 < 0f || w2 < 0f)
                {
                    continue;
                }

                // Larger z is nearer the viewer (the view looks down -z).
                var z = (w0 * a.Z) + (w1 * b.Z) + (w2 * c.Z);
                var i = (y * Work) + x;
                if (z <= _depth[i])
                {
                    continue;
                }

                _depth[i] = z;
                _color[i] = (w0 * t.A.Color) + (w1 * t.B.Color) + (w2 * t.C.Color);
                _outline[i] = t.Outline;
            }
        }
    }

    private static Vector3 Project(Vector3 p, float scale, Vector2 offset) =>
        new((p.X * scale) + offset.X, (p.Y * scale) + offset.Y, p.Z * scale);

    private static float Edge(Vector3 a, Vector3 b, Vector3 p) => ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));

    /// <summary>Where the surface jumps in depth (a brim over a face, an arm before the body), a thin dark line.</summary>
    private void DrawCreases()
    {
        var step = CreaseDepth * _scale;
        for (var y = 1; y < Work - 1; y++)
        {
            for (var x = 1; x < Work - 1; x++)
            {
                var i = (y * Work) + x;
                var z = _depth[i];
                if (float.IsNegativeInfinity(z))
                {
                    continue;
                }

                // Only the far side of a step darkens, so each crease is one line thick.
                var nearer = MathF.Max(MathF.Max(_depth[i - 1], _depth[i + 1]), MathF.Max(_depth[i - Work], _depth[i + Work]));
                if (nearer - z > step)
                {
                    _color[i] = Vector4.Lerp(_color[i], _outline[i], 0.85f);
                }
            }
        }
    }

    /// <summary>
    /// Rings the silhouette with the outline colour of the nearest covered pixel, round-ended: each
    /// covered pixel on the silhouette's edge stamps a disc onto the empty pixels round it.
    /// </summary>
    private void DrawOutline()
    {
        const int r = OutlineRadius;
        var filled = _filled;
        for (var i = 0; i < filled.Length; i++)
        {
            filled[i] = !float.IsNegativeInfinity(_depth[i]);
        }

        var reach = _reach;
        Array.Fill(reach, int.MaxValue);
        for (var y = 0; y < Work; y++)
        {
            for (var x = 0; x < Work; x++)
            {
                var i = (y * Work) + x;
                if (!filled[i] || !OnEdge(x, y))
                {
                    continue;
                }

                for (var dy = -r; dy <= r; dy++)
                {
                    var yy = y + dy;
                    if ((uint)yy >= Work)
                    {
                        continue;
                    }

                    for (var dx = -r; dx <= r; dx++)
                    {
                        var xx = x + dx;
                        var d = (dx * dx) + (dy * dy);
                        var j = (yy * Work) + xx;
                        if ((uint)xx < Work && d <= r * r && !filled[j] && d < reach[j])
                        {
                            reach[j] = d;
                            _color[j] = _outline[i];
                        }
                    }
                }
            }
        }
    }

    private bool OnEdge(int x, int y) =>
        x == 0 || y == 0 || x == Work - 1 || y == Work - 1 ||
        !_filled[(y * Work) + x - 1] || !_filled[(y * Work) + x + 1] || !_filled[((y - 1) * Work) + x] || !_filled[((y + 1) * Work) + x];

    private Sprite Downsample(string name)
    {
        var texture = new Texture2D(Size, Size, name);
        var bytes = texture.Pixels;
        const float share = 1f / (Supersample * Supersample);
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var sum = Vector4.Zero;
                for (var sy = 0; sy < Supersample; sy++)
                {
                    for (var sx = 0; sx < Supersample; sx++)
                    {
                        var c = _color[(((y * Supersample) + sy) * Work) + (x * Supersample) + sx];
                        sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
                    }
                }

                sum *= share;
                var o = ((y * Size) + x) * 4;
                var alpha = sum.W;
                bytes[o] = ToByte(alpha > 0f ? sum.X / alpha : 0f);
                bytes[o + 1] = ToByte(alpha > 0f ? sum.Y / alpha : 0f);
                bytes[o + 2] = ToByte(alpha > 0f ? sum.Z / alpha : 0f);
                bytes[o + 3] = ToByte(alpha);
            }
        }

        texture.MarkChanged();
        return new Sprite(name, texture);
    }

    private static float SmoothStep(float from, float to, float x)
    {
        var t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private readonly record struct Corner(Vector3 Position, Vector4 Color);

    private readonly record struct Triangle(Corner A, Corner B, Corner C, Vector4 Outline);
}
