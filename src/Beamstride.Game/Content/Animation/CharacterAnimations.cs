using Beamstride.Engine.Animation;
using Beamstride.Engine.Core;
using Beamstride.Game.Core.Names;
using static Beamstride.Game.Core.Names.AnimatorParameters;

namespace Beamstride.Game.Content.Animation;

/// <summary>
/// The characters' animation controllers: one for the hero (the player and its copies) and one for
/// the monsters (enemies and bosses), with the same states, triggers and floats and movement sized
/// to each body. Each is built once and shared by every character that uses it.
/// </summary>
/// <remarks>
/// <para>Every state is entered from any state by the trigger of the same name (so a jump straight to
/// a state by name works too), never restarting the state already playing: "Idle", "Running",
/// "Lvl", "BossWalk", "Zw1"–"Zw3", "Za1"–"Za3", "Death1"–"Death4", "Dance1"–"Dance4". "Lvl" plays once
/// and returns to "Idle" by itself; the deaths play once and hold their last pose; the rest loop.</para>
/// <para>"Running" blends four runs by the floats "X" (sideways share of the walk as seen from the
/// body) and "Z" (forward share): forwards at (0, 1), backwards at (0, −1), strafing right at (1, 0)
/// and left at (−1, 0). "Z" starts at 1, so a run begins forwards until told otherwise.</para>
/// <para>"BossWalk" raises the event "Step" with 1 when the left foot lands and 2 for the right one.</para>
/// </remarks>
public static class CharacterAnimations
{
    private static readonly Lazy<AnimatorController> s_hero = new(() => Build(BodyProportions.Hero, "Hero animation"));
    private static readonly Lazy<AnimatorController> s_monster = new(() => Build(BodyProportions.Monster, "Monster animation"));

    /// <summary>Every trigger, which is also every state's name.</summary>
    public static IReadOnlyList<string> Triggers { get; } =
    [
        Lvl, Idle, Running, BossWalk,
        .. AnimatorParameters.Walks, .. AnimatorParameters.Attacks, .. AnimatorParameters.Deaths, .. AnimatorParameters.Dances,
    ];

    /// <summary>For the player and the extra characters.</summary>
    public static AnimatorController Hero => s_hero.Value;

    /// <summary>For enemies and bosses.</summary>
    public static AnimatorController Monster => s_monster.Value;

    /// <summary>
    /// Gives <paramref name="character"/> an animator playing <paramref name="controller"/> (reusing
    /// the one it has). Put it on the character's root, next to the behaviours that want its events.
    /// </summary>
    public static Animator AddTo(GameObject character, AnimatorController controller)
    {
        ArgumentNullException.ThrowIfNull(character);
        ArgumentNullException.ThrowIfNull(controller);
        var animator = character.GetComponent<Animator>() ?? character.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>A fresh controller for a body of the given measures (the shared ones are <see cref="Hero"/> and <see cref="Monster"/>).</summary>
    public static AnimatorController Build(BodyProportions body, string name)
    {
        var controller = new AnimatorController(name);
        foreach (var trigger in Triggers)
        {
            controller.AddTrigger(trigger);
        }

        controller.AddFloat(X).AddFloat(Z, 1f);

        var idle = controller.AddState(Idle, CharacterClips.Idle(body));
        var strafeRight = CharacterClips.StrafeRight(body);
        var running = new BlendTree2D(Running, X, Z)
            .Add(CharacterClips.RunForward(body), 0f, 1f)
            .Add(CharacterClips.RunBackward(body), 0f, -1f)
            .Add(strafeRight, 1f, 0f)
            .Add(CharacterClips.Mirror(strafeRight, "StrafeLeft"), -1f, 0f);
        controller.AddState(Running, running);
        var lvl = controller.AddState(Lvl, CharacterClips.LevelUp(body));
        controller.AddState(BossWalk, CharacterClips.BossWalk(body));
        controller.AddState(Zw1, CharacterClips.Waddle(body));
        controller.AddState(Zw2, CharacterClips.March(body));
        controller.AddState(Zw3, CharacterClips.Shuffle(body));
        controller.AddState(Za1, CharacterClips.Punches(body));
        controller.AddState(Za2, CharacterClips.Swipes(body));
        controller.AddState(Za3, CharacterClips.Slam(body));
        controller.AddState(Death1, CharacterClips.FallBack(body));
        controller.AddState(Death2, CharacterClips.SpinAndDrop(body));
        controller.AddState(Death3, CharacterClips.CollapseForward(body));
        controller.AddState(Death4, CharacterClips.Melt(body));
        controller.AddState(Dance1, CharacterClips.Bounce(body));
        controller.AddState(Dance2, CharacterClips.SideStepClap(body));
        controller.AddState(Dance3, CharacterClips.RobotWave(body));
        controller.AddState(Dance4, CharacterClips.SpinAndHop(body));
        controller.DefaultState = idle;

        foreach (var state in controller.States)
        {
            controller.AddAnyStateTransition(state).OnTrigger(state.Name).WithDuration(FadeInto(state.Name));
        }

        // Landing from the level-up jump blends into the breathing rather than snapping to it.
        lvl.AddTransition(idle).AtExitTime(0.95f).WithDuration(0.15f);
        controller.Compile();
        return controller;
    }

    /// <summary>How long the cross-fade into a state takes: quick for hits and deaths, softer for moods.</summary>
    private static float FadeInto(string state) => state switch
    {
        Running => 0.15f,
        Lvl => 0.1f,
        _ when state.StartsWith(DeathPrefix, StringComparison.Ordinal) => 0.08f,
        _ when state.StartsWith(AttackPrefix, StringComparison.Ordinal) => 0.12f,
        _ => 0.2f,
    };
}
