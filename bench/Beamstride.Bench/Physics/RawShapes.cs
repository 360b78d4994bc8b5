using Beamstride.Engine.Physics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Beamstride.Bench.Physics;

/// <summary>A bare Jitter shape that remembers whether it stands for a trigger, the one thing a game on raw Jitter must know about a shape.</summary>
internal interface IRawShape
{
    bool Trigger { get; }
}

internal sealed class RawBoxShape(JVector size, bool trigger) : BoxShape(size), IRawShape
{
    public bool Trigger { get; } = trigger;
}

internal sealed class RawSphereShape(float radius, bool trigger) : SphereShape(radius), IRawShape
{
    public bool Trigger { get; } = trigger;
}

internal sealed class RawCapsuleShape(float radius, float length, bool trigger) : CapsuleShape(radius, length), IRawShape
{
    public bool Trigger { get; } = trigger;
}

internal sealed class RawTransformedShape(RigidBodyShape inner, JVector translation, JMatrix transformation, bool trigger)
    : TransformedShape(inner, translation, transformation), IRawShape
{
    public bool Trigger { get; } = trigger;
}

/// <summary>
/// Copies of the engine's shapes as a game written straight on Jitter would make them: the same
/// primitives with the same sizes and placements, point clouds sharing their points.
/// </summary>
internal static class RawShapes
{
    public static RigidBodyShape Copy(RigidBodyShape shape)
    {
        var trigger = shape is IColliderShape { Owner.IsTrigger: true };
        switch (shape)
        {
            case BoxShape box:
                return new RawBoxShape(box.Size, trigger);
            case SphereShape sphere:
                return new RawSphereShape(sphere.Radius, trigger);
            case CapsuleShape capsule:
                return new RawCapsuleShape(capsule.Radius, capsule.Length, trigger);
            case TransformedShape placed:
                return new RawTransformedShape(CopyInner(placed.OriginalShape), placed.Translation, placed.Transformation, trigger);
            case PointCloudShape cloud:
                var copy = cloud.Clone();
                return trigger ? new RawTransformedShape(copy, JVector.Zero, JMatrix.Identity, true) : copy;
            default:
                throw new NotSupportedException($"No raw copy for a {shape.GetType().Name}.");
        }
    }

    private static RigidBodyShape CopyInner(RigidBodyShape shape) => shape switch
    {
        BoxShape box => new BoxShape(box.Size),
        SphereShape sphere => new SphereShape(sphere.Radius),
        CapsuleShape capsule => new CapsuleShape(capsule.Radius, capsule.Length),
        PointCloudShape cloud => cloud.Clone(),
        TransformedShape placed => new TransformedShape(CopyInner(placed.OriginalShape), placed.Translation, placed.Transformation),
        _ => throw new NotSupportedException($"No raw copy for a {shape.GetType().Name}."),
    };
}

/// <summary>
/// What a game on raw Jitter needs in its narrow phase: triggers never push, and two bodies that
/// cannot move have nothing to solve. No bookkeeping of who touched whom.
/// </summary>
internal sealed class RawContactFilter : INarrowPhaseFilter
{
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is IRawShape { Trigger: true } || shapeB is IRawShape { Trigger: true })
        {
            return false;
        }

        return Moves(shapeA.RigidBody) || Moves(shapeB.RigidBody);
    }

    /// <summary>Tagged on the raw bodies that the solver may push (dynamic, finite mass).</summary>
    public static readonly object Movable = new();

    private static bool Moves(RigidBody body) => ReferenceEquals(body.Tag, Movable);
}
