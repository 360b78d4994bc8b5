/*
 * Checks the order and number of lifecycle calls by reading the journal that Witness components
 * write, one "label.Step" entry per call. Each test builds a scene, labels its witnesses, and then
 * starts, steps, switches or destroys things. The entries are compared as whole sequences where
 * order is promised, and sorted or counted where it is not. Some tests run with and without a
 * shuffle seed, so that they accept no order that merely happened to occur.
 */
using Beamstride.Engine.Core;

namespace Beamstride.Engine.Tests.Core;

/// <summary>The order and the once-only promises the lifecycle steps make in their doc comments.</summary>
public class LifecycleContractTests
{
    /// <summary>
    /// Serves as the sort key for the opening wave and as the full set of steps a complete life
    /// must contain.
    /// </summary>
    private static readonly string[] s_steps = ["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy"];

    /// <summary>
    /// Cuts at the first dot: "r1.Awake" gives "Awake". An entry without a dot comes back whole,
    /// since -1 + 1 is 0.
    /// </summary>
    private static string StepOf(string entry) => entry[(entry.IndexOf('.') + 1)..];

    [Theory]
    [InlineData(null)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(42)]
    public void The_opening_wave_wakes_every_behaviour_then_enables_every_one_then_starts_every_one(int? shuffleSeed)
    {
        var scene = new Scene(new SceneOptions { LifecycleShuffleSeed = shuffleSeed });
        for (var i = 0; i < 4; i++)
        {
            var root = new GameObject($"root{i}");
            root.AddComponent<Witness>().label = $"r{i}";
            var child = new GameObject($"child{i}");
            child.Transform.SetParent(root.Transform);
            child.AddComponent<Witness>().label = $"c{i}a";
            child.AddComponent<Witness>().label = $"c{i}b";
        }

        scene.Start();

        var steps = StepJournal.Of(scene).Entries.Select(StepOf).ToList();
        Assert.Equal(["Awake", "OnEnable", "Start"], steps.Distinct());
        // The sort is stable, so the sequences are equal exactly when the steps already come in
        // groups. Which behaviour goes first within a group is left open, because a seed may
        // shuffle it.
        Assert.Equal(steps.OrderBy(s => Array.IndexOf(s_steps, s)), steps);
        // Four roots with one witness and four children with two make 12 witnesses, times three
        // steps.
        Assert.Equal(36, steps.Count);
    }

    /// <summary>root (r1, r2) → child (c) → grandchild (g), built detached or live and inactive.</summary>
    private static GameObject Tree(Scene? scene)
    {
        var root = new GameObject("root", scene);
        // Switched off before any component is added; on a running scene the witnesses would
        // otherwise wake one by one during building.
        root.SetActive(false);
        root.AddComponent<Witness>().label = "r1";
        root.AddComponent<Witness>().label = "r2";
        var child = new GameObject("child", scene);
        child.Transform.SetParent(root.Transform);
        child.AddComponent<Witness>().label = "c";
        var grandchild = new GameObject("grandchild", scene);
        grandchild.Transform.SetParent(child.Transform);
        grandchild.AddComponent<Witness>().label = "g";
        return root;
    }

    [Theory]
    [InlineData(false, null)]
    [InlineData(false, 7)]
    [InlineData(true, null)]
    [InlineData(true, 7)]
    public void During_play_a_subtree_wakes_enables_disables_and_goes_parent_first_each_awake_followed_by_its_enable(bool instantiate, int? shuffleSeed)
    {
        var scene = new Scene(new SceneOptions { LifecycleShuffleSeed = shuffleSeed });
        scene.Start();
        GameObject root;
        if (instantiate)
        {
            GameObject template;
            // Inside the scope the tree belongs to no scene, so switching it on runs no step. The
            // clone then arrives active and wakes within Instantiate.
            using (Scene.DetachedScope())
            {
                template = Tree(null);
                template.SetActive(true);
            }

            root = scene.Instantiate(template);
        }
        else
        {
            root = Tree(scene);
            Frames.Run(scene, 2);
            // An inactive tree gets no step at all, not even Awake, however many frames pass.
            Assert.Empty(StepJournal.Of(scene).Entries);
            root.SetActive(true);
        }

        var journal = StepJournal.Of(scene).Entries;
        Assert.Equal(["r1.Awake", "r1.OnEnable", "r2.Awake", "r2.OnEnable", "c.Awake", "c.OnEnable", "g.Awake", "g.OnEnable"], journal);

        scene.Step(Frames.Sixtieth);
        // The eight entries before these are the wake-up calls. Starts come next, ahead of any
        // frame step, but their order among themselves is not promised, hence the sort.
        Assert.Equal(["c.Start", "g.Start", "r1.Start", "r2.Start"], journal.Skip(8).Take(4).Order());

        journal.Clear();
        // Switching takes effect at once, without a scene step, and repeats neither Awake nor
        // Start.
        root.SetActive(false);
        root.SetActive(true);
        Assert.Equal(
            ["r1.OnDisable", "r2.OnDisable", "c.OnDisable", "g.OnDisable", "r1.OnEnable", "r2.OnEnable", "c.OnEnable", "g.OnEnable"],
            journal);

        journal.Clear();
        scene.Destroy(root);
        scene.Step(Frames.Sixtieth);
        Assert.Equal(
            ["r1.OnDisable", "r2.OnDisable", "c.OnDisable", "g.OnDisable", "r1.OnDestroy", "r2.OnDestroy", "c.OnDestroy", "g.OnDestroy"],
            journal.SkipWhile(e => !e.EndsWith(".OnDisable")));
        Assert.Equal(0, scene.ExceptionCount);
    }

    /// <summary>
    /// An object never active has no life at all; a disabled behaviour on an active object wakes
    /// and is destroyed but never enabled or started. The full life has no Update because no frame
    /// runs before the removal.
    /// </summary>
    [Theory]
    [InlineData(false, true, new string[0])]
    [InlineData(true, false, new[] { "Awake", "OnDestroy" })]
    [InlineData(true, true, new[] { "Awake", "OnEnable", "Start", "OnDisable", "OnDestroy" })]
    public void Removal_closes_only_the_steps_that_began(bool objectActive, bool enabled, string[] life)
    {
        var scene = new Scene();
        var obj = new GameObject("obj");
        obj.SetActive(objectActive);
        var witness = obj.AddComponent<Witness>();
        witness.Enabled = enabled;
        scene.Start();

        scene.DestroyImmediate(obj);
        // Switching things on after the removal, and running two frames, must add nothing to the
        // journal.
        obj.SetActive(true);
        witness.Enabled = true;
        Frames.Run(scene, 2);

        Assert.Equal(life, StepJournal.Of(scene).LifeOf("w"));
    }

    [Fact]
    public void A_component_removed_on_its_own_is_disabled_then_told_and_its_object_goes_on()
    {
        var scene = new Scene();
        var obj = new GameObject("obj");
        var leaving = obj.AddComponent<Witness>();
        leaving.label = "leaving";
        obj.AddComponent<Witness>().label = "staying";
        scene.Start();

        // Destroy takes effect within the next step, after Update. The leaving component therefore
        // updates once in the two steps below, and the staying one twice.
        scene.Destroy(leaving);
        scene.Step(Frames.Sixtieth);
        scene.Step(Frames.Sixtieth);

        var journal = StepJournal.Of(scene);
        Assert.Equal(["OnDisable", "OnDestroy"], journal.LifeOf("leaving").TakeLast(2));
        Assert.Equal(2, journal.LifeOf("staying").Count(s => s == "Update"));
        Assert.Equal(1, journal.LifeOf("leaving").Count(s => s == "Update"));
    }

    /// <summary>
    /// Something made in FixedUpdate starts before the same frame's Update. Something made in
    /// Update or LateUpdate starts in the next frame, before its FixedUpdate.
    /// </summary>
    [Theory]
    [InlineData("FixedUpdate", "Update")]
    [InlineData("Update", "FixedUpdate")]
    [InlineData("LateUpdate", "FixedUpdate")]
    public void Where_a_behaviour_is_made_decides_which_step_follows_its_start(string madeIn, string nextStepOfOthers)
    {
        // One fixed step a frame, so every frame reads FixedUpdate, Update, LateUpdate.
        const float step = GameClock.DefaultFixedDeltaTime;
        var scene = new Scene();
        GameObject template;
        using (Scene.DetachedScope())
        {
            template = new GameObject("made");
            template.AddComponent<Witness>().label = "made";
        }

        var maker = new GameObject("maker").AddComponent<Witness>();
        maker.label = "maker";
        // Gets the maker's own start out of the way, so that the action set next happens in the
        // middle of ordinary frames.
        Frames.Run(scene, 2, step);
        maker.actIn = madeIn;
        maker.act = m => m.Scene!.Instantiate(template);
        Frames.Run(scene, 3, step);

        var journal = StepJournal.Of(scene).Entries;
        var made = journal.IndexOf("made.Awake");
        // Awake directly behind the maker's entry shows that it runs inside the Instantiate call,
        // not later in the frame.
        Assert.Equal($"maker.{madeIn}", journal[made - 1]);
        Assert.Equal("made.OnEnable", journal[made + 1]);
        var start = journal.IndexOf("made.Start");
        // For Update the entries run maker.Update, made.Awake, made.OnEnable, maker.LateUpdate,
        // made.Start, maker.FixedUpdate, so the first maker entry after the start is FixedUpdate.
        Assert.Equal($"maker.{nextStepOfOthers}", journal.Skip(start + 1).First(e => e.StartsWith("maker.")));
        var life = StepJournal.Of(scene).LifeOf("made");
        Assert.Equal(["Awake", "OnEnable", "Start"], life.Take(3));
        Assert.Single(life, "Start");
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("OnDisable")]
    [InlineData("OnDestroy")]
    public void A_step_that_throws_is_counted_and_logged_and_its_behaviour_lives_on_like_a_sound_one(string failingStep)
    {
        var scene = new Scene();
        var bad = new GameObject("bad").AddComponent<Witness>();
        bad.label = "bad";
        bad.failIn = failingStep;
        var good = new GameObject("good").AddComponent<Witness>();
        good.label = "good";

        scene.Start();
        Frames.Run(scene, 3);
        // Off and on again gives each behaviour a second OnDisable and OnEnable, so failures there
        // are tested on a repeat as well.
        bad.Enabled = good.Enabled = false;
        bad.Enabled = good.Enabled = true;
        scene.Step(Frames.Sixtieth);
        scene.Destroy(bad.GameObject);
        scene.Destroy(good.GameObject);
        scene.Step(Frames.Sixtieth);

        var journal = StepJournal.Of(scene);
        var failures = journal.LifeOf("bad").Count(s => s == failingStep);
        // The count differs by step: Awake fails once, OnEnable twice, and Update in each of the
        // five frames.
        Assert.InRange(failures, 1, 6);
        // The journal holds a failing step too, so the number of its entries must match the
        // exceptions counted: none lost and none counted twice.
        Assert.Equal(failures, scene.ExceptionCount);
        Assert.Contains(scene.Log.Lines, l => l.Text.Contains($"{failingStep} of") && l.Text.Contains("bad fails") && l.Text.Contains("at "));
        // The sound twin went through the same calls, so equal journals show that no failure cost
        // its behaviour a later step.
        Assert.Equal(journal.LifeOf("good"), journal.LifeOf("bad"));
        Assert.Equal(s_steps.Order(), journal.LifeOf("bad").Distinct().Order());
        Assert.False(bad.GameObject.Exists());
        Assert.Empty(scene.Roots);
    }
}
