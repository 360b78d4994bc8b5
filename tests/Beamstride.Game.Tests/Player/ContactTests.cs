/*
 * Drives a started level run and checks how the player's contact handler responds to coins, traps,
 * a finish line and other triggers, then checks the progress circle alone and as the player shows
 * it. Contact tests begin with Run, place tagged boxes on the path with Thing, and move the player
 * into them with WalkTo or place a box over the player. Circle tests build a hidden circle and
 * read its fill angle from the material at chosen times. Run and Circle make the scene current
 * first, because the objects created afterwards are given no scene of their own.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Physics;
using Beamstride.Engine.Rendering;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Player;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Player;

public sealed class ContactTests
{
    /// <summary>A run in play whose player handles its own contacts, as the shipped character does on its body.</summary>
    private static (PlayerWorld W, CharInteractor Contacts) Run()
    {
        // The step after adding the component gives the handler one frame in the scene before a
        // test places anything or presses the finger.
        var w = new PlayerWorld();
        w.Scene.MakeCurrent();
        var contacts = w.Gameplay.player!.AddComponent<CharInteractor>();
        w.Step();
        return (w, contacts);
    }

    /// <summary>
    /// Builds one object with several boxes of growing depth, 0.5 for the first and 1.5 for the
    /// second. With two boxes the player meets the same object at two different moments, which is
    /// what the pay-once test relies on.
    /// </summary>
    private static GameObject Thing(string tag, Vector3 at, bool trigger, int colliders = 1)
    {
        var thing = new GameObject(tag) { Tag = tag };
        thing.Transform.Position = at;
        for (var i = 0; i < colliders; i++)
        {
            var box = thing.AddComponent<BoxCollider>();
            box.Size = new Vector3(2f, 2f, 0.5f + i);
            box.IsTrigger = trigger;
        }

        return thing;
    }

    /// <summary>Holds the finger until the player has walked <paramref name="distance"/> along the path, then lifts it.</summary>
    private static void WalkTo(PlayerWorld w, float distance)
    {
        w.Press();
        var frames = 0;
        // The distance is a total along the path, so a second call carries on from where the first
        // stopped. The loop also ends when the game leaves InGame, so a caller may name a target
        // beyond a trap or finish line.
        while (w.Movement.distanceTravelled < distance && w.Gameplay.gameState == GameState.InGame)
        {
            // Without this limit a player that cannot move would keep the loop running for good;
            // the 1200th frame fails the test instead.
            Assert.True(++frames < 1200, "never got there");
            w.Step();
        }

        // Input is queued, so the release only takes effect in the step that follows.
        w.Release();
        w.Step();
    }

    [Fact]
    public void Walking_through_a_coin_pays_it_once_and_removes_it_soon_after()
    {
        var (w, _) = Run();
        var coin = Thing("Coin", new Vector3(0f, 1f, 4f), trigger: true, colliders: 2);
        var before = w.Gameplay.numCoins;
        var saved = PlayerPreferences.Of(w.Scene).coins;

        WalkTo(w, 4f);

        // One coin is worth 4, added both to the run's count and to the saved preferences,
        // although the coin has two colliders.
        Assert.Equal(before + 4, w.Gameplay.numCoins);
        Assert.Equal(saved + 4, PlayerPreferences.Of(w.Scene).coins);
        // The coin is renamed when it pays but still exists for a moment; 0.35 seconds later it
        // must be gone.
        Assert.Equal(ChildNames.CollectedCoin, coin.Name);
        w.World.Run(0.35f);
        Assert.False(coin.Exists());

        // Walking on to 8 clears both boxes around z = 4, so a late second payment would show up
        // here.
        WalkTo(w, 8f);
        Assert.Equal(before + 4, w.Gameplay.numCoins);
    }

    [Fact]
    public void A_coin_already_collected_pays_nothing()
    {
        var (w, _) = Run();
        var coin = Thing("Coin", new Vector3(0f, 1f, 3f), trigger: true);
        // The tag stays "Coin" and only the name changes, so the name alone has to stop the
        // payment. The coin also survives, which shows that the removal step is skipped too.
        coin.Name = ChildNames.CollectedCoin;
        var before = w.Gameplay.numCoins;

        WalkTo(w, 5f);

        Assert.Equal(before, w.Gameplay.numCoins);
        Assert.True(coin.Exists());
    }

    [Fact]
    public void Running_into_a_trap_loses_the_run()
    {
        var (w, contacts) = Run();
        var trap = Thing("Trap", new Vector3(0f, 1f, 4f), trigger: false);

        WalkTo(w, 6f);

        Assert.Equal(GameState.DeadStage, w.Gameplay.gameState);
        // WalkTo was asked for 6 but left its loop early because the state changed, so a shorter
        // distance proves the trap ended the run.
        Assert.True(w.Movement.distanceTravelled < 6f, "the run ended on the trap");
        Assert.Same(trap, contacts.activeCollisionObject);
    }

    [Fact]
    public void Touching_a_trap_during_the_win_stage_does_nothing()
    {
        var (w, contacts) = Run();
        // InNextFrame runs the action and the frame around it before returning, which is why the
        // state can be checked straight away.
        w.World.InNextFrame(w.Gameplay.RunWinStage);
        Assert.Equal(GameState.WinStage, w.Gameplay.gameState);

        // The player is not walked in this test, so the trap is put on top of it and a short wait
        // lets physics report the overlap.
        var trap = Thing("Trap", w.Movement.Transform.Position + new Vector3(0f, 1f, 0f), trigger: false);
        w.World.Run(0.2f);

        // The contact must be recorded; otherwise the unchanged state would only prove that
        // nothing was touched.
        Assert.Same(trap, contacts.activeCollisionObject);
        Assert.Equal(GameState.WinStage, w.Gameplay.gameState);
    }

    [Fact]
    public void Reaching_the_finish_line_wins_the_run()
    {
        var (w, contacts) = Run();
        var line = Thing("FinishLine", new Vector3(0f, 1f, 5f), trigger: true);

        WalkTo(w, 8f);

        Assert.Equal(GameState.WinStage, w.Gameplay.gameState);
        // The box is centred on z = 5, and the wide range leaves room for the player's own size,
        // since contact starts before the centres meet.
        Assert.InRange(w.Movement.distanceTravelled, 3f, 6f);
        Assert.Same(line, contacts.activeTriggerObject);
    }

    [Fact]
    public void A_trigger_left_behind_is_forgotten()
    {
        var (w, contacts) = Run();
        Thing("Bush", new Vector3(0f, 1f, 3f), trigger: true);

        // At 3 the player stands in the box and the trigger is held; at 7 it is well past, and
        // leaving must clear the reference.
        WalkTo(w, 3f);
        Assert.NotNull(contacts.activeTriggerObject);
        WalkTo(w, 7f);

        Assert.Null(contacts.activeTriggerObject);
    }

    [Fact]
    public void The_upgrade_zone_may_take_coins_only_while_no_finger_is_down()
    {
        var (w, contacts) = Run();
        // With no speed a pressed finger moves nobody, so the change in CanInteract can only come
        // from the touch itself.
        w.Movement.moveSpeed = 0f;
        Assert.True(contacts.CanInteract());

        w.Press();
        w.Step(5);

        Assert.Equal(0f, w.Movement.distanceTravelled);
        Assert.False(contacts.CanInteract());

        w.Release();
        w.Step();
        Assert.True(contacts.CanInteract());
    }
}

public sealed class ProgressCircleTests
{
    /// <summary>
    /// The renderer is assigned before the single step, so the controller's first frame can take
    /// its material and put the circle in its hidden rest state.
    /// </summary>
    private static (PlayerWorld W, ProgressController Circle, SpriteRenderer Look) Circle()
    {
        var w = new PlayerWorld();
        w.Scene.MakeCurrent();
        var circle = new GameObject("ProgressCircle");
        var look = circle.AddComponent<SpriteRenderer>();
        var progress = circle.AddComponent<ProgressController>();
        progress.spriteRenderer = look;
        w.Step();
        return (w, progress, look);
    }

    /// <summary>
    /// Reads the fill angle in degrees: 360 at rest, and halfway through a fill from 360 to 0 it is
    /// near 180.
    /// </summary>
    private static float Arc(ProgressController circle) => circle.fillMaterial!.GetFloat(Material.Arc2);

    [Fact]
    public void At_rest_the_circle_is_hidden_and_full()
    {
        var (_, circle, look) = Circle();

        Assert.False(circle.GameObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, circle.Transform.LocalScale);
        Assert.Same(look.Material, circle.fillMaterial);
        Assert.Equal(360f, Arc(circle));
    }

    [Fact]
    public void Three_repeats_call_the_step_action_three_times_and_the_final_one_once_then_hide()
    {
        var (w, circle, _) = Circle();
        var steps = 0;
        var done = 0;

        w.World.InNextFrame(() => circle.StartProgress(2f, 360f, 0f, () => done++, () => steps++, 3));
        Assert.True(circle.GameObject.ActiveSelf);
        w.World.Run(0.3f);
        Assert.Equal(0.25f, circle.Transform.LocalScale.X, 3);

        // About 1 second into a 2 second fill, so the angle is near 180.
        w.World.Run(0.7f);
        Assert.InRange(Arc(circle), 170f, 190f);
        // At about 3 seconds one fill has finished and the second is half done. An angle near 180
        // again shows that each repeat restarts from 360.
        w.World.Run(2f);
        Assert.Equal(1, steps);
        Assert.InRange(Arc(circle), 170f, 190f);

        // Three fills of 2 seconds end at 6 seconds, so by 6.1 the step action has run three
        // times, the last time along with the single completion call.
        w.World.Run(3.1f);
        Assert.Equal(3, steps);
        Assert.Equal(1, done);
        Assert.False(circle.GameObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, circle.Transform.LocalScale);
        Assert.Equal(360f, Arc(circle));
    }

    /// <summary>
    /// Zero and one behave alike: one fill, with one call to the step action and one to the
    /// completion.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void No_repeat_count_means_one_run(int repeats)
    {
        var (w, circle, _) = Circle();
        var steps = 0;
        var done = 0;

        w.World.InNextFrame(() => circle.StartProgress(1f, 360f, 0f, () => done++, () => steps++, repeats));
        // A second 1 second fill would still be showing at 1.5 seconds, so the hidden circle below
        // rules it out.
        w.World.Run(1.5f);

        Assert.Equal(1, steps);
        Assert.Equal(1, done);
        Assert.False(circle.GameObject.ActiveSelf);
    }

    [Fact]
    public void Ending_mid_fill_resets_the_arc_shrinks_away_and_never_calls_the_completion()
    {
        var (w, circle, _) = Circle();
        var steps = 0;
        var done = 0;
        w.World.InNextFrame(() => circle.StartProgress(2f, 360f, 0f, () => done++, () => steps++, 3));
        w.World.Run(1f);

        w.World.InNextFrame(circle.EndProgress);
        // The angle jumps back to 360 in the same frame, while the object stays active until it
        // has shrunk away.
        Assert.Equal(360f, Arc(circle));
        Assert.True(circle.GameObject.ActiveSelf);
        w.World.Run(0.3f);
        Assert.False(circle.GameObject.ActiveSelf);
        Assert.Equal(0f, circle.Transform.LocalScale.X, 3);

        // This passes the 6 second mark at which the three fills would have ended, so a callback
        // left pending would be counted.
        w.World.Run(6f);
        Assert.Equal(0, steps);
        Assert.Equal(0, done);
        Assert.Equal(360f, Arc(circle));
    }

    [Fact]
    public void A_fill_asked_for_before_the_first_frame_is_not_hidden_by_that_frame()
    {
        var w = new PlayerWorld();
        w.Scene.MakeCurrent();
        var circle = new GameObject("ProgressCircle");
        var progress = circle.AddComponent<ProgressController>();
        progress.spriteRenderer = circle.AddComponent<SpriteRenderer>();
        var done = 0;

        // Called before any frame has run, so the controller's first-frame hiding comes after the
        // fill was requested and must not cancel it. The step action may be null.
        progress.StartProgress(1f, 360f, 0f, () => done++, null, 1);
        w.Step();
        Assert.True(circle.ActiveSelf);
        w.World.Run(0.5f);
        Assert.True(circle.ActiveSelf);
        Assert.InRange(Arc(progress), 150f, 210f);

        w.World.Run(0.7f);
        Assert.Equal(1, done);
        Assert.False(circle.ActiveSelf);
    }

    [Fact]
    public void Ending_a_hidden_circle_does_nothing()
    {
        var (w, circle, _) = Circle();

        // The half second would reveal an EndProgress that reactivated the circle or moved its
        // angle.
        w.World.InNextFrame(circle.EndProgress);
        w.World.Run(0.5f);

        Assert.False(circle.GameObject.ActiveSelf);
        Assert.Equal(360f, Arc(circle));
    }

    [Fact]
    public void The_player_shows_one_fill_over_its_duration()
    {
        var (w, circle, _) = Circle();
        w.Scene.MakeCurrent();
        var contacts = w.Gameplay.player!.AddComponent<CharInteractor>();
        contacts.progressCircle = circle;
        w.Step();

        // ShowProgress takes only a duration; half of 1 second gives about 180, so it fills from
        // 360 down to 0 once.
        w.World.InNextFrame(() => contacts.ShowProgress(1f));
        w.World.Run(0.5f);
        Assert.True(circle.GameObject.ActiveSelf);
        Assert.InRange(Arc(circle), 160f, 200f);

        w.World.InNextFrame(contacts.EndProgress);
        w.World.Run(0.3f);
        Assert.False(circle.GameObject.ActiveSelf);
    }
}
