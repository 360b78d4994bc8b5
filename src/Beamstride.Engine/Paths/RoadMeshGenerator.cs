using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;

namespace Beamstride.Engine.Paths;

/// <summary>
/// Lays a road along the <see cref="SplinePath"/> on the same object: a flat driving surface of
/// <see cref="Width"/> lying on the path itself (so whatever walks the path walks on the road),
/// raised curbs on both sides, side walls reaching <see cref="Thickness"/> below the path into the
/// ground, optional dashed centre markings and, on an open path, closed ends. The strip is built in the object's local
/// space (its units) and written into the object's <see cref="MeshFilter"/>; colours go into the
/// mesh's vertex colours, so one plain material draws the whole road. Texture coordinates run
/// across the road in u (0 at the left outer edge, 1 at the right one) and along it in v, one unit
/// of v per <see cref="UvLength"/> of path.
/// </summary>
/// <remarks>
/// The road follows the path's <see cref="SplinePath.Changed"/> event while it is enabled, so
/// reshaping the path reshapes the road. Building allocates; it happens only when asked or when the
/// path changes, never per frame. A clone keeps showing its source's mesh until it rebuilds, then it
/// owns a mesh of its own, so rebuilding one road never changes another.
/// </remarks>
public sealed class RoadMeshGenerator : Behaviour
{
    [NonSerialized]
    private Mesh? _mesh;

    [NonSerialized]
    private SplinePath? _subscribed;

    /// <summary>Width of the driving surface between the curbs.</summary>
    [field: SerializeField]
    public float Width { get; set; } = 3f;

    /// <summary>How far the road's sides reach below the path, so the road sits into the ground around it.</summary>
    [field: SerializeField]
    public float Thickness { get; set; } = 0.1f;

    /// <summary>Width of each curb; 0 leaves the curbs out.</summary>
    [field: SerializeField]
    public float CurbWidth { get; set; } = 0.25f;

    /// <summary>How far a curb stands above the driving surface; 0 leaves the curbs out.</summary>
    [field: SerializeField]
    public float CurbHeight { get; set; } = 0.08f;

    /// <summary>Path length covered by one unit of the v texture coordinate.</summary>
    [field: SerializeField]
    public float UvLength { get; set; } = 1f;

    [field: SerializeField]
    public Color SurfaceColor { get; set; } = new(0.55f, 0.55f, 0.58f);

    [field: SerializeField]
    public Color CurbColor { get; set; } = Color.White;

    [field: SerializeField]
    public Color SideColor { get; set; } = new(0.75f, 0.75f, 0.78f);

    /// <summary>Width of the dashed centre line; 0 draws none.</summary>
    [field: SerializeField]
    public float MarkingWidth { get; set; }

    [field: SerializeField]
    public float MarkingLength { get; set; } = 1f;

    [field: SerializeField]
    public float MarkingGap { get; set; } = 1f;

    [field: SerializeField]
    public Color MarkingColor { get; set; } = Color.White;

    /// <summary>Close the two ends of an open path with end faces.</summary>
    [field: SerializeField]
    public bool CapEnds { get; set; } = true;

    /// <summary>The mesh this generator built last, or null before its first build.</summary>
    public Mesh? Mesh => _mesh;

    /// <summary>Whether the curbs are part of the profile (both their width and height are above zero).</summary>
    public bool HasCurbs => CurbWidth > 0f && CurbHeight > 0f;

    /// <summary>Vertices of one cross-section of the strip: two per face of the profile.</summary>
    public int VerticesPerRow => 2 * (HasCurbs ? 7 : 3);

    /// <summary>
    /// Builds the road from the path's current shape and puts it into the object's mesh filter
    /// (adding one if the object has none). A path with fewer than two sampled points gives an empty mesh.
    /// </summary>
    public void Rebuild()
    {
        var path = GetComponent<SplinePath>();
        var filter = GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        _mesh ??= new Mesh("Road");
        var builder = new StripBuilder(this);
        if (path is not null)
        {
            builder.Build(path);
        }

        builder.WriteTo(_mesh);
        filter.Mesh = _mesh;
    }

    protected override void OnEnable()
    {
        var path = GetComponent<SplinePath>();
        if (path is not null && !ReferenceEquals(path, _subscribed))
        {
            Unsubscribe();
            path.Changed += OnPathChanged;
            _subscribed = path;
        }

        if (GetComponent<MeshFilter>()?.Mesh is null)
        {
            Rebuild();
        }
    }

    protected override void OnDisable() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_subscribed is not null)
        {
            _subscribed.Changed -= OnPathChanged;
            _subscribed = null;
        }
    }

    private void OnPathChanged()
    {
        if (this.Exists())
        {
            Rebuild();
        }
    }

    /// <summary>One flat face of the cross-section, from <see cref="A"/> to <see cref="B"/> in (across, up).</summary>
    private readonly record struct ProfileFace(Vector2 A, Vector2 B, Color Color);

    private sealed class StripBuilder
    {
        private readonly RoadMeshGenerator _road;
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uvs = new();
        private readonly List<Color> _colors = new();
        private readonly List<int> _triangles = new();
        private readonly ProfileFace[] _profile;
        private readonly float _profileLength;
        private readonly float _halfOuter;

        public StripBuilder(RoadMeshGenerator road)
        {
            _road = road;
            var hw = MathF.Max(0f, road.Width) * 0.5f;
            var bottom = -MathF.Max(0f, road.Thickness);
            if (road.HasCurbs)
            {
                var c = road.CurbWidth;
                var top = road.CurbHeight;
                _halfOuter = hw + c;
                _profile =
                [
                    new(new(-hw - c, bottom), new(-hw - c, top), road.SideColor),
                    new(new(-hw - c, top), new(-hw, top), road.CurbColor),
                    new(new(-hw, top), new(-hw, 0f), road.CurbColor),
                    new(new(-hw, 0f), new(hw, 0f), road.SurfaceColor),
                    new(new(hw, 0f), new(hw, top), road.CurbColor),
                    new(new(hw, top), new(hw + c, top), road.CurbColor),
                    new(new(hw + c, top), new(hw + c, bottom), road.SideColor),
                ];
            }
            else
            {
                _halfOuter = hw;
                _profile =
                [
                    new(new(-hw, bottom), new(-hw, 0f), road.SideColor),
                    new(new(-hw, 0f), new(hw, 0f), road.SurfaceColor),
                    new(new(hw, 0f), new(hw, bottom), road.SideColor),
                ];
            }

            foreach (var face in _profile)
            {
                _profileLength += Vector2.Distance(face.A, face.B);
            }
        }

        public void Build(SplinePath path)
        {
            var world = path.SampledPoints;
            if (world.Length < 2)
            {
                return;
            }

            var toLocal = _road.Transform.WorldToLocal;
            var points = new Vector3[world.Length];
            for (var i = 0; i < world.Length; i++)
            {
                points[i] = Vector3.Transform(world[i], toLocal);
            }

            var closed = path.Closed && points.Length > 2;
            var rights = new Vector3[points.Length];
            var forwards = new Vector3[points.Length];
            var along = new float[points.Length];
            Frames(points, closed, rights, forwards);
            for (var i = 1; i < points.Length; i++)
            {
                along[i] = along[i - 1] + Vector3.Distance(points[i - 1], points[i]);
            }

            AddStrip(points, rights, forwards, along);
            if (!closed && _road.CapEnds)
            {
                AddCap(points[0], rights[0], -forwards[0]);
                AddCap(points[^1], rights[^1], forwards[^1]);
            }

            AddMarkings(points, rights, along);
        }

        public void WriteTo(Mesh mesh)
        {
            mesh.Vertices = _positions.ToArray();
            mesh.Normals = _normals.ToArray();
            mesh.Uvs = _uvs.ToArray();
            mesh.Colors = _colors.ToArray();
            mesh.Triangles = _triangles.ToArray();
            mesh.RecalculateBounds();
        }

        // Level sideways: the right-hand direction stays horizontal even where the path climbs.
        private static void Frames(Vector3[] points, bool closed, Vector3[] rights, Vector3[] forwards)
        {
            var n = points.Length;
            var lastRight = Vector3.UnitX;
            for (var i = 0; i < n; i++)
            {
                Vector3 d;
                if (closed)
                {
                    // The last sample repeats the first; its neighbours wrap past the seam.
                    var prev = i == 0 ? points[n - 2] : points[i - 1];
                    var next = i == n - 1 ? points[1] : points[i + 1];
                    d = next - prev;
                }
                else
                {
                    d = points[Math.Min(n - 1, i + 1)] - points[Math.Max(0, i - 1)];
                }

                var flat = new Vector3(d.X, 0f, d.Z);
                var right = flat.LengthSquared() > 1e-12f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, flat)) : lastRight;
                lastRight = right;
                rights[i] = right;
                var forward = MathEx.NormalizedOrZero(d);
                forwards[i] = forward == Vector3.Zero ? Vector3.Cross(right, Vector3.UnitY) : forward;
            }
        }

        private void AddStrip(Vector3[] points, Vector3[] rights, Vector3[] forwards, float[] along)
        {
            var uvLength = _road.UvLength > 1e-6f ? _road.UvLength : 1f;
            var rows = points.Length;
            var first = _positions.Count;
            for (var i = 0; i < rows; i++)
            {
                var v = along[i] / uvLength;
                var across = 0f;
                foreach (var face in _profile)
                {
                    var a = Place(points[i], rights[i], face.A);
                    var b = Place(points[i], rights[i], face.B);
                    var normal = MathEx.NormalizedOrZero(Vector3.Cross(forwards[i], b - a));
                    var u0 = across / _profileLength;
                    across += Vector2.Distance(face.A, face.B);
                    Vertex(a, normal, new Vector2(u0, v), face.Color);
                    Vertex(b, normal, new Vector2(across / _profileLength, v), face.Color);
                }
            }

            var perRow = _profile.Length * 2;
            for (var i = 0; i + 1 < rows; i++)
            {
                for (var f = 0; f < _profile.Length; f++)
                {
                    var a = first + (i * perRow) + (f * 2);
                    var b = a + 1;
                    var c = a + perRow;
                    var d = c + 1;
                    Quad(a, b, c, d);
                }
            }
        }

        // a, b across one row, c, d the same points on the next row.
        private void Quad(int a, int b, int c, int d)
        {
            _triangles.Add(a);
            _triangles.Add(c);
            _triangles.Add(b);
            _triangles.Add(b);
            _triangles.Add(c);
            _triangles.Add(d);
        }

        private void AddCap(Vector3 centre, Vector3 right, Vector3 outward)
        {
            var bottom = -MathF.Max(0f, _road.Thickness);
            var hw = MathF.Max(0f, _road.Width) * 0.5f;
            CapRect(centre, right, outward, -_halfOuter, _halfOuter, bottom, 0f, _road.SideColor);
            if (_road.HasCurbs)
            {
                var top = _road.CurbHeight;
                CapRect(centre, right, outward, -_halfOuter, -hw, 0f, top, _road.SideColor);
                CapRect(centre, right, outward, hw, _halfOuter, 0f, top, _road.SideColor);
            }
        }

        private void CapRect(Vector3 centre, Vector3 right, Vector3 outward, float x0, float x1, float y0, float y1, Color color)
        {
            var first = _positions.Count;
            Vertex(Place(centre, right, new(x0, y0)), outward, new(0f, 0f), color);
            Vertex(Place(centre, right, new(x1, y0)), outward, new(1f, 0f), color);
            Vertex(Place(centre, right, new(x0, y1)), outward, new(0f, 1f), color);
            Vertex(Place(centre, right, new(x1, y1)), outward, new(1f, 1f), color);

            // Pick the winding whose face points along the outward direction.
            var n = Vector3.Cross(_positions[first + 2] - _positions[first], _positions[first + 1] - _positions[first]);
            if (Vector3.Dot(n, outward) >= 0f)
            {
                Quad(first, first + 1, first + 2, first + 3);
            }
            else
            {
                Quad(first + 1, first, first + 3, first + 2);
            }
        }

        private void AddMarkings(Vector3[] points, Vector3[] rights, float[] along)
        {
            var width = _road.MarkingWidth;
            var dash = _road.MarkingLength;
            var gap = MathF.Max(0f, _road.MarkingGap);
            var total = along[^1];
            if (width <= 0f || dash <= 0f || total <= 0f)
            {
                return;
            }

            // A hair above the surface so the line never fights it for depth.
            const float lift = 0.005f;
            var segment = 0;
            for (var start = gap * 0.5f; start < total; start += dash + gap)
            {
                var end = MathF.Min(total, start + dash);
                var (p0, r0) = At(points, rights, along, start, ref segment);
                var (p1, r1) = At(points, rights, along, end, ref segment);
                var first = _positions.Count;
                var h = width * 0.5f;
                Vertex(p0 - (r0 * h) + (Vector3.UnitY * lift), Vector3.UnitY, new(0f, start), _road.MarkingColor);
                Vertex(p0 + (r0 * h) + (Vector3.UnitY * lift), Vector3.UnitY, new(1f, start), _road.MarkingColor);
                Vertex(p1 - (r1 * h) + (Vector3.UnitY * lift), Vector3.UnitY, new(0f, end), _road.MarkingColor);
                Vertex(p1 + (r1 * h) + (Vector3.UnitY * lift), Vector3.UnitY, new(1f, end), _road.MarkingColor);
                Quad(first, first + 1, first + 2, first + 3);
            }
        }

        // The centre point and right direction at a distance along the rows; distances only grow between calls.
        private static (Vector3 Point, Vector3 Right) At(Vector3[] points, Vector3[] rights, float[] along, float distance, ref int segment)
        {
            while (segment < along.Length - 2 && along[segment + 1] < distance)
            {
                segment++;
            }

            var span = along[segment + 1] - along[segment];
            var t = span > 1e-6f ? Math.Clamp((distance - along[segment]) / span, 0f, 1f) : 0f;
            var right = MathEx.NormalizedOrZero(Vector3.Lerp(rights[segment], rights[segment + 1], t));
            return (Vector3.Lerp(points[segment], points[segment + 1], t), right == Vector3.Zero ? rights[segment] : right);
        }

        private static Vector3 Place(Vector3 centre, Vector3 right, Vector2 profile) =>
            centre + (right * profile.X) + (Vector3.UnitY * profile.Y);

        private void Vertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
        {
            _positions.Add(position);
            _normals.Add(normal);
            _uvs.Add(uv);
            _colors.Add(color);
        }
    }
}
