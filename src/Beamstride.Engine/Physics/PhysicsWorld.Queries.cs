using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Beamstride.Engine.Physics;

/// <summary>Ray and overlap queries. They see the scene as it is now: moved transforms are synced first.</summary>
public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.RayCastFilterPost _rayPost = null!;
    private int _queryMask;
    private bool _queryTriggers;

    private void InitialiseQueries()
    {
        // Bound once: the closest-hit query hands these to Jitter on every call.
        _rayPre = proxy => proxy is IColliderShape shape && Accepts(shape.Owner, _queryMask, _queryTriggers);
        _rayPost = static result => !StartsInside(result.Lambda, result.Normal);
    }

    /// <summary>
    /// Every collider the ray meets within <paramref name="maxDistance"/>, written into
    /// <paramref name="results"/> in the order the world finds them (not sorted by distance).
    /// Colliders that contain the origin are not hit.
    /// </summary>
    /// <returns>How many hits were written, never more than the buffer holds.</returns>
    public int Raycast(Vector3 origin, Vector3 direction, float maxDistance, Span<RaycastHit> results,
        int layerMask = AllLayers, bool includeTriggers = true)
    {
        var length = direction.Length();
        if (results.Length == 0 || length < 1e-12f || !(maxDistance > 0f))
        {
            return 0;
        }

        SyncTransforms();
        JVector o = origin;
        JVector d = direction / length;
        var sink = new ProxySink(_candidates);
        _jitter.DynamicTree.Query(ref sink, in o, in d);

        var count = 0;
        for (var i = 0; i < _candidates.Count && count < results.Length; i++)
        {
            if (_candidates[i] is not RigidBodyShape shape || shape is not IColliderShape owned)
            {
                continue;
            }

            var collider = owned.Owner;
            if (!Accepts(collider, layerMask, includeTriggers) ||
                !shape.RayCast(in o, in d, out var normal, out var lambda) ||
                StartsInside(lambda, normal) || lambda > maxDistance)
            {
                continue;
            }

            results[count++] = new RaycastHit(collider, origin + ((Vector3)d * lambda), UnitOrZero(normal), lambda);
        }

        _candidates.Clear();
        return count;
    }

    /// <summary>The nearest collider the ray meets within <paramref name="maxDistance"/>; colliders that contain the origin are not hit.</summary>
    public bool RaycastClosest(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool includeTriggers = true)
    {
        hit = default;
        var length = direction.Length();
        if (length < 1e-12f || !(maxDistance > 0f))
        {
            return false;
        }

        SyncTransforms();
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        JVector d = direction / length;
        var found = float.IsPositiveInfinity(maxDistance)
            ? _jitter.DynamicTree.RayCast(origin, d, _rayPre, _rayPost, out var proxy, out var normal, out var lambda)
            : _jitter.DynamicTree.RayCast(origin, d, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape owned)
        {
            return false;
        }

        hit = new RaycastHit(owned.Owner, origin + ((Vector3)d * lambda), UnitOrZero(normal), lambda);
        return true;
    }

    /// <summary>
    /// The colliders that overlap a sphere, written into <paramref name="results"/> in the order the
    /// world finds them.
    /// </summary>
    /// <returns>How many colliders were written, never more than the buffer holds.</returns>
    public int OverlapSphere(Vector3 center, float radius, Span<Collider> results, int layerMask = AllLayers, bool includeTriggers = true)
    {
        if (results.Length == 0 || !(radius >= 0f))
        {
            return 0;
        }

        SyncTransforms();
        radius = MathF.Max(radius, 1e-6f);
        var reach = new Vector3(radius);
        var box = new JBoundingBox(center - reach, center + reach);
        var sink = new ProxySink(_candidates);
        _jitter.DynamicTree.Query(ref sink, in box);

        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        JVector c = center;
        var count = 0;
        for (var i = 0; i < _candidates.Count && count < results.Length; i++)
        {
            if (_candidates[i] is not RigidBodyShape shape || shape is not IColliderShape owned)
            {
                continue;
            }

            var collider = owned.Owner;
            if (!Accepts(collider, layerMask, includeTriggers))
            {
                continue;
            }

            var body = shape.RigidBody;
            var orientation = body.Orientation;
            var position = body.Position;
            if (NarrowPhase.Overlap(in sphere, in shape, in identity, in orientation, in c, in position))
            {
                results[count++] = collider;
            }
        }

        _candidates.Clear();
        return count;
    }

    private static bool Accepts(Collider collider, int layerMask, bool includeTriggers) =>
        (includeTriggers || !collider.IsTrigger) && (layerMask & (1 << (collider.GameObject.Layer & 31))) != 0;

    // Jitter reports a ray that starts inside a shape as a hit at distance 0 with no normal.
    private static bool StartsInside(float lambda, JVector normal) => lambda <= 0f && normal.LengthSquared() < 1e-12f;

    private static Vector3 UnitOrZero(Vector3 v)
    {
        var length = v.Length();
        return length > 1e-12f ? v / length : Vector3.Zero;
    }

    private readonly struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}
