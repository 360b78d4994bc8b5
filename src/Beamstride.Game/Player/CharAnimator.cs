using Beamstride.Game.Core;

namespace Beamstride.Game.Player;

/// <summary>
/// The layer between the game's animation requests and a character's animation controller.
/// </summary>
/// <remarks>
/// For now it only records the animation last asked for in <see cref="currentAnimationType"/>,
/// which is what the rest of the game reads. Still to come with the animation work: the
/// controller itself, the registered animations with their trigger names and per-character
/// variant digits, the suppression of repeated requests, non-interruptable animations and the
/// randomised start.
/// </remarks>
public class CharAnimator : DuoBehaviour
{
    public AnimationType currentAnimationType = AnimationType.Idle;

    protected override void Start()
    {
        LoadManagers();
    }

    /// <summary>
    /// Asks for <paramref name="animationType"/>. <paramref name="level"/> −1 drives a held state
    /// by <paramref name="active"/>, any other value sets it as a number; <paramref name="interrupt"/>
    /// overrides an animation that may not be interrupted; <paramref name="isRandomized"/> starts it
    /// at a random point. Every caller in the game passes −1, true, false, false.
    /// </summary>
    public void SetAnimation(AnimationType animationType, int level, bool active, bool interrupt, bool isRandomized)
    {
        currentAnimationType = animationType;
    }
}
