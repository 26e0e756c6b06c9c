/*
 * Fixes the order in which the runtime calls component hooks: within a frame, across activation
 * changes, at destruction and for components added while a frame runs. Recorder components write
 * to the world's journal, and Take empties it between phases, so an assertion sees just the lines
 * since the previous Take.
 */
using Corvalune.Engine.Scenes;
using Corvalune.Engine.Tweening;

namespace Corvalune.Engine.Tests.Scenes;

public class LifecycleTests
{
    [Fact]
    public void First_frame_runs_awake_enable_start_then_fixed_update_late_in_that_order()
    {
        var w = new SceneWorld();
        var node = w.Scene.CreateNode("a");
        w.Recorder(node, "a");
        Assert.Equal(["a.Awake", "a.OnEnable"], w.Take());
        w.Runtime.Tick(0.02f);
        Assert.Equal(["a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], w.Take());
        w.Runtime.Tick(0.01f);
        Assert.Equal(["a.Update", "a.LateUpdate"], w.Take()); // half a fixed step: no FixedUpdate yet
        // In total 0.02 + 0.01 + 0.05 = 0.08 s have passed, four fixed steps of 0.02. One has run,
        // so three catch up before the single Update.
        w.Runtime.Tick(0.05f);
        Assert.Equal(["a.FixedUpdate", "a.FixedUpdate", "a.FixedUpdate", "a.Update", "a.LateUpdate"], w.Take());
    }

    [Fact]
    public void Each_frame_runs_updates_then_routines_then_tweens_then_late_updates()
    {
        var w = new SceneWorld();
        var node = w.Scene.CreateNode("a");
        var r = w.Recorder(node, "a");
        // Uses up Start, so the frame checked later holds only per-frame work.
        w.Frames();
        r.StartCoroutine(Routine(w.Journal));
        TweenRunner.Of(w.Runtime).Delay(0f, () => w.Journal.Add("tween"));
        // Cleared after both registrations: the routine has already run to its first yield, and a
        // zero delay that fired at once would lose its tween line here and fail the test.
        w.Take();
        w.Frames();
        Assert.Equal(["a.FixedUpdate", "a.Update", "routine", "tween", "a.LateUpdate"], w.Take());

        static System.Collections.IEnumerator Routine(List<string> journal)
        {
            yield return null;
            journal.Add("routine");
        }
    }

    [Fact]
    public void Inactive_nodes_wake_when_first_activated_and_start_once()
    {
        var w = new SceneWorld();
        var node = w.Scene.CreateNode("a");
        node.SetActive(false);
        w.Recorder(node, "a").RecordFrames = false;
        w.Frames(3);
        Assert.Empty(w.Take());
        node.SetActive(true);
        w.Frames();
        // Switching off and on brings OnDisable and OnEnable but no second Awake or Start.
        node.SetActive(false);
        node.SetActive(true);
        w.Frames();
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.OnDisable", "a.OnEnable"], w.Take());
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_subtree_and_a_disabled_component_stops_updating()
    {
        var w = new SceneWorld();
        var parent = w.Scene.CreateNode("p");
        var child = new Node("c");
        child.SetParent(parent);
        w.Recorder(child, "c");
        var own = w.Recorder(parent, "p");
        w.Frames();
        w.Take();
        parent.SetActive(false);
        // The child's recorder was added first, yet the parent's line leads: the order follows the
        // tree.
        Assert.Equal(["p.OnDisable", "c.OnDisable"], w.Take());
        Assert.False(child.ActiveInHierarchy);
        w.Frames();
        Assert.Empty(w.Take());
        parent.SetActive(true);
        // Disabling one component leaves its node active, so the child below keeps updating.
        own.Enabled = false;
        w.Take();
        w.Frames();
        Assert.Equal(["c.FixedUpdate", "c.Update", "c.LateUpdate"], w.Take());
    }

    [Fact]
    public void Destroying_runs_disable_then_destroy_children_first_and_only_once()
    {
        var w = new SceneWorld();
        var parent = w.Scene.CreateNode("p");
        var child = new Node("c");
        child.SetParent(parent);
        w.Recorder(parent, "p").RecordFrames = false;
        w.Recorder(child, "c").RecordFrames = false;
        w.Frames();
        w.Take();
        w.Runtime.Destroy(parent);
        w.Runtime.Destroy(parent);
        Assert.Empty(w.Take()); // at the end of the frame, not in the call
        // The second frame would show a repeat caused by the doubled request.
        w.Frames(2);
        var lines = w.Take();
        Assert.Equal(4, lines.Length);
        Assert.All(lines.Take(2), l => Assert.EndsWith("OnDisable", l));
        Assert.Equal(["c.OnDestroy", "p.OnDestroy"], lines.Skip(2));
        Assert.True(parent.IsDestroyed && child.IsDestroyed);
        Assert.DoesNotContain(parent, w.Scene.RootNodes);
    }

    [Fact]
    public void A_component_added_mid_frame_starts_before_its_first_update()
    {
        var w = new SceneWorld();
        var spawner = w.Add<Spawner>("spawner");
        spawner.Journal = w.Journal;
        // Frame one spawns the Recorder during Update, which wakes and enables it. A single Update
        // line from two frames shows that its updates begin in frame two. FixedUpdate lines are
        // filtered out because their number depends on the frame length.
        w.Frames(2);
        Assert.Equal(["s.Awake", "s.OnEnable", "s.Start", "s.Update", "s.LateUpdate"],
            w.Take().Where(l => !l.EndsWith("FixedUpdate")));
    }

    sealed class Spawner : Component
    {
        public List<string> Journal = new();
        bool _done;

        protected internal override void Update()
        {
            if (_done) return;
            _done = true;
            Node.AddComponent(new Recorder { Label = "s", Journal = Journal });
        }
    }
}
