using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Physics;

namespace Beamstride.Game.Powers;

/// <summary>
/// A homing rocket in flight. It does no damage of its own: the enemy it enters blows it up. Its
/// launcher steers it every physics step through <see cref="Steer"/>.
/// </summary>
public class Missile : Behaviour
{
    private Rigidbody? _body;

    /// <summary>
    /// Flies on along its nose at <paramref name="speed"/> and turns the nose towards
    /// <paramref name="aim"/> by at most <paramref name="maxDegrees"/>.
    /// </summary>
    public void Steer(Vector3 aim, float speed, float maxDegrees)
    {
        _body ??= GetComponent<Rigidbody>();
        var t = Transform;
        var look = Rotation.LookRotation(aim - t.Position, Vector3.UnitY);
        if (_body.Exists())
        {
            _body.Velocity = t.Forward * speed;
            _body.Rotation = Rotation.RotateTowards(_body.Rotation, look, maxDegrees);
        }
        else
        {
            t.Rotation = Rotation.RotateTowards(t.Rotation, look, maxDegrees);
        }
    }
}
