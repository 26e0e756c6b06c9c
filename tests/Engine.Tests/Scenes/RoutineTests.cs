/*
 * Checks when coroutines advance, on yield return null, timed waits, nested enumerators and
 * conditions, and what ends them. Each test starts routines, runs a set number of virtual frames
 * and compares the journal, a time or a counter. The first step runs inside StartCoroutine, so a
 * routine that ticks forever counts one more than the frames it lived through.
 */
using System.Collections;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.Tasks;

namespace Corvalune.Engine.Tests.Scenes;

public class RoutineTests
{
    sealed class Host : Component { }

    static IEnumerator Frames(List<string> log, SceneWorld w)
    {
        log.Add($"step {w.Runtime.Clock.FrameCount}");
        yield return null;
        log.Add($"step {w.Runtime.Clock.FrameCount}");
        yield return null;
        log.Add($"step {w.Runtime.Clock.FrameCount}");
    }

    [Fact]
    public void Yield_null_resumes_once_per_frame_and_the_first_step_runs_in_the_call()
    {
        var w = new SceneWorld();
        var host = w.Add<Host>("h");
        var co = host.StartCoroutine(Frames(w.Journal, w));
        Assert.Equal(["step 0"], w.Journal);
        w.Frames(5);
        // The call and the first frame both see FrameCount 0, the second frame sees 1, and the
        // other three have nothing left to resume.
        Assert.Equal(["step 0", "step 0", "step 1"], w.Journal);
        Assert.False(co.IsRunning);
    }

    [Theory]
    [InlineData(0.5f, 1f / 60f)]
    [InlineData(0.25f, 0.02f)]
    [InlineData(1f, 0.1f)]
    public void Wait_for_seconds_resumes_on_the_first_frame_that_reaches_the_time(float seconds, float dt)
    {
        var w = new SceneWorld();
        var host = w.Add<Host>("h");
        w.Runtime.Run(2, dt);
        float started = w.Time;
        // Stays -1 if the wait never ends, which puts the difference outside the range below.
        float resumed = -1f;
        host.StartCoroutine(Wait());
        // For 0.25 s at 0.02 this gives 12 + 5 = 17 frames; the 13th reaches 0.26, within 0.2499
        // to 0.2699.
        w.Runtime.Run((int)(seconds / dt) + 5, dt);
        Assert.InRange(resumed - started, seconds - 1e-4f, seconds + dt - 1e-4f);

        IEnumerator Wait()
        {
            yield return new WaitForSeconds(seconds);
            resumed = w.Time;
        }
    }

    [Fact]
    public void Nested_routines_and_wait_until_run_in_sequence()
    {
        var w = new SceneWorld();
        var host = w.Add<Host>("h");
        bool gate = false;
        host.StartCoroutine(Outer());
        w.Frames(3);
        Assert.Equal(["outer", "inner 1", "inner 2"], w.Journal);
        gate = true;
        w.Frames(2);
        Assert.Equal(["outer", "inner 1", "inner 2", "gate open"], w.Journal);

        IEnumerator Outer()
        {
            w.Journal.Add("outer");
            // Yields the bare enumerator: Outer goes on only when Inner has run to its end, with
            // no StartCoroutine for it.
            yield return Inner();
            yield return new WaitUntil(() => gate);
            w.Journal.Add("gate open");
        }

        IEnumerator Inner()
        {
            w.Journal.Add("inner 1");
            yield return null;
            w.Journal.Add("inner 2");
        }
    }

    [Fact]
    public void A_routine_stops_when_its_owner_is_disabled_or_stopped()
    {
        var w = new SceneWorld();
        var a = w.Add<Host>("a");
        var b = w.Add<Host>("b");
        int ticksA = 0, ticksB = 0;
        a.StartCoroutine(Forever(() => ticksA++));
        var cb = b.StartCoroutine(Forever(() => ticksB++));
        w.Frames(2);
        a.Node.SetActive(false);
        w.Runtime.Coroutines.Stop(cb);
        w.Frames(3);
        // Activating the node again does not revive the routine: both counters stay at 3, one from
        // the call and two from the frames.
        a.Node.SetActive(true);
        w.Frames(3);
        Assert.Equal((3, 3), (ticksA, ticksB));

        static IEnumerator Forever(Action tick)
        {
            while (true)
            {
                tick();
                yield return null;
            }
        }
    }
}
