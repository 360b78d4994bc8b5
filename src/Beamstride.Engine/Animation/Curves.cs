using Beamstride.Engine.Tweens;

namespace Beamstride.Engine.Animation;

/// <summary>
/// One animated number as a function of clip time in seconds. Curves are shared assets: they hold
/// no per-character state, so one curve can drive every character that plays its clip.
/// </summary>
public abstract class Curve
{
    public abstract float Evaluate(float time);

    public static Curve Constant(float value) => new ConstantCurve(value);

    /// <summary>
    /// <c>offset + amplitude · sin(2π (time / period + phase))</c>; <paramref name="phase"/> is in
    /// cycles, so 0.25 starts a quarter swing ahead (handy for arms that trail the legs).
    /// </summary>
    public static Curve Sine(float amplitude, float period, float phase = 0f, float offset = 0f) =>
        new SineCurve(amplitude, period, phase, offset);

    /// <summary>A curve written in code, for motion keys describe badly. The function must not allocate.</summary>
    public static Curve Function(Func<float, float> function) => new FunctionCurve(function);

    /// <summary>Keys held before the first and after the last one.</summary>
    public static KeyframeCurve Keys(params Key[] keys) => new(keys, period: 0f);

    /// <summary>
    /// Keys that repeat every <paramref name="period"/> seconds: the motion runs from the last key
    /// back round into the first one, smoothly. A key at the period itself is the first key again
    /// and is dropped, so loops can be written 0 … period with equal ends.
    /// </summary>
    public static KeyframeCurve LoopKeys(float period, params Key[] keys) => new(keys, period);
}

/// <summary>How the stretch of curve that arrives at a key moves.</summary>
public enum KeyShape
{
    /// <summary>Smooth through the key, flat at turning points so it never overshoots the keys.</summary>
    Smooth,
    Linear,

    /// <summary>Holds the previous value and jumps at the key.</summary>
    Step,

    /// <summary>Follows one of the tween eases from the previous key to this one.</summary>
    Eased,
}

/// <summary>A value at a time; <see cref="Shape"/> says how the curve gets here from the previous key.</summary>
public readonly record struct Key(float Time, float Value, KeyShape Shape = KeyShape.Smooth, Ease Ease = Ease.Linear)
{
    public static Key Smooth(float time, float value) => new(time, value);

    public static Key Linear(float time, float value) => new(time, value, KeyShape.Linear);

    public static Key Step(float time, float value) => new(time, value, KeyShape.Step);

    public static Key Eased(float time, float value, Ease ease) => new(time, value, KeyShape.Eased, ease);
}

/// <summary>
/// A curve through keys. Smooth stretches are cubic Hermite pieces whose slopes come from the
/// neighbouring keys (clamped so the curve stays between its keys), which gives the soft ease in
/// and out that hand-keyed motion wants without tangents to tune.
/// </summary>
public sealed class KeyframeCurve : Curve
{
    private readonly Key[] _keys;
    private readonly float[] _slopes;
    private readonly float _period;

    internal KeyframeCurve(Key[] keys, float period)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        }

        if (period < 0f || float.IsNaN(period))
        {
            throw new ArgumentOutOfRangeException(nameof(period), period, "A loop period must be positive.");
        }

        var sorted = (Key[])keys.Clone();
        Array.Sort(sorted, static (a, b) => a.Time.CompareTo(b.Time));
        if (period > 0f)
        {
            var count = sorted.Length;
            while (count > 1 && sorted[count - 1].Time >= sorted[0].Time + period - 1e-6f)
            {
                count--;
            }

            Array.Resize(ref sorted, count);
        }

        _keys = sorted;
        _period = period;
        _slopes = new float[sorted.Length];
        for (var i = 0; i < sorted.Length; i++)
        {
            _slopes[i] = AutoSlope(i);
        }
    }

    public IReadOnlyList<Key> KeyList => _keys;

    /// <summary>0 for a curve that holds its end values, else the time after which it repeats.</summary>
    public float Period => _period;

    public override float Evaluate(float time)
    {
        var keys = _keys;
        var n = keys.Length;
        if (n == 1)
        {
            return keys[0].Value;
        }

        if (_period > 0f)
        {
            var first = keys[0].Time;
            time = first + Repeat(time - first, _period);
            if (time >= keys[n - 1].Time)
            {
                // The stretch from the last key round to the first one of the next pass.
                return Segment(n - 1, 0, keys[n - 1].Time, first + _period, time);
            }
        }
        else
        {
            if (time <= keys[0].Time)
            {
                return keys[0].Value;
            }

            if (time >= keys[n - 1].Time)
            {
                return keys[n - 1].Value;
            }
        }

        var i = 0;
        while (i < n - 2 && time >= keys[i + 1].Time)
        {
            i++;
        }

        return Segment(i, i + 1, keys[i].Time, keys[i + 1].Time, time);
    }

    private float Segment(int from, int to, float t0, float t1, float time)
    {
        var a = _keys[from];
        var b = _keys[to];
        var h = t1 - t0;
        if (h <= 1e-7f)
        {
            return b.Value;
        }

        var s = (time - t0) / h;
        switch (b.Shape)
        {
            case KeyShape.Step:
                return s >= 1f ? b.Value : a.Value;
            case KeyShape.Linear:
                return a.Value + ((b.Value - a.Value) * s);
            case KeyShape.Eased:
                return a.Value + ((b.Value - a.Value) * Easing.Evaluate(b.Ease, s));
        }

        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = (2f * s3) - (3f * s2) + 1f;
        var h10 = s3 - (2f * s2) + s;
        var h01 = (-2f * s3) + (3f * s2);
        var h11 = s3 - s2;
        return (h00 * a.Value) + (h10 * h * _slopes[from]) + (h01 * b.Value) + (h11 * h * _slopes[to]);
    }

    private float AutoSlope(int i)
    {
        var n = _keys.Length;
        var looped = _period > 0f;
        if (!looped && (i == 0 || i == n - 1))
        {
            // Ends of a one-shot curve settle into their pose.
            return 0f;
        }

        if (n == 1)
        {
            return 0f;
        }

        var prev = i > 0 ? _keys[i - 1] : _keys[n - 1] with { Time = _keys[n - 1].Time - _period };
        var next = i < n - 1 ? _keys[i + 1] : _keys[0] with { Time = _keys[0].Time + _period };
        var here = _keys[i];
        var before = (here.Value - prev.Value) / MathF.Max(here.Time - prev.Time, 1e-6f);
        var after = (next.Value - here.Value) / MathF.Max(next.Time - here.Time, 1e-6f);
        if (before * after <= 0f)
        {
            // A turning point (or a flat): level off so the curve does not swing past the key.
            return 0f;
        }

        var slope = (next.Value - prev.Value) / MathF.Max(next.Time - prev.Time, 1e-6f);
        var limit = 3f * MathF.Min(MathF.Abs(before), MathF.Abs(after));
        return Math.Clamp(slope, -limit, limit);
    }

    private static float Repeat(float t, float length)
    {
        var r = t - (MathF.Floor(t / length) * length);
        return r < 0f ? 0f : r >= length ? 0f : r;
    }
}

internal sealed class ConstantCurve(float value) : Curve
{
    public override float Evaluate(float time) => value;
}

internal sealed class SineCurve : Curve
{
    private readonly float _amplitude;
    private readonly float _frequency;
    private readonly float _phase;
    private readonly float _offset;

    public SineCurve(float amplitude, float period, float phase, float offset)
    {
        if (!(period > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(period), period, "A swing needs a positive period.");
        }

        _amplitude = amplitude;
        _frequency = 1f / period;
        _phase = phase;
        _offset = offset;
    }

    public override float Evaluate(float time)
    {
        // Keep the argument small so long sessions do not lose precision in the sine.
        var cycles = (time * _frequency) + _phase;
        cycles -= MathF.Floor(cycles);
        return _offset + (_amplitude * MathF.Sin(cycles * MathF.Tau));
    }
}

internal sealed class FunctionCurve(Func<float, float> function) : Curve
{
    private readonly Func<float, float> _function = function ?? throw new ArgumentNullException(nameof(function));

    public override float Evaluate(float time) => _function(time);
}
