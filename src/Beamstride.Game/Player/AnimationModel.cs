namespace Beamstride.Game.Player;

/// <summary>One animation a <see cref="CharAnimator"/> can be asked for, and how it reacts to requests.</summary>
public sealed class AnimationModel
{
    public AnimationModel(string animName, bool isState, bool isNoninterruptable, bool shouldResetWhenTriggeredAgain)
    {
        this.animName = animName;
        this.isState = isState;
        this.isNoninterruptable = isNoninterruptable;
        this.shouldResetWhenTriggeredAgain = shouldResetWhenTriggeredAgain;
    }

    /// <summary>The controller parameter it drives.</summary>
    public readonly string animName;

    /// <summary>A held bool or int parameter rather than a trigger.</summary>
    public readonly bool isState;

    /// <summary>While it is current, requests without interrupt are ignored.</summary>
    public bool isNoninterruptable;

    /// <summary>A repeated request fires its trigger again.</summary>
    public bool shouldResetWhenTriggeredAgain;
}
