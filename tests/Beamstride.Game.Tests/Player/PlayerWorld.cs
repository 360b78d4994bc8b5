using System.Numerics;
using Beamstride.Engine.Animation;
using Beamstride.Engine.Audio;
using Beamstride.Engine.Core;
using Beamstride.Game.Core;
using Beamstride.Game.Player;
using Beamstride.Game.Tests.Gameplay;

namespace Beamstride.Game.Tests.Player;

/// <summary>
/// A level run of the small gameplay fixture (a straight path from z = 0 to z = 20 at x = 0),
/// started and in play, with the finger driven through the scene's input queue.
/// </summary>
internal sealed class PlayerWorld
{
    public static readonly Vector2 Finger = new(360f, 600f);

    public static readonly string[] Clips = ["Ouch", "PowerUp", "GiantStep"];

    public PlayerWorld(bool begin = true)
    {
        World = new GameplayWorld();
        var audio = World.Managers.Audio;
        var clips = new List<AudioManager.SfxClipsClass>(audio.sfxClips);
        foreach (var name in Clips)
        {
            clips.Add(new AudioManager.SfxClipsClass { clipName = name, audioClip = new AudioClip(name, new float[32]), usingPitch = true });
        }

        audio.sfxClips = clips.ToArray();
        if (begin)
        {
            World.BeginRun();
        }
    }

    public GameplayWorld World { get; }

    public Scene Scene => World.Scene;

    public GameplayManager Gameplay => World.Gameplay;

    public CharMovement Movement => Gameplay.movement!;

    public void Step(int frames = 1) => World.Step(frames);

    public void Press(Vector2? at = null) => Scene.Input.QueuePointerPress(at ?? Finger);

    public void Release() => Scene.Input.QueuePointerRelease(Scene.Input.PointerPosition);

    public void MoveFinger(Vector2 to) => Scene.Input.QueuePointerMove(to);

    /// <summary>Gives the player a controller with the walk blend floats and the request triggers, and returns its animator.</summary>
    public Animator GiveAnimator()
    {
        var player = Gameplay.player!;
        Scene.MakeCurrent();
        var model = new GameObject("Model");
        model.Transform.SetParent(player.Transform, false);
        var animator = model.AddComponent<Animator>();
        animator.Controller = TestControllers.Plain();
        player.GetComponent<CharAnimator>()!.animator = animator;
        return animator;
    }

    /// <summary>A second character of the player's template, set up as the level-up power would an extra character.</summary>
    public CharMovement AddExtraCharacter()
    {
        var extra = Scene.Instantiate(Gameplay.prefabs["Player"], Vector3.Zero, Quaternion.Identity);
        var movement = extra.GetComponent<CharMovement>()!;
        movement.isRealPlayer = false;
        movement.BindToPath(Movement.path!);
        movement.SetPlayerHp(-1);
        Gameplay.extraChars.Add(movement);
        movement.MoveBody();
        return movement;
    }

    public int Played(string clip) => World.PlayedCount(clip);
}

/// <summary>Small controllers whose states show which trigger was taken.</summary>
internal static class TestControllers
{
    public static readonly string[] Triggers =
        ["Lvl", "Idle", "Running", "BossWalk", "Zw1", "Zw2", "Zw3", "Za1", "Za2", "Za3", "Death1", "Death2", "Death3", "Death4", "Dance1", "Dance2", "Dance3", "Dance4"];

    /// <summary>One looping state per trigger, reached from any state, the walk floats "X" and "Z".</summary>
    public static AnimatorController Plain()
    {
        var controller = new AnimatorController("Test");
        controller.AddFloat("X").AddFloat("Z");
        foreach (var trigger in Triggers)
        {
            controller.AddTrigger(trigger);
        }

        var start = controller.AddState("Start", new AnimationClip("Start", 1f, true));
        controller.DefaultState = start;
        foreach (var trigger in Triggers)
        {
            var state = controller.AddState(trigger, new AnimationClip(trigger, 10f, true));
            controller.AddAnyStateTransition(state).OnTrigger(trigger).ToSelf().WithDuration(0f);
        }

        return controller;
    }
}
