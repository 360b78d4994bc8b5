using System.Numerics;
using System.Runtime.InteropServices;
using Beamstride.Engine.Mathematics;

namespace Beamstride.Engine.Slicing;

/// <summary>
/// Gives points on the cut one identity per place. Meshes repeat a position at seams and hard
/// edges (a cube's corner is three vertices, a sphere's seam a column of twins), and the cap can only
/// be traced if those twins, and the cut points computed from them, meet as one point.
/// </summary>
internal sealed class PointWelder
{
    private readonly Dictionary<long, int> _cells = new();
    private readonly List<Entry> _points = new();
    private float _tolerance = 1e-5f;
    private float _inverseCell = 1e5f;

    public int Count => _points.Count;

    public void Reset(float tolerance)
    {
        _cells.Clear();
        _points.Clear();
        _tolerance = tolerance;
        _inverseCell = 1f / tolerance;
    }

    public Vector3 Position(int id) => _points[id].Position;

    /// <summary>The mean colour of everything welded into the point.</summary>
    public Color MeanColor(int id)
    {
        var e = _points[id];
        return e.ColorCount == 0 ? Color.White : e.ColorSum * (1f / e.ColorCount);
    }

    public bool HasColor(int id) => _points[id].ColorCount > 0;

    /// <summary>The id of the point within tolerance of <paramref name="position"/>, added if there is none.</summary>
    public int Weld(Vector3 position, Color? color)
    {
        var cx = (long)MathF.Floor(position.X * _inverseCell);
        var cy = (long)MathF.Floor(position.Y * _inverseCell);
        var cz = (long)MathF.Floor(position.Z * _inverseCell);
        var limit = _tolerance * _tolerance;
        for (var dx = -1L; dx <= 1; dx++)
        {
            for (var dy = -1L; dy <= 1; dy++)
            {
                for (var dz = -1L; dz <= 1; dz++)
                {
                    if (!_cells.TryGetValue(Key(cx + dx, cy + dy, cz + dz), out var id))
                    {
                        continue;
                    }

                    // Points sharing a cell (or a hash slot) are chained.
                    for (; id >= 0; id = _points[id].Next)
                    {
                        if (Vector3.DistanceSquared(_points[id].Position, position) <= limit)
                        {
                            AddColor(id, color);
                            return id;
                        }
                    }
                }
            }
        }

        var key = Key(cx, cy, cz);
        ref var head = ref CollectionsMarshal.GetValueRefOrAddDefault(_cells, key, out var existed);
        var next = existed ? head : -1;
        var newId = _points.Count;
        _points.Add(new Entry(position, next, Color.Clear, 0));
        head = newId;
        AddColor(newId, color);
        return newId;
    }

    private void AddColor(int id, Color? color)
    {
        if (color is not { } c)
        {
            return;
        }

        var span = CollectionsMarshal.AsSpan(_points);
        span[id].ColorSum += c;
        span[id].ColorCount++;
    }

    private static long Key(long x, long y, long z) => (x * 73856093L) ^ (y * 19349663L) ^ (z * 83492791L);

    private struct Entry(Vector3 position, int next, Color colorSum, int colorCount)
    {
        public Vector3 Position = position;
        public int Next = next;
        public Color ColorSum = colorSum;
        public int ColorCount = colorCount;
    }
}
