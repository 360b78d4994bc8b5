namespace Beamstride.Engine.Animation;

/// <summary>
/// Implemented by a behaviour that wants the events of the clips its object's <see cref="Animator"/>
/// plays. Every enabled, active behaviour on the animator's own object that implements it gets every
/// event, in component order; pick the ones you care about by <see cref="AnimationEvent.Name"/>.
/// </summary>
/// <remarks>
/// An interface rather than methods found by name: the compiler checks the signature, a renamed
/// method cannot silently stop receiving, and nothing is looked up by reflection. A receiver that
/// throws is reported through the scene and the others still get the event.
/// </remarks>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(AnimationEvent animationEvent);
}
