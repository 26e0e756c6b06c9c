/*
 * Checks that an exception in a component hook or a coroutine is logged and does not stop the rest
 * of the frame. Faulty throws from the hook that Where names, and the shared journal or a tick
 * counter shows what kept running.
 */
using System.Collections;
using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.Tests.Scenes;

public class FrameErrorTests
{
    sealed class Faulty : Component
    {
        public string Where = "";

        void Fail(string what)
        {
            if (Where == what) throw new InvalidOperationException($"{what} failed");
        }

        protected internal override void Awake() => Fail("Awake");
        protected internal override void Start() => Fail("Start");
        protected internal override void FixedUpdate() => Fail("FixedUpdate");
        protected internal override void Update() => Fail("Update");
        protected internal override void LateUpdate() => Fail("LateUpdate");
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("Start")]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    public void An_error_in_a_component_is_logged_and_every_other_component_still_runs(string where)
    {
        var w = new SceneWorld();
        var before = w.Recorder(w.Scene.CreateNode("before"), "before");
        // Where is set before AddComponent because Awake runs inside that call. The call still
        // returns the component, so the exception does not reach the caller.
        var faulty = w.Scene.CreateNode("faulty").AddComponent(new Faulty { Where = where });
        w.Recorder(w.Scene.CreateNode("after"), "after");
        w.Frames(3);
        foreach (var label in new[] { "before", "after" })
        foreach (var kind in new[] { "Start", "FixedUpdate", "Update", "LateUpdate" })
            Assert.Contains($"{label}.{kind}", w.Journal);
        Assert.Contains(w.LogSink.Errors, e => e.Contains($"{where} failed") && e.Contains("faulty"));
        // Awake can fail once, Update in each of the three frames, so only a lower bound is
        // checked.
        Assert.True(w.Runtime.FrameErrors >= 1);
        Assert.True(before.IsActiveAndEnabled);
        Assert.NotNull(faulty);
    }

    [Fact]
    public void A_failing_routine_ends_with_a_log_line_and_other_routines_go_on()
    {
        var w = new SceneWorld();
        var host = w.Scene.CreateNode("h").AddComponent(new Faulty());
        int ticks = 0;
        var bad = host.StartCoroutine(Bad());
        host.StartCoroutine(Good());
        w.Frames(5);
        Assert.False(bad.IsRunning);
        // One tick inside StartCoroutine plus one in each of five frames gives 6. Bad also takes
        // its first step in the call, then throws in the first frame.
        Assert.Equal(6, ticks);
        Assert.Contains(w.LogSink.Errors, e => e.Contains("routine failed"));

        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("routine failed");
        }

        IEnumerator Good()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }
}
