using System.Reflection;
using Beamstride.Engine.Physics;

namespace Beamstride.Engine.Core;

// Nested so that it may name the protected steps it looks for.
public abstract partial class Behaviour
{
    /// <summary>Which frame steps a behaviour type overrides, found once per type.</summary>
    internal sealed class BehaviourTypeInfo
    {
        private static readonly Dictionary<Type, BehaviourTypeInfo> s_cache = new();
        private static readonly Lock s_lock = new();

        private BehaviourTypeInfo(Type type)
        {
            HasUpdate = Overrides(type, nameof(Behaviour.Update));
            HasLateUpdate = Overrides(type, nameof(Behaviour.LateUpdate));
            HasFixedUpdate = Overrides(type, nameof(Behaviour.FixedUpdate));
            ListensToTriggers = Overrides(type, nameof(Behaviour.OnTriggerEnter), typeof(Collider)) ||
                                Overrides(type, nameof(Behaviour.OnTriggerStay), typeof(Collider)) ||
                                Overrides(type, nameof(Behaviour.OnTriggerExit), typeof(Collider));
            ListensToCollisions = Overrides(type, nameof(Behaviour.OnCollisionEnter), typeof(Collision)) ||
                                  Overrides(type, nameof(Behaviour.OnCollisionStay), typeof(Collision)) ||
                                  Overrides(type, nameof(Behaviour.OnCollisionExit), typeof(Collision));
        }

        public bool HasUpdate { get; }

        public bool HasLateUpdate { get; }

        public bool HasFixedUpdate { get; }

        /// <summary>Overrides a trigger callback; contacts skip behaviours that do not, which is most of them.</summary>
        public bool ListensToTriggers { get; }

        public bool ListensToCollisions { get; }

        public static BehaviourTypeInfo For(Type type)
        {
            lock (s_lock)
            {
                if (!s_cache.TryGetValue(type, out var info))
                {
                    info = new BehaviourTypeInfo(type);
                    s_cache[type] = info;
                }

                return info;
            }
        }

        private static bool Overrides(Type type, string method, params Type[] parameters)
        {
            // A method that hides the step with "new" is never called by the scene, so it does not count.
            var found = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
            return found is not null && found.DeclaringType != typeof(Behaviour) && found.GetBaseDefinition().DeclaringType == typeof(Behaviour);
        }
    }
}
