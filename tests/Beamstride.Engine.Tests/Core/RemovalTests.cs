/*
 * Checks when destroyed objects and components really go and what remains of them. Scene.Destroy
 * only marks its target; the removal, with OnDisable and OnDestroy, happens within a Step, so the
 * tests step the scene before they look. Exists() is the question asked throughout: it is false
 * for null and for a removed object that is still referenced.
 */
using Beamstride.Engine.Core;

namespace Beamstride.Engine.Tests.Core;

public class RemovalTests
{
    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_the_object_is_alive_until_then()
    {
        var scene = new Scene();
        var victim = new GameObject("victim");
        var probe = victim.AddComponent<Probe>();
        // Starts as null so that a callback that never ran fails Assert.True as surely as a false
        // result.
        bool? existedAfterDestroyCall = null;
        var killer = new GameObject("killer").AddComponent<Probe>();
        killer.onUpdate = _ =>
        {
            if (victim.Exists())
            {
                scene.Destroy(victim);
                existedAfterDestroyCall = victim.Exists() && probe.Exists();
            }
        };

        scene.Step(Frames.Sixtieth);

        Assert.True(existedAfterDestroyCall);
        Assert.False(victim.Exists());
        Assert.False(probe.Exists());
        // A removed component that was enabled is disabled first and destroyed last.
        Assert.Equal(new[] { "probe.OnDisable", "probe.OnDestroy" }, probe.journal.TakeLast(2));
        Assert.DoesNotContain(victim, scene.Roots);
    }

    [Fact]
    public void Removing_a_parent_removes_its_subtree_and_runs_every_on_destroy()
    {
        var scene = new Scene();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        var grandchild = new GameObject("grandchild");
        child.Transform.SetParent(parent.Transform);
        grandchild.Transform.SetParent(child.Transform);
        // One probe on each level shows that the removal reaches the grandchild and not just
        // direct children.
        var probes = new[] { parent, child, grandchild }.Select(o => o.AddComponent<Probe>()).ToArray();
        scene.Step(Frames.Sixtieth);

        scene.Destroy(parent);
        scene.Step(Frames.Sixtieth);

        Assert.All(probes, p => Assert.Contains("probe.OnDestroy", p.journal));
        Assert.False(grandchild.Exists());
        Assert.Equal(0, scene.CountObjects());
    }

    [Fact]
    public void Delayed_removal_follows_game_time()
    {
        var scene = new Scene();
        var obj = new GameObject("timed");
        scene.Start();
        scene.Destroy(obj, 0.5f);

        // 29 frames are about 0.483 s, just short of the 0.5 s delay. The 120 paused frames add
        // nothing, and one more frame at normal scale completes the time.
        Frames.Run(scene, 29);
        Assert.True(obj.Exists());

        scene.Clock.TimeScale = 0f;
        Frames.Run(scene, 120);
        Assert.True(obj.Exists());

        scene.Clock.TimeScale = 1f;
        Frames.Run(scene, 1);
        Assert.False(obj.Exists());
    }

    [Fact]
    public void Absent_rule_covers_never_set_and_removed_references()
    {
        GameObject? never = null;
        // Callable on a null reference without throwing, so callers need no null check of their
        // own.
        Assert.False(never.Exists());

        var scene = new Scene();
        var component = new GameObject().AddComponent<Probe>();
        Assert.True(component.Exists());
        // Removing a component leaves its object alive, and GetComponent no longer finds it.
        scene.Destroy(component);
        scene.Step(Frames.Sixtieth);
        Assert.False(component.Exists());
        Assert.True(component.GameObject.Exists());
        Assert.Null(component.GameObject.GetComponent<Probe>());
    }

    [Fact]
    public void Destroying_twice_or_destroying_a_removed_object_is_harmless()
    {
        var scene = new Scene();
        var obj = new GameObject();
        var probe = obj.AddComponent<Probe>();
        scene.Destroy(obj);
        scene.Destroy(obj);
        scene.Step(Frames.Sixtieth);
        // The first two calls fall into one frame and the third comes after the removal; together
        // they may run OnDestroy only once.
        scene.Destroy(obj);
        scene.Step(Frames.Sixtieth);
        Assert.Single(probe.journal, "probe.OnDestroy");
        Assert.Equal(0, scene.ExceptionCount);
    }

    [Fact]
    public void Instance_ids_are_unique_and_never_reused()
    {
        var scene = new Scene();
        var seen = new HashSet<int>();
        for (var i = 0; i < 100; i++)
        {
            var obj = new GameObject();
            Assert.True(seen.Add(obj.InstanceId));
            // Objects and transforms draw from one set of ids. Removing the object in each round
            // would expose an id being handed out again.
            Assert.True(seen.Add(obj.Transform.InstanceId));
            scene.Destroy(obj);
            scene.Step(Frames.Sixtieth);
        }
    }
}
