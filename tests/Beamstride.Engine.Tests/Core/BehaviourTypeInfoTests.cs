/*
 * Checks the per-type flags that decide which frame steps and contact messages a behaviour
 * receives. The theory compares all five flags for small sample types, each showing one way to
 * declare, inherit or hide a step. The fact then runs a real scene, so that a flag found by type
 * inspection is also tied to a call that happens.
 */
using Beamstride.Engine.Core;
using Beamstride.Engine.Physics;

namespace Beamstride.Engine.Tests.Core;

/// <summary>
/// The scene lists a behaviour for a frame step, and hands it contacts, only when its type overrides
/// the step; these types override with plain <c>protected override</c> from another assembly.
/// </summary>
public class BehaviourTypeInfoTests
{
    /// <summary>
    /// Overrides a step that has no flag among the five, so all of them must stay false.
    /// </summary>
    private class Quiet : Behaviour
    {
        protected override void Awake()
        {
        }
    }

    private class Updater : Behaviour
    {
        public int updates;

        protected override void Update() => updates++;
    }

    /// <summary>
    /// Declares nothing itself: the lookup has to find the override made in its base class.
    /// </summary>
    private sealed class InheritsUpdate : Updater
    {
    }

    private sealed class SealedLateAndFixed : Behaviour
    {
        protected sealed override void LateUpdate()
        {
        }

        protected override void FixedUpdate()
        {
        }
    }

    /// <summary>
    /// One of the trigger messages is enough to set the trigger flag, and it must leave the
    /// collision flag alone.
    /// </summary>
    private sealed class HearsTriggerExit : Behaviour
    {
        protected override void OnTriggerExit(Collider other)
        {
        }
    }

    private sealed class HearsCollisionStay : Behaviour
    {
        protected override void OnCollisionStay(Collision collision)
        {
        }
    }

    /// <summary>Hides the step instead of overriding it: the scene would only ever reach the empty base.</summary>
    private class HidesUpdate : Behaviour
    {
        protected new void Update()
        {
        }
    }

    /// <summary>
    /// The five booleans follow the parameter order: update, late update, fixed update, triggers,
    /// collisions.
    /// </summary>
    [Theory]
    [InlineData(typeof(Quiet), false, false, false, false, false)]
    [InlineData(typeof(Updater), true, false, false, false, false)]
    [InlineData(typeof(InheritsUpdate), true, false, false, false, false)]
    [InlineData(typeof(SealedLateAndFixed), false, true, true, false, false)]
    [InlineData(typeof(HearsTriggerExit), false, false, false, true, false)]
    [InlineData(typeof(HearsCollisionStay), false, false, false, false, true)]
    [InlineData(typeof(HidesUpdate), false, false, false, false, false)]
    public void Only_overridden_steps_are_found(Type type, bool update, bool lateUpdate, bool fixedUpdate, bool triggers, bool collisions)
    {
        var info = Behaviour.BehaviourTypeInfo.For(type);

        Assert.Equal(
            (update, lateUpdate, fixedUpdate, triggers, collisions),
            (info.HasUpdate, info.HasLateUpdate, info.HasFixedUpdate, info.ListensToTriggers, info.ListensToCollisions));
    }

    [Fact]
    public void An_override_found_is_an_override_called()
    {
        var scene = new Scene();
        var direct = new GameObject().AddComponent<Updater>();
        var inherited = new GameObject().AddComponent<InheritsUpdate>();
        // Both counts must equal the frames run, so Update already runs in the first frame, and
        // the inherited override runs once a frame, not twice.
        Frames.Run(scene, 3);

        Assert.Equal(3, direct.updates);
        Assert.Equal(3, inherited.updates);
    }
}
