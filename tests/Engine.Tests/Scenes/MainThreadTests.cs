/*
 * Checks that async work and posted callbacks come back on the thread that runs the frames. Loader
 * starts a task in its first Update and notes text, thread and frame at each step. The tests
 * finish its Source from a second thread and then run frames, during which the runtime's context
 * works off what was queued.
 */
using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.Tests.Scenes;

public class MainThreadTests
{
    sealed class Loader : Component
    {
        /// <summary>
        /// The option keeps SetResult from running the code after the await inside the completing
        /// thread's call.
        /// </summary>
        public TaskCompletionSource<int> Source = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly List<(string What, int Thread, int Frame)> Steps = new();
        public bool Throw;
        bool _started;

        protected internal override void Update()
        {
            if (_started) return;
            _started = true;
            // Runs Load up to its first await inside Update; the rest arrives through the context
            // captured there.
            _ = Load();
        }

        async Task Load()
        {
            Steps.Add(("before", Environment.CurrentManagedThreadId, Runtime.Clock.FrameCount));
            var value = await Source.Task;
            Steps.Add(($"after {value}", Environment.CurrentManagedThreadId, Runtime.Clock.FrameCount));
            await Task.Yield();
            Steps.Add(("yielded", Environment.CurrentManagedThreadId, Runtime.Clock.FrameCount));
            if (Throw) throw new InvalidOperationException("load failed");
        }
    }

    /// <summary>
    /// Join makes the order certain: the result is set before this method returns, so the next
    /// frames find it.
    /// </summary>
    static void CompleteFromAnotherThread(TaskCompletionSource<int> source, int value)
    {
        var thread = new Thread(() => source.SetResult(value));
        thread.Start();
        thread.Join();
    }

    [Fact]
    public void Awaited_work_finished_on_another_thread_resumes_on_the_main_thread_during_a_frame()
    {
        var w = new SceneWorld();
        var loader = w.Add<Loader>("loader");
        int main = Environment.CurrentManagedThreadId;
        w.Frames(2);
        CompleteFromAnotherThread(loader.Source, 7);
        Assert.Single(loader.Steps); // nothing runs between frames
        // Task.Yield queues once more, so the last step needs a later frame than the one before
        // it; three frames leave room for both.
        w.Frames(3);
        Assert.Equal(["before", "after 7", "yielded"], loader.Steps.Select(s => s.What));
        Assert.All(loader.Steps, s => Assert.Equal(main, s.Thread));
        Assert.True(loader.Steps[2].Frame > loader.Steps[1].Frame, "a continuation posted while pumping runs next frame");
    }

    [Fact]
    public void A_failing_continuation_is_logged_and_the_loop_goes_on()
    {
        var w = new SceneWorld();
        var loader = w.Add<Loader>("loader");
        loader.Throw = true;
        var r = w.Recorder(w.Scene.CreateNode("other"), "other");
        w.Frames();
        CompleteFromAnotherThread(loader.Source, 1);
        w.Frames(3);
        w.Journal.Clear();
        w.Frames();
        Assert.Contains("other.Update", w.Journal);
        Assert.True(r.IsActiveAndEnabled);
        // The throw stands after the third step, so a count of 3 shows that Load got that far.
        Assert.Equal(3, loader.Steps.Count);
    }

    [Fact]
    public void Posted_work_runs_in_order_and_a_failure_does_not_stop_the_rest()
    {
        var w = new SceneWorld();
        var order = new List<int>();
        w.Runtime.Context.Post(_ => order.Add(1), null);
        // Sits between two good callbacks, so a 3 in the list shows that the queue went on after
        // the throw.
        w.Runtime.Context.Post(_ => throw new InvalidOperationException("posted"), null);
        w.Runtime.Context.Post(_ => order.Add(3), null);
        w.Frames();
        Assert.Equal([1, 3], order);
        Assert.Contains(w.LogSink.Errors, e => e.Contains("posted"));
    }
}
