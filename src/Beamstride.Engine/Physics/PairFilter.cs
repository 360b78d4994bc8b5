using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Beamstride.Engine.Physics;

/// <summary>
/// Jitter's broad-phase filter: every pair of shapes whose bounds overlap passes here, each step,
/// before Jitter works out their contact. Pairs on layers told to ignore each other stop here.
/// So do pairs with a trigger in them: a trigger only needs to know whether it overlaps, which a
/// plain intersection test answers, where Jitter's contact search would go on to find how deep one
/// shape sits in the other (the costliest case there is for it: an enemy standing right inside a
/// zone, a beam through a body) only for the contact to be thrown away.
/// </summary>
internal sealed class PairFilter(uint[] ignoredLayers, ContactTracker contacts) : IBroadPhaseFilter
{
    /// <summary>Set while any two layers ignore each other, so the common case skips the lookup.</summary>
    public bool AnyIgnored;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape ownerA || proxyB is not IColliderShape ownerB)
        {
            return true;
        }

        var a = ownerA.Owner;
        var b = ownerB.Owner;
        if (AnyIgnored && (ignoredLayers[a.GameObject.Layer & 31] & (1u << (b.GameObject.Layer & 31))) != 0)
        {
            return false;
        }

        if (!a.IsTrigger && !b.IsTrigger)
        {
            return true;
        }

        var shapeA = (RigidBodyShape)proxyA;
        var shapeB = (RigidBodyShape)proxyB;
        var bodyA = shapeA.RigidBody;
        var bodyB = shapeB.RigidBody;

        // Two static colliders never meet, triggers or not.
        if (bodyA.MotionType == MotionType.Static && bodyB.MotionType == MotionType.Static)
        {
            return false;
        }

        ref var dataA = ref bodyA.Data;
        ref var dataB = ref bodyB.Data;
        if (NarrowPhase.Overlap(shapeA, shapeB, dataA.Orientation, dataB.Orientation, dataA.Position, dataB.Position))
        {
            contacts.TouchTrigger(a, b);
        }

        return false;
    }
}
