/*
 * Exercises sequences: how steps are placed on a timeline, the order in which they fire, and what
 * happens on looping, killing, destruction and misuse. Each test builds a sequence from a fresh
 * TweenWorld's Runner, advances time with Run, and compares the marks recorded by callbacks with
 * the expected names and times. A sequence is put together before time advances, because once it
 * has started it refuses further steps.
 */
using System.Numerics;
using Corvalune.Engine.Tweening;

namespace Corvalune.Engine.Tests.Tweening;

public class SequenceTests
{
    [Fact]
    public void Intervals_and_callbacks_happen_on_time_in_order()
    {
        var w = new TweenWorld();
        var seq = w.Runner.Sequence()
            .AppendInterval(0.25f).AppendCallback(w.Mark("a"))
            .AppendInterval(0.6f).AppendCallback(w.Mark("b"))
            .AppendInterval(0.25f).AppendCallback(w.Mark("c"))
            .AppendCallback(w.Mark("c2"))
            .OnComplete(w.Mark("done"));
        // 0.25 + 0.6 + 0.25 = 1.1; callbacks take no time. That puts c, c2 and done at the same
        // moment, where they must still run in the order they were added, with completion last.
        Assert.Equal(1.1f, seq.Duration, 5);
        w.Run(2f);
        Assert.Equal(["a", "b", "c", "c2", "done"], w.Order);
        w.AssertOnTime("a", 0.25f);
        w.AssertOnTime("b", 0.85f);
        w.AssertOnTime("c", 1.1f);
        w.AssertOnTime("done", 1.1f);
    }

    [Fact]
    public void Appended_moves_chain_each_from_where_the_last_one_ended()
    {
        var w = new TweenWorld();
        var node = w.Node();
        w.Runner.Sequence()
            .Append(node.TweenPosition(new Vector3(1f, 0f, 0f), 0.5f).SetEase(Ease.Linear))
            .Append(node.TweenPosition(new Vector3(1f, 2f, 0f), 0.5f).SetEase(Ease.Linear));
        w.Run(0.25f);
        TweenWorld.Near(new Vector3(0.5f, 0f, 0f), node.Position);
        w.Run(0.5f);
        TweenWorld.Near(new Vector3(1f, 1f, 0f), node.Position);
        w.Run(0.5f);
        Assert.Equal(new Vector3(1f, 2f, 0f), node.Position);
    }

    [Fact]
    public void Join_and_insert_overlap_steps_instead_of_appending()
    {
        var w = new TweenWorld();
        var node = w.Node();
        // The move runs from 0.2 to 0.7 and Join starts the scale alongside it. Insert places the
        // turn from 0.1 to 0.3 without moving the end, so the duration stays 0.7.
        var seq = w.Runner.Sequence()
            .AppendInterval(0.2f)
            .Append(node.TweenPosition(new Vector3(4f, 0f, 0f), 0.5f).OnComplete(w.Mark("move")))
            .Join(node.TweenScale(0.25f, 0.5f).SetEase(Ease.InBack).OnComplete(w.Mark("scale")))
            .Insert(0.1f, node.TweenLocalRotation(new Vector3(0f, 0f, 90f), 0.2f).OnComplete(w.Mark("turn")))
            .InsertCallback(0.3f, w.Mark("at 0.3"));
        Assert.Equal(0.7f, seq.Duration, 5);
        w.Run(1f);
        // Two pairs tie, at 0.3 and at 0.7 seconds; in both, the step added first reports first.
        Assert.Equal(["turn", "at 0.3", "move", "scale"], w.Order);
        w.AssertOnTime("turn", 0.3f);
        w.AssertOnTime("move", 0.7f);
        w.AssertOnTime("scale", 0.7f);
        Assert.Equal(new Vector3(4f, 0f, 0f), node.Position);
        Assert.Equal(new Vector3(0.25f), node.LocalScale);
    }

    [Fact]
    public void Restart_loops_run_every_step_again_each_pass_and_complete_once()
    {
        var w = new TweenWorld();
        var hand = w.Node("hand");
        int passes = 0, completes = 0;
        var seq = w.Runner.Sequence()
            .AppendCallback(() => { hand.Position = Vector3.Zero; w.Events.Add(("reset", w.Time)); })
            .AppendInterval(0.4f)
            .Append(hand.TweenPosition(new Vector3(2f, 0f, 0f), 1f))
            .AppendInterval(1.05f - 1f)
            .SetLoops(3, LoopType.Restart)
            .OnStepComplete(() => passes++)
            .OnComplete(() => completes++);
        // One pass is 0.4 + 1 + 0.05 = 1.45 seconds, and Duration covers all three passes.
        Assert.Equal(3 * 1.45f, seq.Duration, 4);
        // Stops 0.7 seconds into the second pass: the 0.4 second wait is over and the move is 0.3
        // seconds in, so X lies strictly between its ends.
        w.Run(1.45f + 0.7f);
        Assert.Equal(1, passes);
        Assert.InRange(hand.Position.X, 0.01f, 1.99f); // second pass is moving again from the start
        w.Run(3f);
        Assert.Equal((3, 1), (passes, completes));
        Assert.Equal(3, w.Events.Count(e => e.What == "reset"));
        // The third reset falls at the start of pass three, after two full passes, at about 2.9
        // seconds.
        Assert.Equal(1.45f * 2f, w.Events[2].At, 1);
        Assert.Equal(new Vector3(2f, 0f, 0f), hand.Position);
    }

    [Fact]
    public void A_long_frame_still_runs_steps_in_time_order()
    {
        var w = new TweenWorld();
        // Steps are added out of time order on purpose. By time they fall at 0.1, at 0.2 to 0.3,
        // and at 0.5.
        var seq = w.Runner.Sequence()
            .Append(w.Runner.Delay(0.5f, w.Mark("nested at 0.5")).OnComplete(w.Mark("nested done")))
            .Insert(0.2f, w.Runner.To(() => 0f, _ => { }, 1f, 0.1f).OnComplete(w.Mark("short tween done")))
            .InsertCallback(0.1f, w.Mark("at 0.1"))
            .AppendCallback(w.Mark("end"));
        // Raises the clock's cap on frame length; otherwise the one-second frame could be cut
        // short and not reach the end.
        w.Runtime.Clock.MaximumDeltaTime = 10f;
        w.Run(1f, dt: 1f);
        Assert.Equal(["at 0.1", "short tween done", "nested at 0.5", "nested done", "end"], w.Order);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void An_eased_sequence_bends_its_whole_timeline()
    {
        var w = new TweenWorld();
        w.Runner.Sequence()
            .AppendInterval(1f)
            .AppendCallback(w.Mark("end"))
            .InsertCallback(0.25f, w.Mark("quarter"))
            .SetEase(Ease.InQuad);
        w.Run(1.1f);
        w.AssertOnTime("quarter", 0.5f); // InQuad reaches a quarter of the way at half time
        w.AssertOnTime("end", 1f);
    }

    [Fact]
    public void Killed_sequences_skip_the_rest_or_complete_every_remaining_step()
    {
        // The kill comes at 0.5 seconds, after "first" and before "second" at 1.25. Completing
        // runs what is left, including OnComplete, but does not repeat "first".
        foreach (var complete in new[] { false, true })
        {
            var w = new TweenWorld();
            var seq = w.Runner.Sequence()
                .AppendInterval(0.25f).AppendCallback(w.Mark("first"))
                .AppendInterval(1f).AppendCallback(w.Mark("second"))
                .OnComplete(w.Mark("done"));
            w.Run(0.5f);
            seq.Kill(complete);
            w.Run(2f);
            Assert.Equal(complete ? new[] { "first", "second", "done" } : new[] { "first" }, w.Order);
        }
    }

    [Fact]
    public void A_callback_may_kill_its_own_sequence()
    {
        var w = new TweenWorld();
        // Declared before it is assigned so the callback can capture it. Callbacks run only when
        // time advances, by which point it is set.
        Sequence? seq = null;
        seq = w.Runner.Sequence()
            .AppendCallback(w.Mark("a"))
            .AppendCallback(() => seq!.Kill())
            .AppendCallback(w.Mark("never"));
        w.Run(0.1f);
        Assert.Equal(["a"], w.Order);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_destroyed_target_is_left_alone_and_the_sequence_keeps_its_timing()
    {
        var w = new TweenWorld();
        var fish = w.Node("fish");
        var model = w.Scene.CreateNode("model");
        model.SetParent(fish);
        w.Runner.Sequence()
            .Append(fish.TweenPosition(new Vector3(5f, 0f, 0f), 1f))
            .Join(model.TweenLocalRotation(new Vector3(0f, 180f, 0f), 1f))
            .AppendCallback(w.Mark("after move"))
            .AppendInterval(0.5f)
            .AppendCallback(w.Mark("end"));
        w.Run(0.3f);
        // Destruction comes 0.1 seconds later, at about 0.4. With the default OutQuad the fish has
        // then covered 1 - 0.6^2 = 0.64 of the way, near X = 3.2, well short of 5.
        w.Runtime.Destroy(fish, 0.1f);
        w.Run(2f);
        Assert.Equal(["after move", "end"], w.Order);
        // The move would have ended at 1 second, and the callbacks after it keep that time
        // although the target is gone.
        w.AssertOnTime("after move", 1f);
        w.AssertOnTime("end", 1.5f);
        Assert.True(fish.IsDestroyed);
        Assert.InRange(fish.Position.X, 0.1f, 4f); // frozen where it was destroyed
        Assert.Empty(w.LogSink.Errors);
    }

    [Fact]
    public void A_tween_nests_in_one_sequence_only_and_before_it_starts()
    {
        var w = new TweenWorld();
        float v = 0f;
        var tween = w.Runner.To(() => v, x => v = x, 1f, 1f);
        var first = w.Runner.Sequence().Append(tween);
        Assert.Throws<InvalidOperationException>(() => w.Runner.Sequence().Append(tween));
        // An endless step would give the sequence no end, so it is refused. The tween was already
        // created by then and goes on running by itself.
        Assert.Throws<ArgumentException>(() => w.Runner.Sequence().Append(w.Runner.To(() => v, x => v = x, 1f, 1f).SetLoops(-1)));
        Assert.Throws<ArgumentException>(() => first.Append(first));
        var running = w.Runner.To(() => v, x => v = x, 1f, 1f);
        w.Run(0.1f);
        // The nested tween is not counted apart from its sequence, and the empty sequences left by
        // the refused calls are already finished.
        Assert.Equal(3, w.Runner.ActiveCount); // first, running and the endless tween that was refused
        Assert.Throws<InvalidOperationException>(() => w.Runner.Sequence().Append(running));
        Assert.Throws<InvalidOperationException>(() => first.AppendInterval(1f));
    }
}
