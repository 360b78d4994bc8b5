using System.Numerics;

namespace Beamstride.Engine.Animation;

/// <summary>
/// Clips placed by direction on a plane of two float parameters (say sideways "X" and forward
/// "Z"), blended by the direction the parameters point in: the two clips either side of it share
/// the weight by angle, and a clip at the centre (optional) takes over as the input shrinks
/// towards zero. All clips run at one normalised phase, so their steps stay in time; the blend's
/// length is the weighted mean of theirs.
/// </summary>
/// <remarks>
/// Events of a blend come from the clip with the most weight at the time. Without a centre clip the
/// input's length does not matter (a zero input shares the weight equally).
/// </remarks>
public sealed class BlendTree2D : Motion
{
    private const float CentreRadius = 1e-4f;
    private readonly List<AnimationClip> _clips = new();
    private readonly List<Vector2> _positions = new();
    private int[] _ring = Array.Empty<int>();
    private float[] _ringAngles = Array.Empty<float>();
    private int _centre = -1;
    private bool _prepared;

    public BlendTree2D(string name, string parameterX, string parameterY, bool loop = true)
        : base(name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(parameterX);
        ArgumentException.ThrowIfNullOrWhiteSpace(parameterY);
        ParameterX = parameterX;
        ParameterY = parameterY;
        LoopFlag = loop;
    }

    public string ParameterX { get; }

    public string ParameterY { get; }

    public override bool Loop => LoopFlag;

    public IReadOnlyList<AnimationClip> Clips => _clips;

    public IReadOnlyList<Vector2> Positions => _positions;

    private bool LoopFlag { get; }

    /// <summary>Places <paramref name="clip"/> at (<paramref name="x"/>, <paramref name="y"/>); (0, 0) is the centre.</summary>
    public BlendTree2D Add(AnimationClip clip, float x, float y)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ThrowIfFrozen();
        var position = new Vector2(x, y);
        for (var i = 0; i < _positions.Count; i++)
        {
            if (Vector2.DistanceSquared(_positions[i], position) < 1e-8f)
            {
                throw new ArgumentException($"'{Name}' already has a clip at ({x}, {y}).", nameof(clip));
            }
        }

        _clips.Add(clip);
        _positions.Add(position);
        _prepared = false;
        return this;
    }

    internal void Prepare()
    {
        if (_clips.Count == 0)
        {
            throw new InvalidOperationException($"Blend '{Name}' has no clips.");
        }

        var ring = new List<int>();
        _centre = -1;
        for (var i = 0; i < _positions.Count; i++)
        {
            if (_positions[i].Length() < CentreRadius)
            {
                _centre = i;
            }
            else
            {
                ring.Add(i);
            }
        }

        ring.Sort((a, b) => AngleOf(_positions[a]).CompareTo(AngleOf(_positions[b])));
        _ring = ring.ToArray();
        _ringAngles = new float[_ring.Length];
        for (var i = 0; i < _ring.Length; i++)
        {
            _ringAngles[i] = AngleOf(_positions[_ring[i]]);
        }

        _prepared = true;
    }

    /// <summary>The share of each clip (same order as <see cref="Clips"/>) for an input; they add up to one.</summary>
    public void ComputeWeights(float x, float y, Span<float> weights)
    {
        if (!_prepared)
        {
            Prepare();
        }

        weights[.._clips.Count].Clear();
        var ringCount = _ring.Length;
        var length = MathF.Sqrt((x * x) + (y * y));
        if (ringCount == 0)
        {
            weights[_centre] = 1f;
            return;
        }

        if (length < 1e-5f || float.IsNaN(length))
        {
            if (_centre >= 0)
            {
                weights[_centre] = 1f;
            }
            else
            {
                for (var i = 0; i < ringCount; i++)
                {
                    weights[_ring[i]] = 1f / ringCount;
                }
            }

            return;
        }

        int a, b;
        float share;
        if (ringCount == 1)
        {
            a = b = 0;
            share = 0f;
        }
        else
        {
            var angle = MathF.Atan2(y, x);
            a = ringCount - 1;
            for (var i = 0; i < ringCount; i++)
            {
                if (_ringAngles[i] <= angle)
                {
                    a = i;
                }
            }

            b = (a + 1) % ringCount;
            var from = _ringAngles[a];
            var gap = _ringAngles[b] - from;
            if (gap <= 0f)
            {
                gap += MathF.Tau;
            }

            var into = angle - from;
            if (into < 0f)
            {
                into += MathF.Tau;
            }

            share = Math.Clamp(into / gap, 0f, 1f);
        }

        var ringWeight = 1f;
        if (_centre >= 0)
        {
            var radius = float.Lerp(_positions[_ring[a]].Length(), _positions[_ring[b]].Length(), share);
            ringWeight = Math.Clamp(length / radius, 0f, 1f);
            weights[_centre] = 1f - ringWeight;
        }

        weights[_ring[a]] += ringWeight * (1f - share);
        weights[_ring[b]] += ringWeight * share;
    }

    private static float AngleOf(Vector2 p) => MathF.Atan2(p.Y, p.X);
}
