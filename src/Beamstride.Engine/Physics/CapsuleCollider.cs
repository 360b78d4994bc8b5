/*
 * Turns radius, height and direction into a Jitter capsule for the base collider. Setters only
 * invalidate the geometry; PrepareShape later calls BuildPrimitive for the sizes, then reads
 * AxisRotation to place the y-aligned primitive along the chosen axis.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Jitter2.Collision.Shapes;

namespace Beamstride.Engine.Physics;

public enum CapsuleDirection
{
    X,
    Y,
    Z,
}

/// <summary>
/// A capsule along <see cref="Direction"/> whose total <see cref="Height"/> includes both round ends;
/// a height below two radii gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    // Jitter's capsule stands along y; these turn y onto x and onto z.
    private static readonly Quaternion s_yToX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    private static readonly Quaternion s_yToZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    [SerializeField]
    private float _radius = 0.5f;

    [SerializeField]
    private float _height = 2f;

    [SerializeField]
    private CapsuleDirection _direction = CapsuleDirection.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            InvalidateGeometry();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            InvalidateGeometry();
        }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            InvalidateGeometry();
        }
    }

    private protected override Quaternion AxisRotation => _direction switch
    {
        CapsuleDirection.X => s_yToX,
        CapsuleDirection.Z => s_yToZ,
        _ => Quaternion.Identity,
    };

    private protected override RigidBodyShape BuildPrimitive(Vector3 scale, RigidBodyShape? previous)
    {
        // A round cross-section can't follow two different scales, so the larger one sets the
        // radius. The axis picked here must match AxisRotation.
        var (axisScale, crossScale) = _direction switch
        {
            CapsuleDirection.X => (scale.X, MathF.Max(scale.Y, scale.Z)),
            CapsuleDirection.Z => (scale.Z, MathF.Max(scale.X, scale.Y)),
            _ => (scale.Y, MathF.Max(scale.X, scale.Z)),
        };

        var radius = Dimension(_radius * crossScale);
        // Jitter's length leaves out the round ends. Height 2 and radius 0.5 at unit scale give 1;
        // with scale.X = 3 along y the radius is 1.5, and 2 - 3 is clamped to 0, a sphere.
        var length = MathF.Max(0f, (MathF.Abs(_height) * axisScale) - (2f * radius));
        if (previous is ColliderCapsuleShape capsule)
        {
            // Keeping the same instance lets PrepareShape also keep the offset shape wrapped
            // around it.
            capsule.Radius = radius;
            capsule.Length = length;
            return capsule;
        }

        return new ColliderCapsuleShape(this, radius, length);
    }
}
