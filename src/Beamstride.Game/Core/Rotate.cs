using System.Numerics;
using Beamstride.Engine.Core;

namespace Beamstride.Game.Core;

/// <summary>Spins its object about its own axes at a constant rate of game time, so it halts while the game is paused.</summary>
public sealed class Rotate : Behaviour
{
    public float speed;

    /// <summary>Degrees per second about the local x, y and z axes at <see cref="speed"/> 1.</summary>
    public Vector3 eulerAngles;

    protected override void Update()
    {
        var step = eulerAngles * (speed * Time.DeltaTime);
        if (step != Vector3.Zero)
        {
            Transform.Rotate(step, Space.Self);
        }
    }
}
