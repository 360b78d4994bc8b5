using Beamstride.Engine.Animation;
using Beamstride.Engine.Core;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;

namespace Beamstride.Game.Player;

/// <summary>
/// The layer between the game's animation requests and a character's animation controller: it
/// names the controller parameter of each <see cref="AnimationType"/>, drops repeated requests
/// for the animation already playing, and gives every character its own walk, attack, death and
/// dance variants, so that a crowd does not move in step.
/// </summary>
public class CharAnimator : DuoBehaviour
{
    /// <summary>The character's controller: on the same object, else the first one below it.</summary>
    public Animator? animator;

    public AnimationType currentAnimationType = AnimationType.Idle;

    public readonly Dictionary<AnimationType, AnimationModel> animations = new();

    // The variant digits come from a stream of their own, derived from the scene's seed: --seed
    // changes them, and how many characters a level creates never shifts the scene's draws for
    // waves, drops and damage.
    private const int VariantStream = 0x5EED;

    protected override void Awake()
    {
        animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>(includeInactive: true);
        SetUp();
    }

    protected override void Start()
    {
        LoadManagers();
    }

    /// <summary>Registers every animation; the variant digits are drawn here, once for the character's life.</summary>
    public void SetUp()
    {
        var random = Scene is { } scene ? scene.Services.GetOrAdd(static s => new AnimationVariantStream(s)).Random : null;
        animations.Clear();
        RegisterAnimation(AnimationType.Lvl, new AnimationModel(AnimatorParameters.Lvl, false, false, false));
        RegisterAnimation(AnimationType.Idle, new AnimationModel(AnimatorParameters.Idle, false, false, false));
        RegisterAnimation(AnimationType.Run, new AnimationModel(AnimatorParameters.Running, false, false, false));
        RegisterAnimation(AnimationType.BossWalk, new AnimationModel(AnimatorParameters.BossWalk, false, false, false));
        RegisterAnimation(AnimationType.Zw, new AnimationModel(Variant(random, AnimatorParameters.Walks), false, false, false));
        RegisterAnimation(AnimationType.Za, new AnimationModel(Variant(random, AnimatorParameters.Attacks), false, false, false));
        RegisterAnimation(AnimationType.Death, new AnimationModel(Variant(random, AnimatorParameters.Deaths), false, false, false));
        RegisterAnimation(AnimationType.Dance, new AnimationModel(Variant(random, AnimatorParameters.Dances), false, false, false));
    }

    public void RegisterAnimation(AnimationType type, AnimationModel model)
    {
        animations[type] = model;
    }

    /// <summary>
    /// Asks for <paramref name="animationType"/>. <paramref name="level"/> −1 drives a held state
    /// by <paramref name="active"/>, any other value sets it as a number; <paramref name="interrupt"/>
    /// overrides an animation that may not be interrupted; <paramref name="isRandomized"/> jumps
    /// straight into it at a random point. Every caller in the game passes −1, true, false, false.
    /// </summary>
    public void SetAnimation(AnimationType animationType, int level, bool active, bool interrupt, bool isRandomized)
    {
        if (!animations.TryGetValue(animationType, out var requested))
        {
            return;
        }

        animations.TryGetValue(currentAnimationType, out var current);
        if (current is not null && current.isNoninterruptable && !interrupt)
        {
            return;
        }

        // Without a controller nothing moves, but the request still stands: the game reads it.
        var controller = animator;
        if (!controller.Exists())
        {
            currentAnimationType = animationType;
            return;
        }

        if (current is not null && !current.isState && !requested.isState)
        {
            // Asked every frame while it plays: firing it again would restart it.
            if (animationType == currentAnimationType && !requested.shouldResetWhenTriggeredAgain)
            {
                return;
            }

            // A trigger no transition has taken yet would otherwise fire later, out of turn.
            controller.ResetTrigger(current.animName);
        }

        currentAnimationType = animationType;
        if (requested.isState)
        {
            if (level == -1)
            {
                controller.SetBool(requested.animName, active);
            }
            else
            {
                controller.SetInteger(requested.animName, level);
            }

            return;
        }

        if (isRandomized)
        {
            var random = Scene?.Random;
            controller.Play(requested.animName, 0, random is null ? 0f : random.Range(0f, 1f));
        }
        else
        {
            controller.SetTrigger(requested.animName);
        }
    }

    /// <summary>One of <paramref name="variants"/>; without a scene, the first.</summary>
    private static string Variant(RandomSource? random, IReadOnlyList<string> variants) =>
        variants[random is null ? 0 : random.Range(1, variants.Count + 1) - 1];

    /// <summary>The scene's random stream for animation variants.</summary>
    private sealed class AnimationVariantStream(Scene scene)
    {
        public RandomSource Random { get; } = RandomSource.Derive(scene.Seed, VariantStream);
    }
}
