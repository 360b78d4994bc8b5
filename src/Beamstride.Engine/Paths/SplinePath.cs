using System.Numerics;
using Beamstride.Engine.Core;

namespace Beamstride.Engine.Paths;

/// <summary>
/// A path through control points (in the object's local space), straight or smoothed with a
/// Catmull-Rom curve, measured by arc length. Distances past either end wrap around, so walking on
/// past the end starts again at the beginning. Queries allocate nothing: the curve is sampled into
/// a table once per change of the points or of the object's pose.
/// </summary>
public sealed class SplinePath : Behaviour
{
    [SerializeField]
    private List<Vector3> _points = new();

    [NonSerialized]
    private Vector3[] _samples = Array.Empty<Vector3>();

    [NonSerialized]
    private float[] _cumulative = Array.Empty<float>();

    [NonSerialized]
    private long _sampledPose = -1;

    [NonSerialized]
    private bool _dirty = true;

    /// <summary>Joins the last point back to the first.</summary>
    [field: SerializeField]
    public bool Closed { get; set; }

    /// <summary>Curves through the points instead of straight segments between them.</summary>
    [field: SerializeField]
    public bool Smooth { get; set; } = true;

    /// <summary>Samples per segment for a smooth path; more follows the curve more closely.</summary>
    [field: SerializeField]
    public int SamplesPerSegment { get; set; } = 12;

    /// <summary>Raised after the points change, so whatever stands on the path can re-project itself.</summary>
    public event Action? Changed;

    public IReadOnlyList<Vector3> Points => _points;

    /// <summary>Length along the path in world units.</summary>
    public float Length
    {
        get
        {
            EnsureSampled();
            return _cumulative.Length == 0 ? 0f : _cumulative[^1];
        }
    }

    public void SetPoints(IEnumerable<Vector3> localPoints)
    {
        _points.Clear();
        _points.AddRange(localPoints);
        MarkChanged();
    }

    /// <summary>Call after changing points in place; rebuilds the table and raises <see cref="Changed"/>.</summary>
    public void MarkChanged()
    {
        _dirty = true;
        Changed?.Invoke();
    }

    /// <summary>The world point at <paramref name="distance"/> along the path, wrapping past either end.</summary>
    public Vector3 GetPointAtDistance(float distance)
    {
        EnsureSampled();
        if (_samples.Length == 0)
        {
            return Transform.Position;
        }

        if (_samples.Length == 1)
        {
            return _samples[0];
        }

        var (index, t) = Locate(distance);
        return Vector3.Lerp(_samples[index], _samples[index + 1], t);
    }

    /// <summary>The direction of travel at <paramref name="distance"/>, unit length.</summary>
    public Vector3 GetDirectionAtDistance(float distance)
    {
        EnsureSampled();
        if (_samples.Length < 2)
        {
            return Transform.Forward;
        }

        var (index, _) = Locate(distance);
        var d = _samples[index + 1] - _samples[index];
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Transform.Forward;
    }

    /// <summary>The distance along the path of the point of the path nearest to <paramref name="worldPoint"/>.</summary>
    public float GetClosestDistance(Vector3 worldPoint)
    {
        EnsureSampled();
        if (_samples.Length < 2)
        {
            return 0f;
        }

        var best = float.MaxValue;
        var bestDistance = 0f;
        for (var i = 0; i < _samples.Length - 1; i++)
        {
            var a = _samples[i];
            var ab = _samples[i + 1] - a;
            var lengthSquared = ab.LengthSquared();
            var t = lengthSquared > 1e-12f ? Math.Clamp(Vector3.Dot(worldPoint - a, ab) / lengthSquared, 0f, 1f) : 0f;
            var gap = Vector3.DistanceSquared(worldPoint, a + (ab * t));
            if (gap < best)
            {
                best = gap;
                bestDistance = _cumulative[i] + ((_cumulative[i + 1] - _cumulative[i]) * t);
            }
        }

        return bestDistance;
    }

    /// <summary>The sampled curve in world space, for mesh builders and gizmos.</summary>
    public ReadOnlySpan<Vector3> SampledPoints
    {
        get
        {
            EnsureSampled();
            return _samples;
        }
    }

    private (int Index, float T) Locate(float distance)
    {
        var length = _cumulative[^1];
        if (length <= 0f)
        {
            return (0, 0f);
        }

        var d = distance % length;
        if (d < 0f)
        {
            d += length;
        }

        // Binary search for the sample segment holding d.
        int lo = 0, hi = _cumulative.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (_cumulative[mid] <= d)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        var span = _cumulative[hi] - _cumulative[lo];
        return (lo, span > 0f ? (d - _cumulative[lo]) / span : 0f);
    }

    private void EnsureSampled()
    {
        if (!_dirty && _sampledPose == Transform.PoseVersion)
        {
            return;
        }

        _dirty = false;
        _sampledPose = Transform.PoseVersion;
        var count = _points.Count;
        if (count == 0)
        {
            _samples = Array.Empty<Vector3>();
            _cumulative = Array.Empty<float>();
            return;
        }

        var segments = Closed ? count : count - 1;
        var perSegment = Smooth ? Math.Max(1, SamplesPerSegment) : 1;
        var sampleCount = count == 1 ? 1 : (segments * perSegment) + 1;
        if (_samples.Length != sampleCount)
        {
            _samples = new Vector3[sampleCount];
            _cumulative = new float[sampleCount];
        }

        var world = Transform.LocalToWorld;
        if (count == 1)
        {
            _samples[0] = Vector3.Transform(_points[0], world);
            _cumulative[0] = 0f;
            return;
        }

        var k = 0;
        for (var s = 0; s < segments; s++)
        {
            for (var j = 0; j < perSegment; j++)
            {
                var t = j / (float)perSegment;
                _samples[k++] = Vector3.Transform(Smooth ? CatmullRom(s, t) : _points[s], world);
            }
        }

        _samples[k] = Vector3.Transform(Closed ? _points[0] : _points[count - 1], world);
        _cumulative[0] = 0f;
        for (var i = 1; i < sampleCount; i++)
        {
            _cumulative[i] = _cumulative[i - 1] + Vector3.Distance(_samples[i - 1], _samples[i]);
        }
    }

    private Vector3 CatmullRom(int segment, float t)
    {
        var p1 = PointAt(segment);
        var p2 = PointAt(segment + 1);
        var p0 = PointAt(segment - 1);
        var p3 = PointAt(segment + 2);
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * ((2f * p1) + ((p2 - p0) * t) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * t2) + (((3f * p1) - p0 - (3f * p2) + p3) * t3));
    }

    private Vector3 PointAt(int i)
    {
        var count = _points.Count;
        if (Closed)
        {
            return _points[((i % count) + count) % count];
        }

        // Open ends: mirror the neighbour so the curve leaves the end point straight.
        if (i < 0)
        {
            return (2f * _points[0]) - _points[Math.Min(1, count - 1)];
        }

        if (i >= count)
        {
            return (2f * _points[count - 1]) - _points[Math.Max(0, count - 2)];
        }

        return _points[i];
    }
}
