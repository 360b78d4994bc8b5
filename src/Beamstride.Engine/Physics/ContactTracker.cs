using System.Numerics;
using System.Runtime.InteropServices;
using Beamstride.Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Beamstride.Engine.Physics;

internal enum ContactPhase
{
    Enter,
    Stay,
    Exit,
}

/// <summary>Two colliders touching, from the first step they touch to the step their exit is reported.</summary>
internal sealed class ContactPair
{
    public Collider A = null!;
    public Collider B = null!;

    // The bodies as they were when the pair last touched, so that an exit still reaches a body's
    // object after the collider has left the world.
    public Rigidbody? BodyA;
    public Rigidbody? BodyB;
    public bool IsTrigger;
    public bool Entered;
    public bool Ended;
    public long LastSeen;
    public Vector3 Point;

    /// <summary>From A towards B, the direction the contact pushes B.</summary>
    public Vector3 Normal;

    public Vector3 VelocityA;
    public Vector3 VelocityB;
    public Collision? ForA;
    public Collision? ForB;
}

/// <summary>
/// Listens to Jitter's narrow phase for touching shape pairs, keeps them as collider pairs across
/// steps, and after each step tells both sides whether a contact began, continues or ended.
/// Trigger pairs are recorded and then dropped before the solver, so triggers never push.
/// </summary>
internal sealed class ContactTracker : INarrowPhaseFilter
{
    private readonly Scene _scene;
    private readonly List<ContactPair> _active = new();
    private readonly List<ContactPair> _ended = new();
    private readonly List<ContactPair> _release = new();
    private readonly Stack<ContactPair> _pool = new();
    private readonly List<(ContactPair Pair, ContactPhase Phase)> _events = new();
    private long _step;

    // Where the pairs first met in this step begin in the active list.
    private int _firstNew;

    public ContactTracker(Scene scene) => _scene = scene;

    /// <summary>Pairs touching as of the last step.</summary>
    public int ActiveCount => _active.Count;

    public void BeginStep(long step)
    {
        _step = step;
        _firstNew = _active.Count;
    }

    /// <summary>
    /// Jitter meets pairs in the order of its pair hash set, which follows the process's random hash
    /// seed: the same game would hear its contacts in another order in another run. Pairs that begin
    /// (or are ended by a collider leaving) in one step are reported by their colliders' identities,
    /// which come from the order the game created them in.
    /// </summary>
    private static int ByIdentity(ContactPair x, ContactPair y)
    {
        var order = x.A.InstanceId.CompareTo(y.A.InstanceId);
        if (order == 0)
        {
            order = x.B.InstanceId.CompareTo(y.B.InstanceId);
        }

        return order != 0 ? order : x.IsTrigger.CompareTo(y.IsTrigger);
    }

    private static readonly Comparison<ContactPair> s_byIdentity = ByIdentity;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is not IColliderShape ownerA || shapeB is not IColliderShape ownerB)
        {
            return true;
        }

        var a = ownerA.Owner;
        var b = ownerB.Owner;
        var trigger = a.IsTrigger || b.IsTrigger;
        var dynamicA = a.body is { IsKinematic: false };
        var dynamicB = b.body is { IsKinematic: false };

        // Kinematic bodies are infinitely heavy dynamic ones to Jitter (so that they meet static
        // triggers); two of them, or one and a static collider, have nothing to solve or report.
        if (!trigger && !dynamicA && !dynamicB)
        {
            return false;
        }

        Touch(a, b, trigger, (Vector3)((pointA + pointB) * 0.5f), normal, shapeA, shapeB);
        return !trigger;
    }

    /// <summary>A trigger pair found overlapping by the broad-phase filter; where and how fast is no part of a trigger's report.</summary>
    public void TouchTrigger(Collider a, Collider b)
    {
        if (a.InstanceId > b.InstanceId)
        {
            (a, b) = (b, a);
        }

        Record(a, b, true);
    }

    private void Touch(Collider a, Collider b, bool trigger, Vector3 point, Vector3 normal, RigidBodyShape shapeA, RigidBodyShape shapeB)
    {
        if (a.InstanceId > b.InstanceId)
        {
            (a, b) = (b, a);
            (shapeA, shapeB) = (shapeB, shapeA);
            normal = -normal;
        }

        var pair = Record(a, b, trigger);
        pair.Point = point;
        pair.Normal = normal;
        pair.VelocityA = shapeA.RigidBody.Velocity;
        pair.VelocityB = shapeB.RigidBody.Velocity;
    }

    /// <summary>
    /// The collider left the world: its pairs are over. The exits are reported with the next step's
    /// contacts, to whichever side is still running then.
    /// </summary>
    public void EndPairsOf(Collider collider)
    {
        var list = collider.contacts;
        if (list is null || list.Count == 0)
        {
            return;
        }

        for (var i = list.Count - 1; i >= 0; i--)
        {
            var pair = list[i];
            Unlink(pair);
            pair.Ended = true;
            _ended.Add(pair);
        }
    }

    /// <summary>The pair of <paramref name="a"/> and <paramref name="b"/> (in identity order), made if new, marked as touching in this step.</summary>
    private ContactPair Record(Collider a, Collider b, bool trigger)
    {
        var pair = Find(a, b, trigger);
        if (pair is null)
        {
            pair = _pool.Count > 0 ? _pool.Pop() : new ContactPair();
            pair.A = a;
            pair.B = b;
            pair.IsTrigger = trigger;
            pair.Entered = false;
            pair.Ended = false;
            _active.Add(pair);
            (a.contacts ??= new List<ContactPair>()).Add(pair);
            (b.contacts ??= new List<ContactPair>()).Add(pair);
        }

        pair.LastSeen = _step;
        pair.BodyA = a.body;
        pair.BodyB = b.body;
        return pair;
    }

    /// <summary>
    /// The pair already touching, from the shorter of the two colliders' own lists: a collider
    /// touches a handful of others at most, except the ground, so this beats hashing a key for
    /// every contact Jitter reports.
    /// </summary>
    private static ContactPair? Find(Collider a, Collider b, bool trigger)
    {
        var listA = a.contacts;
        var listB = b.contacts;
        if (listA is null || listB is null || listA.Count == 0 || listB.Count == 0)
        {
            return null;
        }

        var list = listA.Count <= listB.Count ? listA : listB;
        for (var i = 0; i < list.Count; i++)
        {
            var pair = list[i];
            if (ReferenceEquals(pair.A, a) && ReferenceEquals(pair.B, b) && pair.IsTrigger == trigger)
            {
                return pair;
            }
        }

        return null;
    }

    private static void Unlink(ContactPair pair)
    {
        pair.A.contacts?.Remove(pair);
        pair.B.contacts?.Remove(pair);
    }

    /// <summary>Reports the step's contact changes. Callbacks may deactivate or remove anything.</summary>
    public void Dispatch()
    {
        _events.Clear();
        _ended.Sort(s_byIdentity);
        CollectionsMarshal.AsSpan(_active)[_firstNew..].Sort(s_byIdentity);

        foreach (var pair in _ended)
        {
            _events.Add((pair, ContactPhase.Exit));
            _release.Add(pair);
        }

        _ended.Clear();
        var kept = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            var pair = _active[i];
            if (pair.Ended)
            {
                // Already queued as an exit by the collider that left.
                continue;
            }

            if (pair.LastSeen == _step)
            {
                _events.Add((pair, pair.Entered ? ContactPhase.Stay : ContactPhase.Enter));
                pair.Entered = true;
                _active[kept++] = pair;
            }
            else
            {
                Unlink(pair);
                _events.Add((pair, ContactPhase.Exit));
                _release.Add(pair);
            }
        }

        _active.RemoveRange(kept, _active.Count - kept);

        for (var i = 0; i < _events.Count; i++)
        {
            var (pair, phase) = _events[i];
            Deliver(pair, phase);
        }

        _events.Clear();
        foreach (var pair in _release)
        {
            pair.A = null!;
            pair.B = null!;
            pair.BodyA = null;
            pair.BodyB = null;
            _pool.Push(pair);
        }

        _release.Clear();
    }

    private void Deliver(ContactPair pair, ContactPhase phase)
    {
        if (pair.IsTrigger)
        {
            SendSide(pair.A, pair.BodyA, pair.B, null, phase);
            SendSide(pair.B, pair.BodyB, pair.A, null, phase);
            return;
        }

        var forA = pair.ForA ??= new Collision();
        forA.Collider = pair.B;
        forA.Rigidbody = pair.BodyB;
        forA.Point = pair.Point;
        forA.Normal = -pair.Normal;
        forA.RelativeVelocity = pair.VelocityB - pair.VelocityA;

        var forB = pair.ForB ??= new Collision();
        forB.Collider = pair.A;
        forB.Rigidbody = pair.BodyA;
        forB.Point = pair.Point;
        forB.Normal = pair.Normal;
        forB.RelativeVelocity = pair.VelocityA - pair.VelocityB;

        SendSide(pair.A, pair.BodyA, pair.B, forA, phase);
        SendSide(pair.B, pair.BodyB, pair.A, forB, phase);
    }

    /// <summary>The collider's object hears the contact, and so does its body's object when that is another one.</summary>
    private void SendSide(Collider self, Rigidbody? selfBody, Collider other, Collision? collision, ContactPhase phase)
    {
        var obj = self.GameObject;
        Send(self.listeners.Of(obj, collision is null), other, collision, phase);
        var bodyObject = selfBody?.GameObject;
        if (bodyObject is not null && !ReferenceEquals(bodyObject, obj))
        {
            Send(selfBody!.listeners.Of(bodyObject, collision is null), other, collision, phase);
        }
    }

    private void Send(List<Behaviour> listeners, Collider other, Collision? collision, ContactPhase phase)
    {
        for (var i = 0; i < listeners.Count; i++)
        {
            var behaviour = listeners[i];
            if (!behaviour.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                if (collision is null)
                {
                    switch (phase)
                    {
                        case ContactPhase.Enter:
                            behaviour.InvokeTriggerEnter(other);
                            break;
                        case ContactPhase.Stay:
                            behaviour.InvokeTriggerStay(other);
                            break;
                        default:
                            behaviour.InvokeTriggerExit(other);
                            break;
                    }
                }
                else
                {
                    switch (phase)
                    {
                        case ContactPhase.Enter:
                            behaviour.InvokeCollisionEnter(collision);
                            break;
                        case ContactPhase.Stay:
                            behaviour.InvokeCollisionStay(collision);
                            break;
                        default:
                            behaviour.InvokeCollisionExit(collision);
                            break;
                    }
                }
            }
            catch (Exception e)
            {
                var kind = collision is null ? "OnTrigger" : "OnCollision";
                _scene.ReportException(e, $"{kind}{phase} of {behaviour}");
            }
        }
    }
}
