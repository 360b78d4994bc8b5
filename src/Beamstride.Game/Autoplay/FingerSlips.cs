using Beamstride.Engine.Core;

namespace Beamstride.Game.Autoplay;

/// <summary>
/// A person's finger comes off the glass now and then, for a moment, without meaning to: after a
/// random stretch of play it is off for a short random while, then the stretch begins again.
/// Seeded, so the same seed slips at the same moments.
/// </summary>
public sealed class FingerSlips
{
    private readonly RandomSource _random;
    private readonly float _minEvery;
    private readonly float _maxEvery;
    private readonly float _minOff;
    private readonly float _maxOff;
    private float _untilSlip;
    private float _offLeft;

    public FingerSlips(RandomSource random, float minEvery, float maxEvery, float minOff, float maxOff)
    {
        ArgumentNullException.ThrowIfNull(random);
        if (minEvery <= 0f || maxEvery < minEvery || minOff <= 0f || maxOff < minOff)
        {
            throw new ArgumentException("The stretches and slips need positive lengths, each least no more than its most.");
        }

        _random = random;
        _minEvery = minEvery;
        _maxEvery = maxEvery;
        _minOff = minOff;
        _maxOff = maxOff;
        _untilSlip = random.Range(minEvery, maxEvery);
    }

    /// <summary>True while the finger has slipped off.</summary>
    public bool Off => _offLeft > 0f;

    /// <summary>Moves on by <paramref name="dt"/> seconds of play; returns whether the finger is off now.</summary>
    public bool Advance(float dt)
    {
        if (_offLeft > 0f)
        {
            _offLeft -= dt;
            if (_offLeft <= 0f)
            {
                _offLeft = 0f;
                _untilSlip = _random.Range(_minEvery, _maxEvery);
            }

            return Off;
        }

        _untilSlip -= dt;
        if (_untilSlip <= 0f)
        {
            _offLeft = _random.Range(_minOff, _maxOff);
        }

        return Off;
    }
}
