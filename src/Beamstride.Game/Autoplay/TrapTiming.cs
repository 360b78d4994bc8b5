using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Paths;
using Beamstride.Engine.Physics;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;

namespace Beamstride.Game.Autoplay;

/// <summary>
/// How the built-in player times the level's traps, as a person times a jump: it looks a second or
/// two ahead, where it would walk and where each trap's solid part will be by then, and says whether
/// walking on, standing still, or either is safe.
/// </summary>
/// <remarks>
/// A swinging log turns about its post at a steady rate, so its place a moment from now follows from
/// the turn it is seen to make between two frames; any other trap (a sliding saw) is taken as it
/// stands now, with a wider margin. Trap parts are gathered once per level built.
/// </remarks>
internal sealed class TrapTiming
{
    /// <summary>How far ahead in time the player looks, in seconds, and how finely.</summary>
    private const float Horizon = 2.4f;
    private const float Step = 0.1f;

    /// <summary>How near a log's axis may come to the player's middle (its body and the log's thickness).</summary>
    private const float LogClearance = 1.3f;

    /// <summary>How near a trap part that does not turn may come, measured to its bounds.</summary>
    private const float StillClearance = 1.0f;

    private readonly List<Swing> _swings = new();
    private readonly List<Collider> _others = new();
    private GameObject? _level;

    public enum Advice
    {
        /// <summary>Both walking and standing are safe for the next moment.</summary>
        Either,

        /// <summary>Walking on would meet a trap; standing here is safe.</summary>
        Stand,

        /// <summary>A trap will sweep where the player stands; walking on gets clear.</summary>
        Walk,
    }

    public Advice Judge(GameObject level, SplinePath path, float travelled, float speed, float deltaTime)
    {
        if (!ReferenceEquals(level, _level))
        {
            Gather(level);
        }

        Observe(deltaTime);
        var walkSafe = true;
        var standSafe = true;
        var here = path.GetPointAtDistance(travelled);
        for (var t = 0f; t <= Horizon && (walkSafe || standSafe); t += Step)
        {
            var walked = path.GetPointAtDistance(travelled + (speed * t));
            if (walkSafe && Hit(walked, t))
            {
                walkSafe = false;
            }

            if (standSafe && Hit(here, t))
            {
                standSafe = false;
            }
        }

        return walkSafe == standSafe ? Advice.Either : walkSafe ? Advice.Walk : Advice.Stand;
    }

    private void Gather(GameObject level)
    {
        _level = level;
        _swings.Clear();
        _others.Clear();
        foreach (var collider in level.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (!collider.GameObject.CompareTag(Tags.Trap) || collider.IsTrigger)
            {
                continue;
            }

            var arm = collider.Transform.Parent;
            if (arm is not null && arm.GameObject.GetComponent<Rotate>() is not null && collider is BoxCollider box)
            {
                var reach = box.Size.Z * collider.Transform.LossyScale.Z;
                _swings.Add(new Swing(collider.Transform, arm, reach));
            }
            else
            {
                _others.Add(collider);
            }
        }
    }

    private void Observe(float deltaTime)
    {
        foreach (var swing in _swings)
        {
            swing.Observe(deltaTime);
        }
    }

    private bool Hit(Vector3 point, float t)
    {
        foreach (var swing in _swings)
        {
            if (swing.Reaches(point, t, LogClearance))
            {
                return true;
            }
        }

        foreach (var other in _others)
        {
            if (!other.Exists())
            {
                continue;
            }

            var closest = other.ClosestPointOnBounds(point);
            var dx = closest.X - point.X;
            var dz = closest.Z - point.Z;
            if ((dx * dx) + (dz * dz) < StillClearance * StillClearance)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>One log on its turning arm: where it points now and how fast it turns, as seen.</summary>
    private sealed class Swing(Transform log, Transform arm, float reach)
    {
        private float _angle = float.NaN;
        private float _rate;

        public void Observe(float deltaTime)
        {
            if (!log.Exists())
            {
                return;
            }

            var angle = AngleNow();
            if (!float.IsNaN(_angle) && deltaTime > 0f)
            {
                var turned = angle - _angle;
                turned -= MathF.Round(turned / MathF.Tau) * MathF.Tau;
                _rate = turned / deltaTime;
            }

            _angle = angle;
        }

        public bool Reaches(Vector3 point, float t, float clearance)
        {
            if (!log.Exists() || float.IsNaN(_angle))
            {
                return false;
            }

            // The log lies along its arm from the post out to its reach.
            var pivot = arm.Position;
            var angle = _angle + (_rate * t);
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var p = new Vector2(point.X - pivot.X, point.Z - pivot.Z);
            var along = Math.Clamp(Vector2.Dot(p, dir), 0f, reach);
            return Vector2.DistanceSquared(p, dir * along) < clearance * clearance;
        }

        private float AngleNow()
        {
            var d = log.Position - arm.Position;
            return MathF.Atan2(d.Z, d.X);
        }
    }
}
