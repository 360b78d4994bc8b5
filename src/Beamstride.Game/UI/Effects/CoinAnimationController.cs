using Beamstride.Engine.Animation;
using Beamstride.Engine.Core;

namespace Beamstride.Game.UI.Effects;

/// <summary>Starts a coin's spin somewhere random in its loop, so a row of coins never turns in step.</summary>
public sealed class CoinAnimationController : Behaviour
{
    /// <summary>The state of the coin's animation controller that spins it.</summary>
    public const string SpinState = "CoinAnimation";

    protected override void Start()
    {
        var animator = GetComponent<Animator>();
        if (animator is null || Scene is not { } scene)
        {
            return;
        }

        // The controller has a single layer, so playing on it plays on all of them.
        animator.Play(SpinState, 0, scene.Random.Range(0f, 1f));
    }
}
