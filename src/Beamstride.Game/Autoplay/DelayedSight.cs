namespace Beamstride.Game.Autoplay;

/// <summary>
/// What was seen a fixed while ago: a person acts on the picture their eyes took in a reaction
/// time earlier, not on the one in front of them. Sights are kept in a ring as they come; the one
/// asked for is the newest that is at least the delay old (the oldest kept before that much time has passed).
/// </summary>
/// <typeparam name="T">One frame's picture.</typeparam>
public sealed class DelayedSight<T>
    where T : struct
{
    private readonly T[] _sights;
    private readonly float[] _times;
    private readonly float _delay;
    private int _newest = -1;
    private int _count;
    private float _now;

    /// <param name="delay">Seconds between seeing and acting.</param>
    /// <param name="capacity">Sights kept; enough for the delay at the slowest frame rate played.</param>
    public DelayedSight(float delay, int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(delay);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _delay = delay;
        _sights = new T[capacity];
        _times = new float[capacity];
    }

    public float Delay => _delay;

    /// <summary>Takes in this frame's picture, <paramref name="dt"/> seconds after the last one, and returns the one to act on.</summary>
    public T See(in T now, float dt)
    {
        _now += dt;
        _newest = (_newest + 1) % _sights.Length;
        _sights[_newest] = now;
        _times[_newest] = _now;
        _count = Math.Min(_count + 1, _sights.Length);

        // Walk back from the newest to the first one old enough; with none that old yet, the oldest.
        var index = _newest;
        for (var i = 0; i < _count; i++)
        {
            var at = (_newest - i + _sights.Length) % _sights.Length;
            index = at;
            if (_now - _times[at] >= _delay - 1e-5f)
            {
                break;
            }
        }

        return _sights[index];
    }
}
