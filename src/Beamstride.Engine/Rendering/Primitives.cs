using System.Numerics;
using Beamstride.Engine.Mathematics;

namespace Beamstride.Engine.Rendering;

/// <summary>
/// Builders of the basic shapes every model is assembled from. Each call returns a new mesh with
/// normals, texture coordinates and bounds; solids are closed and centred on the origin.
/// </summary>
public static class Primitives
{
    /// <summary>An axis-aligned box with flat faces.</summary>
    public static Mesh Cube(float size = 1f) => Box(new Vector3(size));

    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        float[] xs = [-h.X, h.X], ys = [-h.Y, h.Y], zs = [-h.Z, h.Z];
        b.AddBoxFaces(xs, ys, zs, p => (p, Vector3.Zero), flatNormals: true);
        return b.ToMesh("Cube");
    }

    /// <summary>A box whose edges and corners are quarter-circles of <paramref name="radius"/>.</summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 4)
    {
        var h = size * 0.5f;
        radius = Math.Clamp(radius, 1e-4f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        segments = Math.Max(1, segments);
        var inner = h - new Vector3(radius);
        var b = new MeshBuilder();
        b.AddBoxFaces(
            RoundedCoordinates(h.X, radius, segments),
            RoundedCoordinates(h.Y, radius, segments),
            RoundedCoordinates(h.Z, radius, segments),
            p =>
            {
                // Push every point of the box surface out from the inner box by the radius.
                var core = Vector3.Clamp(p, -inner, inner);
                var n = MathEx.NormalizedOrZero(p - core);
                return (core + (n * radius), n);
            },
            flatNormals: false);
        return b.ToMesh("RoundedBox");
    }

    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var strip = new List<ProfilePoint>();
        for (var i = 0; i <= rings; i++)
        {
            var a = (-MathF.PI / 2f) + (MathF.PI * i / rings);
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            strip.Add(new ProfilePoint(i == 0 || i == rings ? 0f : n.X * radius, n.Y * radius, n));
        }

        var b = new MeshBuilder();
        b.AddLathe(segments, strip);
        return b.ToMesh("Sphere");
    }

    /// <summary>A capsule standing on y: <paramref name="height"/> is the full height, caps included.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int capRings = 8)
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        var half = MathF.Max(height * 0.5f - radius, 0f);
        var strip = new List<ProfilePoint>();
        for (var i = 0; i <= capRings; i++)
        {
            var a = (-MathF.PI / 2f) + (MathF.PI / 2f * i / capRings);
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            strip.Add(new ProfilePoint(i == 0 ? 0f : n.X * radius, (n.Y * radius) - half, n));
        }

        for (var i = 0; i <= capRings; i++)
        {
            var a = MathF.PI / 2f * i / capRings;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            strip.Add(new ProfilePoint(i == capRings ? 0f : n.X * radius, (n.Y * radius) + half, n));
        }

        var b = new MeshBuilder();
        b.AddLathe(segments, strip);
        return b.ToMesh("Capsule");
    }

    /// <summary>A round cylinder on y; with few <paramref name="segments"/> and <paramref name="flatSides"/> it is a prism (6 = hexagon).</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24, bool flatSides = false)
    {
        segments = Math.Max(3, segments);
        var h = height * 0.5f;
        var b = new MeshBuilder();
        b.AddLathe(segments, [new(0f, -h, -Vector2.UnitY), new(radius, -h, -Vector2.UnitY)]);
        b.AddLathe(segments, [new(radius, h, Vector2.UnitY), new(0f, h, Vector2.UnitY)]);
        if (flatSides)
        {
            b.AddPrismSides(segments, radius, -h, h);
        }
        else
        {
            b.AddLathe(segments, [new(radius, -h, Vector2.UnitX), new(radius, h, Vector2.UnitX)]);
        }

        return b.ToMesh(flatSides ? "Prism" : "Cylinder");
    }

    /// <summary>A cone on y with its base at −height/2 and its tip at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24)
    {
        segments = Math.Max(3, segments);
        var h = height * 0.5f;
        var slope = Vector2.Normalize(new Vector2(height, radius));
        var b = new MeshBuilder();
        b.AddLathe(segments, [new(0f, -h, -Vector2.UnitY), new(radius, -h, -Vector2.UnitY)]);
        b.AddLathe(segments, [new(radius, -h, slope), new(0f, h, slope)]);
        return b.ToMesh("Cone");
    }

    /// <summary>A ring around y: <paramref name="radius"/> to the middle of the tube, <paramref name="tubeRadius"/> of the tube.</summary>
    public static Mesh Torus(float radius = 0.5f, float tubeRadius = 0.15f, int segments = 32, int tubeSegments = 12)
    {
        segments = Math.Max(3, segments);
        tubeSegments = Math.Max(3, tubeSegments);
        var strip = new List<ProfilePoint>();
        for (var i = 0; i <= tubeSegments; i++)
        {
            // Counter-clockwise round the tube's section, starting at its outer side.
            var a = MathF.Tau * (i % tubeSegments) / tubeSegments;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            strip.Add(new ProfilePoint(radius + (n.X * tubeRadius), n.Y * tubeRadius, n));
        }

        var b = new MeshBuilder();
        b.AddLathe(segments, strip);
        return b.ToMesh("Torus");
    }

    /// <summary>A flat grid in the x–z plane facing +y.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 1)
    {
        subdivisions = Math.Max(1, subdivisions);
        var b = new MeshBuilder();
        var xs = new float[subdivisions + 1];
        var zs = new float[subdivisions + 1];
        for (var i = 0; i <= subdivisions; i++)
        {
            xs[i] = (-0.5f + ((float)i / subdivisions)) * width;
            zs[i] = (-0.5f + ((float)i / subdivisions)) * depth;
        }

        // u along +z, v along +x, so u × v = +y already.
        b.AddGrid(zs, xs, (u, v) => new Vector3(v, 0f, u), Vector3.UnitY, flip: false);
        return b.ToMesh("Plane");
    }

    /// <summary>A 1 × 1 square in the x–y plane facing −z, towards a camera that looks along +z.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new MeshBuilder();
        b.AddGrid([-width / 2f, width / 2f], [-height / 2f, height / 2f], (u, v) => new Vector3(u, v, 0f), -Vector3.UnitZ, flip: true);
        return b.ToMesh("Quad");
    }

    /// <summary>A flat round disc in the x–z plane facing +y (blob shadows, rings on the ground).</summary>
    public static Mesh Disc(float radius = 0.5f, int segments = 32)
    {
        var b = new MeshBuilder();
        b.AddLathe(Math.Max(3, segments), [new(radius, 0f, Vector2.UnitY), new(0f, 0f, Vector2.UnitY)]);
        return b.ToMesh("Disc");
    }

    private static float[] RoundedCoordinates(float half, float radius, int segments)
    {
        // Even steps of angle over each rounded band (a face covers 45° of every edge's arc).
        var coords = new List<float>();
        for (var k = 0; k <= segments; k++)
        {
            var phi = MathF.PI / 4f * (1f - ((float)k / segments));
            coords.Add(-half + radius - (radius * MathF.Tan(phi)));
        }

        for (var k = segments; k >= 0; k--)
        {
            var phi = MathF.PI / 4f * (1f - ((float)k / segments));
            var c = half - radius + (radius * MathF.Tan(phi));
            if (c > coords[^1] + 1e-6f)
            {
                coords.Add(c);
            }
        }

        return coords.ToArray();
    }

    internal readonly record struct ProfilePoint(float Radius, float Y, Vector2 Normal);

    /// <summary>Accumulates vertices and triangles; build-time only.</summary>
    private sealed class MeshBuilder
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uvs = new();
        private readonly List<int> _triangles = new();

        private int Add(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _positions.Add(position);
            _normals.Add(normal);
            _uvs.Add(uv);
            return _positions.Count - 1;
        }

        private void Triangle(int a, int b, int c)
        {
            _triangles.Add(a);
            _triangles.Add(b);
            _triangles.Add(c);
        }

        /// <summary>
        /// Turns a profile in the (radius, y) plane about the y axis. The surface faces to the right of
        /// the direction of travel along the profile (travelling up at a positive radius faces outwards).
        /// A point of radius 0 is a pole and gets triangles, not quads.
        /// </summary>
        public void AddLathe(int segments, IReadOnlyList<ProfilePoint> strip)
        {
            var total = 0f;
            for (var i = 1; i < strip.Count; i++)
            {
                total += Vector2.Distance(new(strip[i].Radius, strip[i].Y), new(strip[i - 1].Radius, strip[i - 1].Y));
            }

            var first = _positions.Count;
            var along = 0f;
            for (var i = 0; i < strip.Count; i++)
            {
                if (i > 0)
                {
                    along += Vector2.Distance(new(strip[i].Radius, strip[i].Y), new(strip[i - 1].Radius, strip[i - 1].Y));
                }

                var p = strip[i];
                for (var j = 0; j <= segments; j++)
                {
                    // The last column repeats the first exactly, so the seam welds.
                    var angle = MathF.Tau * (j % segments) / segments;
                    var (sin, cos) = MathF.SinCos(angle);
                    var position = new Vector3(p.Radius * cos, p.Y, p.Radius * sin);
                    var normal = Vector3.Normalize(new Vector3(p.Normal.X * cos, p.Normal.Y, p.Normal.X * sin));
                    Add(position, normal, new Vector2((float)j / segments, total > 0f ? along / total : 0f));
                }
            }

            var row = segments + 1;
            for (var i = 0; i + 1 < strip.Count; i++)
            {
                var lowerPole = strip[i].Radius == 0f;
                var upperPole = strip[i + 1].Radius == 0f;
                for (var j = 0; j < segments; j++)
                {
                    var a = first + (i * row) + j;
                    var b = a + 1;
                    var d = a + row;
                    var c = d + 1;
                    if (!upperPole)
                    {
                        Triangle(a, d, c);
                    }

                    if (!lowerPole)
                    {
                        Triangle(a, c, b);
                    }
                }
            }
        }

        /// <summary>Flat side walls of a prism: each side its own four vertices.</summary>
        public void AddPrismSides(int sides, float radius, float y0, float y1)
        {
            for (var j = 0; j < sides; j++)
            {
                var a0 = MathF.Tau * j / sides;
                var a1 = MathF.Tau * ((j + 1) % sides) / sides;
                var p0 = new Vector3(radius * MathF.Cos(a0), 0f, radius * MathF.Sin(a0));
                var p1 = new Vector3(radius * MathF.Cos(a1), 0f, radius * MathF.Sin(a1));
                var mid = (a0 + (MathF.Tau / sides * 0.5f));
                var n = new Vector3(MathF.Cos(mid), 0f, MathF.Sin(mid));
                var u0 = (float)j / sides;
                var u1 = (float)(j + 1) / sides;
                var a = Add(p0 with { Y = y0 }, n, new(u0, 0f));
                var b = Add(p1 with { Y = y0 }, n, new(u1, 0f));
                var c = Add(p1 with { Y = y1 }, n, new(u1, 1f));
                var d = Add(p0 with { Y = y1 }, n, new(u0, 1f));
                Triangle(a, d, c);
                Triangle(a, c, b);
            }
        }

        /// <summary>
        /// A grid over coordinates <paramref name="us"/> × <paramref name="vs"/> mapped to 3D. Faces
        /// the side where (∂p/∂u × ∂p/∂v) points, or the other side with <paramref name="flip"/>.
        /// </summary>
        public void AddGrid(float[] us, float[] vs, Func<float, float, Vector3> map, Vector3 normal, bool flip)
        {
            var first = _positions.Count;
            for (var j = 0; j < vs.Length; j++)
            {
                for (var i = 0; i < us.Length; i++)
                {
                    Add(map(us[i], vs[j]), normal, new Vector2((float)i / (us.Length - 1), (float)j / (vs.Length - 1)));
                }
            }

            EmitGrid(first, us.Length, vs.Length, flip);
        }

        private void EmitGrid(int first, int columns, int rows, bool flip)
        {
            for (var j = 0; j + 1 < rows; j++)
            {
                for (var i = 0; i + 1 < columns; i++)
                {
                    var a = first + (j * columns) + i;
                    var b = a + 1;
                    var d = a + columns;
                    var c = d + 1;
                    if (flip)
                    {
                        Triangle(a, d, c);
                        Triangle(a, c, b);
                    }
                    else
                    {
                        Triangle(a, b, c);
                        Triangle(a, c, d);
                    }
                }
            }
        }

        /// <summary>
        /// Six faces of a box over the given coordinates per axis; <paramref name="shape"/> maps each
        /// point of the box surface to its final position and normal.
        /// </summary>
        public void AddBoxFaces(float[] xs, float[] ys, float[] zs, Func<Vector3, (Vector3 Position, Vector3 Normal)> shape, bool flatNormals)
        {
            float hx = xs[^1], hy = ys[^1], hz = zs[^1];
            // Each face: outward normal and two in-face axes with u × v = normal.
            Face(Vector3.UnitX, zs, ys, (u, v) => new(hx, v, u), flip: true);
            Face(-Vector3.UnitX, zs, ys, (u, v) => new(-hx, v, u), flip: false);
            Face(Vector3.UnitY, zs, xs, (u, v) => new(v, hy, u), flip: false);
            Face(-Vector3.UnitY, zs, xs, (u, v) => new(v, -hy, u), flip: true);
            Face(Vector3.UnitZ, xs, ys, (u, v) => new(u, v, hz), flip: false);
            Face(-Vector3.UnitZ, xs, ys, (u, v) => new(u, v, -hz), flip: true);

            void Face(Vector3 outward, float[] us, float[] vs, Func<float, float, Vector3> map, bool flip)
            {
                var first = _positions.Count;
                for (var j = 0; j < vs.Length; j++)
                {
                    for (var i = 0; i < us.Length; i++)
                    {
                        var (position, normal) = shape(map(us[i], vs[j]));
                        Add(position, flatNormals ? outward : normal,
                            new Vector2((us[i] - us[0]) / (us[^1] - us[0]), (vs[j] - vs[0]) / (vs[^1] - vs[0])));
                    }
                }

                EmitGrid(first, us.Length, vs.Length, flip);
            }
        }

        public Mesh ToMesh(string name)
        {
            var mesh = new Mesh(name)
            {
                Vertices = _positions.ToArray(),
                Normals = _normals.ToArray(),
                Uvs = _uvs.ToArray(),
                Triangles = _triangles.ToArray(),
            };
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
