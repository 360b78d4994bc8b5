/*
 * Turns a set of directed edges lying in a plane into triangles that fill the area they enclose.
 * Build runs its stages in a fixed order: cancelling fills the rim, tracing turns the rim into
 * loops of flattened points, sorting fixes their direction and ownership, and each outline is then
 * merged with its holes and clipped. Every stage reads what the one before left in the shared
 * fields, so they cannot be reordered and one instance cannot run two builds at once. Indices come
 * in three levels: a polygon slot leads to an entry in the point lists, which leads to a welded
 * point id.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Beamstride.Engine.Mathematics;

namespace Beamstride.Engine.Slicing;

/// <summary>A directed edge between two welded points of the cut.</summary>
internal readonly record struct CutEdge(int From, int To);

/// <summary>
/// Closes one side of a cut. It is handed every edge of that side's surface that lies in the cut
/// plane, directed as the surface winds. Edges shared by two faces of the side cancel out; what is
/// left is the side's open rim, which is traced into loops, reversed (a cap meets its neighbours
/// edge against edge), split into outlines and holes, and ear-clipped.
/// </summary>
/// <remarks>
/// Outlines and holes are told apart by their turning sense against the largest loop, so a ring cut
/// from a tube gets its hole. Loops that overlap one another (a body assembled from overlapping
/// parts) are each capped whole; their caps overlap in the plane, which nobody can see.
/// All buffers are kept between cuts.
/// </remarks>
internal sealed class CapBuilder
{
    /// <summary>
    /// How many copies of each directed edge are still unmatched, under the packed key from Key.
    /// Entries that drop to zero stay in the table and give no rim edge.
    /// </summary>
    private readonly Dictionary<long, int> _edgeCount = new();
    private readonly List<CutEdge> _rim = new();
    /// <summary>
    /// Holds welded point ids while loops are traced. Bridge reuses it later for indices into
    /// _points, which works because tracing has finished by then.
    /// </summary>
    private readonly List<int> _chain = new();
    /// <summary>
    /// Welded ids of all kept loops, one loop after another. _flat runs parallel to it, so whatever
    /// removes or reverses a range in one must do the same in the other.
    /// </summary>
    private readonly List<int> _points = new();
    private readonly List<Vector2> _flat = new();
    private readonly List<Loop> _loops = new();
    private readonly List<int> _holes = new();
    /// <summary>
    /// The outline being filled, with its holes spliced in, as indices into _points and _flat.
    /// Bridging makes some indices occur more than once.
    /// </summary>
    private readonly List<int> _polygon = new();
    /// <summary>
    /// Edges leaving point p occupy _targets from _firstOut[p] up to, but not including,
    /// _firstOut[p + 1]. _taken[p] counts how many of them have been used.
    /// </summary>
    private int[] _firstOut = [];
    private int[] _taken = [];
    private int[] _targets = [];
    private int[] _prev = [];
    private int[] _next = [];
    /// <summary>
    /// Output vertex made for each entry of _points, or -1 while there is none. It lets triangles
    /// share vertices, including the points a bridge repeats.
    /// </summary>
    private int[] _vertexOfPoint = [];

    private Vector3 _u;
    private Vector3 _v;
    private float _tolerance;

    /// <summary>Appends the cap to <paramref name="output"/>; its faces point along <paramref name="capNormal"/>. Returns the triangles added.</summary>
    public int Build(List<CutEdge> boundary, PointWelder welder, Vector3 capNormal, MeshAccumulator output, Color? capColor, float tolerance)
    {
        // Set before anything else because the geometric tests in the later stages read it. It is
        // a length in the units of the welded positions; area-like values are compared with its
        // square.
        _tolerance = tolerance;
        CancelSharedEdges(boundary);
        if (_rim.Count < 3)
        {
            return 0;
        }

        // The helper axis switches to X when the normal is nearly along Y, where the cross product
        // would shrink towards zero. With a unit capNormal, _u, _v and the normal form a
        // right-handed frame, so counter-clockwise in the flat coordinates means facing along
        // capNormal.
        _u = Vector3.Normalize(Vector3.Cross(capNormal, MathF.Abs(capNormal.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        _v = Vector3.Cross(capNormal, _u);
        _points.Clear();
        _flat.Clear();
        _loops.Clear();
        TraceLoops(welder);
        if (_loops.Count == 0)
        {
            return 0;
        }

        SortOutlinesAndHoles();
        var (min, max) = FlatBounds();
        // The floor on the size keeps the UV division in CapVertex from dividing by zero. The box
        // covers all loops, so separate outlines share one UV layout from 0 to 1.
        var size = Vector2.Max(max - min, new Vector2(1e-6f));
        EnsureCapacity(ref _vertexOfPoint, _points.Count);
        Array.Fill(_vertexOfPoint, -1, 0, _points.Count);

        // The output may already hold triangles, so the result is counted as a difference.
        var before = output.TriangleCount;
        for (var i = 0; i < _loops.Count; i++)
        {
            if (!_loops[i].IsOutline)
            {
                continue;
            }

            GatherPolygon(i);
            // MeanColor reads _polygon, so this has to come after GatherPolygon. Without a
            // capColor, each outline gets its own average.
            var color = capColor ?? MeanColor(welder);
            Triangulate(welder, output, capNormal, color, min, size);
        }

        return output.TriangleCount - before;
    }

    /// <summary>
    /// Matches edges one for one against earlier edges running the other way. For example, 1→2,
    /// 2→1, 1→2 leaves a single 1→2, which enters the rim reversed as 2→1. Edges whose ends were
    /// welded together have no length and are skipped.
    /// </summary>
    private void CancelSharedEdges(List<CutEdge> boundary)
    {
        _edgeCount.Clear();
        foreach (var e in boundary)
        {
            if (e.From == e.To)
            {
                continue;
            }

            var reverse = Key(e.To, e.From);
            if (_edgeCount.TryGetValue(reverse, out var count) && count > 0)
            {
                _edgeCount[reverse] = count - 1;
                continue;
            }

            CollectionsMarshal.GetValueRefOrAddDefault(_edgeCount, Key(e.From, e.To), out _)++;
        }

        _rim.Clear();
        foreach (var (key, count) in _edgeCount)
        {
            for (var k = 0; k < count; k++)
            {
                // The cap runs against the surface it closes.
                _rim.Add(new CutEdge((int)key, (int)(key >> 32)));
            }
        }
    }

    /// <summary>
    /// Sorts the rim edges by starting point with a counting sort, then walks them until each has
    /// been used. Edge ids must be below welder.Count, since they index the tables directly.
    /// </summary>
    private void TraceLoops(PointWelder welder)
    {
        var pointCount = welder.Count;
        EnsureCapacity(ref _firstOut, pointCount + 1);
        EnsureCapacity(ref _taken, pointCount);
        EnsureCapacity(ref _targets, _rim.Count);
        Array.Clear(_firstOut, 0, pointCount + 1);
        Array.Clear(_taken, 0, pointCount);
        foreach (var e in _rim)
        {
            _firstOut[e.From + 1]++;
        }

        // Running totals turn the counts into start offsets. Edges 0→1, 1→2 and 2→0 give 0, 1, 2,
        // 3, so each point owns one slot.
        for (var i = 0; i < pointCount; i++)
        {
            _firstOut[i + 1] += _firstOut[i];
        }

        foreach (var e in _rim)
        {
            _targets[_firstOut[e.From] + _taken[e.From]++] = e.To;
        }

        // _taken served as the write cursor while filling _targets; it must return to zero to
        // serve as the read cursor of the walk.
        Array.Clear(_taken, 0, pointCount);
        for (var start = 0; start < pointCount; start++)
        {
            // A point where several loops touch has more than one outgoing edge, so the same start
            // is tried until its edges run out. Edges used by a chain that fails to close stay
            // taken, which keeps this loop finite.
            while (HasUntaken(start))
            {
                _chain.Clear();
                var at = start;
                var closed = false;
                for (var guard = 0; guard <= _rim.Count; guard++)
                {
                    if (!HasUntaken(at))
                    {
                        break;
                    }

                    _chain.Add(at);
                    at = _targets[_firstOut[at] + _taken[at]++];
                    if (at == start)
                    {
                        closed = true;
                        break;
                    }
                }

                // An open chain comes from a mesh with a hole in it; there is nothing sensible to fill.
                if (closed)
                {
                    AddLoop(welder);
                }
            }
        }
    }

    private bool HasUntaken(int point) => _firstOut[point] + _taken[point] < _firstOut[point + 1];

    /// <summary>
    /// Stores the chain as a loop if it still has at least three corners and a real area. The chain
    /// is simplified first, so the points kept can be fewer than those traced.
    /// </summary>
    private void AddLoop(PointWelder welder)
    {
        RemoveStraightPoints(welder);
        if (_chain.Count < 3)
        {
            return;
        }

        var start = _points.Count;
        var area = 0f;
        for (var i = 0; i < _chain.Count; i++)
        {
            _points.Add(_chain[i]);
            _flat.Add(Flatten(welder.Position(_chain[i])));
        }

        for (var i = 0; i < _chain.Count; i++)
        {
            var a = _flat[start + i];
            var b = _flat[start + ((i + 1) % _chain.Count)];
            // The shoelace sum gives twice the signed area, positive for counter-clockwise. A unit
            // square sums to 2 and is stored as 1.
            area += (a.X * b.Y) - (b.X * a.Y);
        }

        if (MathF.Abs(area) <= _tolerance * _tolerance)
        {
            // A rejected loop takes its points back out of both lists, so they stay parallel and
            // do not stretch the bounds used for UVs.
            _points.RemoveRange(start, _chain.Count);
            _flat.RemoveRange(start, _chain.Count);
            return;
        }

        _loops.Add(new Loop(start, _chain.Count, area * 0.5f));
    }

    /// <summary>Drops points that lie on the line through their neighbours (and back-and-forth spikes), so ears are never slivers.</summary>
    private void RemoveStraightPoints(PointWelder welder)
    {
        var removed = true;
        while (removed && _chain.Count >= 3)
        {
            removed = false;
            for (var i = 0; i < _chain.Count && _chain.Count >= 3; i++)
            {
                var a = Flatten(welder.Position(_chain[(i + _chain.Count - 1) % _chain.Count]));
                var b = Flatten(welder.Position(_chain[i]));
                var c = Flatten(welder.Position(_chain[(i + 1) % _chain.Count]));
                var span = Vector2.Distance(a, c);
                var offLine = MathF.Abs(Cross(b - a, c - a));
                // The cross product is the span times b's distance from the line a–c, so the first
                // test drops b when that distance is within the tolerance. On a spike a and c
                // coincide and the span is zero, hence the lower limit on it. The second test
                // drops b when it sits on a.
                if (offLine <= _tolerance * MathF.Max(span, _tolerance) || Vector2.DistanceSquared(a, b) <= _tolerance * _tolerance)
                {
                    _chain.RemoveAt(i);
                    removed = true;
                    // Stepping back tests the point that slid into this slot. The outer loop
                    // repeats because a removal gives the neighbours new lines to be measured
                    // against.
                    i--;
                }
            }
        }
    }

    private void SortOutlinesAndHoles()
    {
        var largest = 0;
        for (var i = 1; i < _loops.Count; i++)
        {
            if (MathF.Abs(_loops[i].Area) > MathF.Abs(_loops[largest].Area))
            {
                largest = i;
            }
        }

        // The sign of the largest loop defines an outline. Areas of -10, 2 and -1 mean outline,
        // hole, outline, and become 10, -2 and 1 after the flips below.
        var outlineSign = MathF.Sign(_loops[largest].Area);
        // Loop is a struct, so the flags are written through a span over the list's own storage;
        // the list must not grow while the span is in use.
        var loops = CollectionsMarshal.AsSpan(_loops);
        for (var i = 0; i < loops.Length; i++)
        {
            ref var loop = ref loops[i];
            loop.IsOutline = MathF.Sign(loop.Area) == outlineSign;

            // Outlines counter-clockwise, holes clockwise, seen from the cap's front.
            if ((loop.IsOutline && loop.Area < 0f) || (!loop.IsOutline && loop.Area > 0f))
            {
                _points.Reverse(loop.Start, loop.Count);
                _flat.Reverse(loop.Start, loop.Count);
                loop.Area = -loop.Area;
            }

            loop.Parent = -1;
        }

        for (var i = 0; i < loops.Length; i++)
        {
            if (loops[i].IsOutline)
            {
                continue;
            }

            // A hole belongs to the smallest outline around it; one outside every outline is dropped.
            var probe = _flat[loops[i].Start];
            var best = -1;
            for (var j = 0; j < loops.Length; j++)
            {
                if (loops[j].IsOutline && Contains(loops[j], probe) &&
                    (best < 0 || MathF.Abs(loops[j].Area) < MathF.Abs(loops[best].Area)))
                {
                    best = j;
                }
            }

            // When no outline contains the probe this stays -1, which matches no outline index in
            // GatherPolygon, so the hole is left out.
            loops[i].Parent = best;
        }
    }

    /// <summary>
    /// Fills _polygon with the outline's points, then splices its holes in one by one, leaving a
    /// single closed ring that ear clipping can handle.
    /// </summary>
    private void GatherPolygon(int outline)
    {
        _polygon.Clear();
        var loop = _loops[outline];
        for (var k = 0; k < loop.Count; k++)
        {
            _polygon.Add(loop.Start + k);
        }

        _holes.Clear();
        for (var i = 0; i < _loops.Count; i++)
        {
            if (_loops[i].Parent == outline)
            {
                _holes.Add(i);
            }
        }

        // Rightmost holes first, so each bridge reaches the outline before later holes are in the way.
        for (var i = 1; i < _holes.Count; i++)
        {
            var hole = _holes[i];
            var x = RightmostX(hole);
            var j = i - 1;
            for (; j >= 0 && RightmostX(_holes[j]) < x; j--)
            {
                _holes[j + 1] = _holes[j];
            }

            _holes[j + 1] = hole;
        }
        for (var h = 0; h < _holes.Count; h++)
        {
            Bridge(h);
        }
    }

    private float RightmostX(int loopIndex)
    {
        var loop = _loops[loopIndex];
        var x = float.MinValue;
        for (var k = 0; k < loop.Count; k++)
        {
            x = MathF.Max(x, _flat[loop.Start + k].X);
        }

        return x;
    }

    /// <summary>Joins a hole to the polygon by a pair of coincident edges to the nearest polygon point that can see it.</summary>
    private void Bridge(int holeSlot)
    {
        // Starts from the hole's rightmost point, in line with the order in which the holes are
        // bridged.
        var hole = _loops[_holes[holeSlot]];
        var m = 0;
        for (var k = 1; k < hole.Count; k++)
        {
            if (_flat[hole.Start + k].X > _flat[hole.Start + m].X)
            {
                m = k;
            }
        }

        var mPoint = _flat[hole.Start + m];
        var best = -1;
        var nearest = -1;
        var bestDistance = float.MaxValue;
        var nearestDistance = float.MaxValue;
        for (var j = 0; j < _polygon.Count; j++)
        {
            var p = _flat[_polygon[j]];
            var d = Vector2.DistanceSquared(p, mPoint);
            if (d < nearestDistance)
            {
                nearestDistance = d;
                nearest = j;
            }

            if (d < bestDistance && CanSee(mPoint, p, holeSlot))
            {
                bestDistance = d;
                best = j;
            }
        }

        // If no polygon point passes the sight test, the nearest one is used so the hole is still
        // joined.
        best = best >= 0 ? best : nearest;
        _chain.Clear();
        // The bound includes hole.Count so the walk returns to its starting point. With the
        // repeated polygon point added below, the ring reads P, M, around the hole, M, P. A square
        // with a square hole thus grows from 4 slots to 10.
        for (var k = 0; k <= hole.Count; k++)
        {
            _chain.Add(hole.Start + ((m + k) % hole.Count));
        }

        _chain.Add(_polygon[best]);
        _polygon.InsertRange(best + 1, _chain);
    }

    /// <summary>
    /// Checks the segment against the polygon, which already contains the holes bridged earlier,
    /// and against the holes from holeSlot on, which are not in it yet.
    /// </summary>
    private bool CanSee(Vector2 from, Vector2 to, int holeSlot)
    {
        for (var j = 0; j < _polygon.Count; j++)
        {
            if (CrossesProperly(from, to, _flat[_polygon[j]], _flat[_polygon[(j + 1) % _polygon.Count]]))
            {
                return false;
            }
        }

        // Crossing tests miss a segment that passes through a hole touching only its corners, so
        // the midpoint is tested as well.
        var middle = (from + to) * 0.5f;
        for (var h = holeSlot; h < _holes.Count; h++)
        {
            var hole = _loops[_holes[h]];
            for (var k = 0; k < hole.Count; k++)
            {
                if (CrossesProperly(from, to, _flat[hole.Start + k], _flat[hole.Start + ((k + 1) % hole.Count)]))
                {
                    return false;
                }
            }

            if (Contains(hole, middle))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Clips ears from a circular linked list of polygon slots. A ring of n slots gives at most n -
    /// 2 triangles, so the 10 slots of a square with a square hole give up to 8.
    /// </summary>
    private void Triangulate(PointWelder welder, MeshAccumulator output, Vector3 normal, Color? color, Vector2 min, Vector2 size)
    {
        var n = _polygon.Count;
        EnsureCapacity(ref _prev, n);
        EnsureCapacity(ref _next, n);
        for (var i = 0; i < n; i++)
        {
            _prev[i] = (i + n - 1) % n;
            _next[i] = (i + 1) % n;
        }

        var remaining = n;
        var at = 0;
        var misses = 0;
        while (remaining > 3)
        {
            var p = _prev[at];
            var q = _next[at];
            if (IsEar(p, at, q, remaining))
            {
                Emit(p, at, q);
                at = Unlink(at);
                remaining--;
                misses = 0;
                continue;
            }

            at = q;
            // Only after a full round without an ear is a corner forced. Any removal resets the
            // count, because it can turn a neighbour into an ear.
            if (++misses < remaining)
            {
                continue;
            }

            // No clean ear left (rounding in a near-degenerate outline): cut the most convex corner anyway.
            var corner = MostConvex(at, remaining, out var turn);
            // A corner that does not turn left would give an empty or back-facing triangle, so
            // nothing is emitted for it. It is unlinked all the same, which guarantees the loop
            // ends.
            if (turn > 0f)
            {
                Emit(_prev[corner], corner, _next[corner]);
            }

            at = Unlink(corner);
            remaining--;
            misses = 0;
        }

        if (remaining == 3 && Turn(_prev[at], at, _next[at]) > 0f)
        {
            Emit(_prev[at], at, _next[at]);
        }

        void Emit(int a, int b, int c) =>
            output.AddTriangle(CapVertex(a), CapVertex(b), CapVertex(c));

        int CapVertex(int slot)
        {
            var point = _polygon[slot];
            ref var vertex = ref _vertexOfPoint[point];
            if (vertex < 0)
            {
                var uv = (_flat[point] - min) / size;
                // The position comes from the welder rather than from the flat coordinates, so the
                // cap's rim uses the same points as the edges it was traced from.
                vertex = output.AddVertex(welder.Position(_points[point]), normal, uv, color);
            }

            return vertex;
        }
    }

    private int Unlink(int slot)
    {
        var p = _prev[slot];
        var q = _next[slot];
        _next[p] = q;
        _prev[q] = p;
        return q;
    }

    /// <summary>
    /// Turn grows with edge length as well as angle, so this picks the corner spanning the largest
    /// triangle, not strictly the sharpest one.
    /// </summary>
    private int MostConvex(int from, int remaining, out float bestTurn)
    {
        var best = from;
        bestTurn = float.MinValue;
        var at = from;
        for (var i = 0; i < remaining; i++)
        {
            var turn = Turn(_prev[at], at, _next[at]);
            if (turn > bestTurn)
            {
                bestTurn = turn;
                best = at;
            }

            at = _next[at];
        }

        return best;
    }

    /// <summary>
    /// Twice the signed area of the corner's triangle: positive for a left turn, which is convex in
    /// a counter-clockwise ring. A right-angled left turn with edges 2 and 3 gives 6.
    /// </summary>
    private float Turn(int p, int at, int q)
    {
        var a = _flat[_polygon[p]];
        var b = _flat[_polygon[at]];
        var c = _flat[_polygon[q]];
        return Cross(b - a, c - b);
    }

    /// <summary>
    /// A corner is an ear if it is convex by more than the tolerance and no other remaining point
    /// lies in its triangle. The walk starts after q and takes remaining - 3 steps, which covers
    /// everything but the three corners. Points on an edge count as inside.
    /// </summary>
    private bool IsEar(int p, int at, int q, int remaining)
    {
        if (Turn(p, at, q) <= _tolerance * _tolerance)
        {
            return false;
        }

        var a = _flat[_polygon[p]];
        var b = _flat[_polygon[at]];
        var c = _flat[_polygon[q]];
        var limit = _tolerance * _tolerance;
        var r = _next[q];
        for (var i = 0; i < remaining - 3; i++, r = _next[r])
        {
            var x = _flat[_polygon[r]];

            // Bridge twins sit exactly on a corner and do not count as inside.
            if (Vector2.DistanceSquared(x, a) <= limit || Vector2.DistanceSquared(x, b) <= limit || Vector2.DistanceSquared(x, c) <= limit)
            {
                continue;
            }

            if (Cross(b - a, x - a) >= 0f && Cross(c - b, x - b) >= 0f && Cross(a - c, x - c) >= 0f)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Averages over the polygon slots, so points repeated by a bridge weigh double. Points without
    /// colour are left out, and null is returned if none has one.
    /// </summary>
    private Color? MeanColor(PointWelder welder)
    {
        var sum = Color.Clear;
        var count = 0;
        foreach (var slot in _polygon)
        {
            var id = _points[slot];
            if (welder.HasColor(id))
            {
                sum += welder.MeanColor(id);
                count++;
            }
        }

        return count == 0 ? null : sum * (1f / count);
    }

    private (Vector2 Min, Vector2 Max) FlatBounds()
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in _flat)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return (min, max);
    }

    /// <summary>
    /// Casts a ray towards +X and flips on each edge it crosses. The uneven comparison counts a
    /// shared corner once and skips horizontal edges, so the division has a nonzero divisor. In a
    /// square from 0 to 2, the point (1, 1) crosses only the side at x = 2 and is inside.
    /// </summary>
    private bool Contains(Loop loop, Vector2 point)
    {
        var inside = false;
        for (int i = 0, j = loop.Count - 1; i < loop.Count; j = i++)
        {
            var a = _flat[loop.Start + i];
            var b = _flat[loop.Start + j];
            if ((a.Y > point.Y) != (b.Y > point.Y) &&
                point.X < a.X + ((b.X - a.X) * (point.Y - a.Y) / (b.Y - a.Y)))
            {
                inside = !inside;
            }
        }

        return inside;
    }

    /// <summary>
    /// Drops the component along the normal, which points of one plane have in common, so distances
    /// between them are preserved.
    /// </summary>
    private Vector2 Flatten(Vector3 p) => new(Vector3.Dot(p, _u), Vector3.Dot(p, _v));

    /// <summary>
    /// Each segment's ends must lie strictly on opposite sides of the other. Touching or sharing an
    /// endpoint gives a zero and does not count, so a bridge is not blocked by the edges it ends
    /// on.
    /// </summary>
    private static bool CrossesProperly(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var d1 = Cross(b - a, c - a);
        var d2 = Cross(b - a, d - a);
        var d3 = Cross(d - c, a - c);
        var d4 = Cross(d - c, b - c);
        return ((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f));
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    /// <summary>
    /// The uint cast stops a negative id from spreading its sign bits over the upper half. Key(1,
    /// 2) is 4294967298, that is 2^32 + 2.
    /// </summary>
    private static long Key(int from, int to) => ((long)from << 32) | (uint)to;

    /// <summary>
    /// Growing discards the old contents, so callers must fill or clear the range they use
    /// afterwards.
    /// </summary>
    private static void EnsureCapacity(ref int[] array, int length)
    {
        if (array.Length < length)
        {
            array = new int[Math.Max(length, array.Length * 2)];
        }
    }

    /// <summary>
    /// Start and Count mark a run in both _points and _flat. Area is signed and must change sign
    /// whenever that run is reversed; Parent is the index of a hole's outline in _loops, or -1.
    /// </summary>
    private struct Loop(int start, int count, float area)
    {
        public int Start = start;
        public int Count = count;
        public float Area = area;
        public bool IsOutline;
        public int Parent = -1;
    }
}
