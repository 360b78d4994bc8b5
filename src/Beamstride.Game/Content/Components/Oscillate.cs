using System.Numerics;
using Beamstride.Engine.Core;

namespace Beamstride.Game.Content.Components;

/// <summary>
/// Swings its object back and forth along <see cref="offset"/> around where it was placed, on game
/// time (still while the game is paused): sliding saw traps, bobbing coins, floating clouds.
/// </summary>
public sealed class Oscillate : Behaviour
{
    /// <summary>The furthest the object moves from its resting place, in its parent's space.</summary>
    public Vector3 offset = new(0f, 0.2f, 0f);

    /// <summary>Seconds for one full swing there and back.</summary>
    public float period = 2f;

    /// <summary>Where in its swing the object starts, 0 to 1, so neighbours need not move in step.</summary>
    public float phase;

    [NonSerialized]
    private Vector3 _rest;

    [NonSerialized]
    private float _time;

    protected override void Awake()
    {
        _rest = Transform.LocalPosition;
        _time = phase * period;
    }

    protected override void Update()
    {
        if (period <= 0f)
        {
            return;
        }

        _time = (_time + Time.DeltaTime) % period;
        var s = MathF.Sin(_time / period * MathF.Tau);
        Transform.LocalPosition = _rest + (offset * s);
    }
}
