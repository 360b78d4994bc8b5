/*
 * Checks the order in which a scene runs component steps (Awake, OnEnable, Start, FixedUpdate,
 * Update) and how systems join a running frame. Each test creates a Scene first, because a
 * GameObject built without naming a scene joins the current one. Probe components then write their
 * steps into a journal while the test drives the scene with Start, Step or Frames.Run, and the
 * assertions read positions and counts from that journal. Stepping a scene that was not started
 * explicitly starts it, so several tests never call Start.
 */
using Beamstride.Engine.Core;

namespace Beamstride.Engine.Tests.Core;

public class LifecycleTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(42)]
    public void Every_awake_of_a_shuffled_wave_runs_before_any_start(int seed)
    {
        var scene = new Scene(new SceneOptions { LifecycleShuffleSeed = seed });
        var journal = new List<string>();
        // Journal and label are set after AddComponent, which works only because components added
        // before the scene starts do not wake until scene.Start(). If they woke earlier, Awake
        // would go to each probe's own list and the count of 12 below would fail.
        for (var i = 0; i < 12; i++)
        {
            var probe = new GameObject($"o{i}").AddComponent<Probe>();
            probe.journal = journal;
            probe.label = $"p{i}";
        }

        scene.Start();

        // The last Awake is compared with the first Start, so a single Start slipping in between
        // two Awakes fails the test. The two counts rule out a pass caused by missing entries, for
        // which the index would be -1.
        var lastAwake = journal.FindLastIndex(e => e.EndsWith(".Awake"));
        var firstStart = journal.FindIndex(e => e.EndsWith(".Start"));
        Assert.Equal(12, journal.Count(e => e.EndsWith(".Awake")));
        Assert.Equal(12, journal.Count(e => e.EndsWith(".Start")));
        Assert.True(lastAwake < firstStart, string.Join(", ", journal));
    }

    [Fact]
    public void Shuffled_waves_really_change_the_order()
    {
        string Order(int seed)
        {
            var scene = new Scene(new SceneOptions { LifecycleShuffleSeed = seed });
            var journal = new List<string>();
            for (var i = 0; i < 8; i++)
            {
                var probe = new GameObject().AddComponent<Probe>();
                probe.journal = journal;
                probe.label = i.ToString();
            }

            scene.Start();
            return string.Join(",", journal.Where(e => e.EndsWith(".Awake")));
        }

        // Six seeds each give one string of Awake entries, such as "3.Awake,0.Awake,...". Two
        // different strings are enough; some seeds may share an order without failing the test.
        var orders = Enumerable.Range(1, 6).Select(Order).Distinct().Count();
        Assert.True(orders > 1);
    }

    [Fact]
    public void An_object_created_during_play_wakes_inside_instantiate_and_starts_before_its_first_update()
    {
        var scene = new Scene();
        var template = CreateTemplate(scene);
        scene.Start();
        Frames.Run(scene, 2);

        // The clone takes the template's label "t" but writes to a journal of its own, so the list
        // holds exactly the clone's steps. Awake and OnEnable are there before Instantiate
        // returns; Start waits for the next Step and so lands at index 2.
        var clone = scene.Instantiate(template);
        var probe = clone.GetComponent<Probe>()!;
        Assert.Equal(new[] { "t.Awake", "t.OnEnable" }, probe.journal);

        scene.Step(Frames.Sixtieth);
        Assert.Equal("t.Start", probe.journal[2]);
        Assert.Contains("t.Update", probe.journal);
        Assert.True(probe.journal.IndexOf("t.Start") < probe.journal.IndexOf("t.Update"));
        // A single frame need not contain a fixed step. If it does, its index must lie after
        // Start, for example 2 < 3. If not, IndexOf gives -1, Math.Max turns that into 0, the
        // comparison fails and the second half lets the test pass.
        Assert.True(probe.journal.IndexOf("t.Start") < Math.Max(0, probe.journal.IndexOf("t.FixedUpdate")) || !probe.journal.Contains("t.FixedUpdate"));
    }

    [Fact]
    public void An_object_created_during_update_starts_before_its_first_fixed_update()
    {
        var scene = new Scene();
        var template = CreateTemplate(scene);
        Probe? spawned = null;
        var spawner = new GameObject("spawner").AddComponent<Probe>();
        spawner.onUpdate = p =>
        {
            // The callback runs in each of the five frames, so the null check keeps it to one
            // clone.
            if (spawned is null)
            {
                spawned = p.Scene!.Instantiate(template).GetComponent<Probe>();
            }
        };
        Frames.Run(scene, 5);

        var journal = spawned!.journal;
        // A missing FixedUpdate would give index -1 and fail the comparison, so the five frames
        // must include at least one fixed step for the clone.
        Assert.True(journal.IndexOf("t.Start") < journal.IndexOf("t.FixedUpdate"), string.Join(", ", journal));
    }

    [Fact]
    public void An_inactive_object_wakes_and_starts_on_its_first_activation()
    {
        var scene = new Scene();
        var obj = new GameObject("sleeper");
        var probe = obj.AddComponent<Probe>();
        // Deactivating before the start withholds even Awake, which is why the journal is still
        // empty after three frames.
        obj.SetActive(false);
        scene.Start();
        Frames.Run(scene, 3);
        Assert.Empty(probe.journal);

        obj.SetActive(true);
        Assert.Equal(new[] { "probe.Awake", "probe.OnEnable" }, probe.journal);
        scene.Step(Frames.Sixtieth);
        Assert.Equal("probe.Start", probe.journal[2]);

        // Switching off and on again repeats OnDisable and OnEnable, but Awake and Start belong to
        // the first activation and must each stay at one entry.
        obj.SetActive(false);
        obj.SetActive(true);
        Frames.Run(scene, 2);
        Assert.Single(probe.journal, "probe.Awake");
        Assert.Single(probe.journal, "probe.Start");
    }

    [Fact]
    public void A_child_of_an_inactive_parent_does_not_run_until_the_parent_is_active()
    {
        var scene = new Scene();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        var probe = child.AddComponent<Probe>();
        parent.SetActive(false);
        Frames.Run(scene, 2);
        Assert.Empty(probe.journal);
        // The child was never switched off itself; it counts as inactive only because
        // ActiveInHierarchy takes its parent into account.
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        scene.Step(Frames.Sixtieth);
        Assert.Contains("probe.Update", probe.journal);
    }

    [Fact]
    public void Disabled_behaviour_is_awake_but_neither_starts_nor_updates()
    {
        var scene = new Scene();
        var probe = new GameObject().AddComponent<Probe>();
        probe.Enabled = false;
        Frames.Run(scene, 3);
        // Enabled differs from SetActive here: a disabled component on an active object still gets
        // Awake, but no OnEnable, Start or updates until it is enabled.
        Assert.Equal(new[] { "probe.Awake" }, probe.journal);

        probe.Enabled = true;
        scene.Step(Frames.Sixtieth);
        Assert.Equal(new[] { "probe.Awake", "probe.OnEnable", "probe.Start" }, probe.journal.Take(3));
    }

    [Fact]
    public void Time_scale_zero_means_no_fixed_update_and_fixed_steps_follow_game_time()
    {
        var scene = new Scene();
        var probe = new GameObject().AddComponent<Probe>();
        Frames.Run(scene, 60);
        // 60 frames of 1/60 s make 1 s of game time, and 50 fixed steps in it mean one step per
        // 0.02 s.
        Assert.Equal(50, probe.journal.Count(e => e == "probe.FixedUpdate"));

        scene.Clock.TimeScale = 0f;
        probe.journal.Clear();
        Frames.Run(scene, 60);
        Assert.DoesNotContain("probe.FixedUpdate", probe.journal);
        // Update follows rendered frames rather than game time, so it still runs 60 times while
        // the clock stands still.
        Assert.Equal(60, probe.journal.Count(e => e == "probe.Update"));

        scene.Clock.TimeScale = 2f;
        probe.journal.Clear();
        Frames.Run(scene, 30);
        // 30 frames are 0.5 s of real time, doubled by the scale to 1 s of game time, hence 50
        // steps again.
        Assert.Equal(50, probe.journal.Count(e => e == "probe.FixedUpdate"));
    }

    [Fact]
    public void A_throwing_component_is_counted_and_the_frame_goes_on()
    {
        var scene = new Scene();
        var bad = new GameObject("bad").AddComponent<Probe>();
        bad.onUpdate = _ => throw new InvalidOperationException("boom");
        var good = new GameObject("good").AddComponent<Probe>();
        Frames.Run(scene, 3);
        // The faulty callback throws once in each of three frames. The other probe's three updates
        // show that an exception ends neither the frame nor the component's later updates.
        Assert.Equal(3, scene.ExceptionCount);
        Assert.Equal(3, good.journal.Count(e => e == "probe.Update"));
        Assert.Contains(scene.Log.Lines, l => l.Text.Contains("boom") && l.Text.Contains("at "));
    }

    /// <summary>
    /// Registers a builder for a Probe labelled "t" and loads it at once, which runs the builder.
    /// The loaded template stays outside the scene, so it takes no lifecycle steps itself; only
    /// clones made with Instantiate do.
    /// </summary>
    private static GameObject CreateTemplate(Scene scene)
    {
        scene.Resources.RegisterTemplate("Prefabs/Test", () =>
        {
            var root = new GameObject("T");
            root.AddComponent<Probe>().label = "t";
            return root;
        });
        return scene.Resources.Load<GameObject>("Prefabs/Test")!;
    }
}

/// <summary>
/// Covers a system that is added while the scene is going through its systems.
/// </summary>
public class SceneSystemTests
{
    private sealed class Spawner(Scene scene) : IUpdateSystem
    {
        public int Runs;

        public void Update()
        {
            Runs++;
            // The first run creates the Counter in the middle of the Update pass; later runs get
            // the same instance back, so its totals build up.
            scene.GetOrAddSystem(static _ => new Counter());
        }
    }

    private sealed class Counter : IUpdateSystem, ILateUpdateSystem
    {
        public int Updates;
        public int LateUpdates;

        public int Order => -1;

        public void Update() => Updates++;

        public void LateUpdate() => LateUpdates++;
    }

    [Fact]
    public void A_system_created_inside_another_systems_pass_joins_without_breaking_the_frame()
    {
        var scene = new Scene();
        var spawner = scene.AddSystem(new Spawner(scene));
        Frames.Run(scene, 3);

        var counter = scene.GetSystem<Counter>()!;
        Assert.Equal(0, scene.ExceptionCount);
        Assert.Equal(3, spawner.Runs);
        // Over three frames the counter misses the Update pass that created it (2 updates) but
        // takes part in LateUpdate of that same frame (3 late updates).
        Assert.Equal(2, counter.Updates);
        Assert.Equal(3, counter.LateUpdates);
    }
}
