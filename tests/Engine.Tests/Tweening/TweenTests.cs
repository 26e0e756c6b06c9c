/*
 * Tests single tweens from creation to completion: values over time, delays, loops, pausing,
 * killing, update modes and error handling. Each test makes a fresh TweenWorld, starts tweens from
 * its Runner or from a node or renderer, and advances time with Run. Getter and setter lambdas
 * over local variables stand in for animated properties, and counters or marks record the
 * callbacks. Where a value is checked mid-way, Linear is usually set so that the fraction of time
 * equals the fraction of the change.
 */
using System.Numerics;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.Tweening;

namespace Corvalune.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// The 2 second case runs past the one-second tween and must hold the end value rather than
    /// extrapolate to 20.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(2f, 10f)]
    public void Linear_float_tween_follows_the_virtual_clock(float seconds, float expected)
    {
        var w = new TweenWorld();
        float value = 0f;
        w.Runner.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear);
        w.Run(seconds);
        Assert.Equal(expected, value, 3);
    }

    [Fact]
    public void A_tween_uses_the_default_ease_and_lands_exactly_on_its_end()
    {
        var w = new TweenWorld();
        var node = w.Node();
        var tween = node.TweenPosition(new Vector3(2f, 4f, 0f), 1f);
        Assert.Equal(Easing.Default, tween.Ease);
        w.Run(0.5f);
        // OutQuad has covered 0.75 of the way at half time, hence (1.5, 3). Changing the default
        // ease breaks this check.
        TweenWorld.Near(new Vector3(1.5f, 3f, 0f), node.Position);
        w.Run(0.6f);
        // Exact comparison: the last step has to write the end value itself, even though the run
        // overshoots the duration by 0.1 seconds.
        Assert.Equal(new Vector3(2f, 4f, 0f), node.Position);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        Assert.Equal(0, w.Runner.ActiveCount);
    }

    [Fact]
    public void Start_value_is_read_when_the_tween_begins_after_its_delay()
    {
        var w = new TweenWorld();
        var node = w.Node();
        node.TweenLocalPosition(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        w.Run(0.25f);
        Assert.Equal(Vector3.Zero, node.LocalPosition);
        node.LocalPosition = new Vector3(6f, 0f, 0f); // moved by someone else during the delay
        w.Run(0.75f);
        // One second has passed, half of it delay, so the tween is halfway from 6 to 10. A start
        // value read at creation would give 5.
        Assert.Equal(8f, node.LocalPosition.X, 3);
    }

    [Fact]
    public void Axis_tweens_leave_the_other_axes_to_other_code()
    {
        var w = new TweenWorld();
        var node = w.Node();
        node.TweenPositionY(3f, 1f);
        node.TweenPositionX(-2f, 1f);
        w.Run(0.5f);
        // Written while both axis tweens are running. Z survives only if each of them changes its
        // own component and keeps the rest of the current position.
        node.Position = node.Position with { Z = 7f };
        w.Run(0.6f);
        Assert.Equal(new Vector3(-2f, 3f, 7f), node.Position);
    }

    [Fact]
    public void Scale_and_renderer_colour_and_alpha_reach_their_ends()
    {
        var w = new TweenWorld();
        var node = w.Node();
        var sprite = node.AddComponent<SpriteRenderer>();
        var other = w.Node("b").AddComponent<SpriteRenderer>();
        node.TweenScale(0.25f, 0.5f).SetEase(Ease.InBack);
        sprite.TweenColor(new Color(1f, 0f, 0f, 0.5f), 0.5f);
        other.TweenAlpha(0f, 0.5f);
        w.Run(0.25f);
        Assert.InRange(other.color.A, 0.01f, 0.99f);
        // Changes red in the middle of the alpha tween; the final colour must keep this 0, which
        // proves that only A is being written.
        other.color = other.color with { R = 0f };
        w.Run(0.3f);
        Assert.Equal(new Vector3(0.25f), node.LocalScale);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), sprite.color);
        Assert.Equal(new Color(0f, 1f, 1f, 0f), other.color);
    }

    [Fact]
    public void Loops_restart_from_the_start_value_and_report_each_pass()
    {
        var w = new TweenWorld();
        float value = 0f;
        int steps = 0, completes = 0;
        var tween = w.Runner.To(() => value, v => value = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(3)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);
        // Duration counts all loops: 3 x 0.5 = 1.5.
        Assert.Equal(1.5f, tween.Duration);
        w.Run(0.75f);
        // 0.75 seconds is one full pass plus half of the second, so the value is back at 0.5 and
        // one step has been reported.
        Assert.Equal((1, 0), (steps, completes));
        Assert.Equal(0.5f, value, 3);
        w.Run(1f);
        Assert.Equal((3, 1), (steps, completes));
        Assert.Equal(1f, value);
        // 1.75 seconds were run, but Elapsed stops at the total duration.
        Assert.Equal(1.5f, tween.Elapsed, 4);
    }

    [Fact]
    public void Endless_loop_runs_until_killed_and_never_completes_by_itself()
    {
        var w = new TweenWorld();
        float value = 0f;
        int steps = 0;
        bool completed = false;
        var tween = w.Runner.To(() => value, v => value = v, 1f, 0.1f).SetLoops(-1).OnStepComplete(() => steps++).OnComplete(() => completed = true);
        Assert.Equal(float.PositiveInfinity, tween.Duration);
        // The extra 0.05 puts the end half a pass beyond the tenth loop, so rounding of frame
        // times cannot tip the count to 9 or 11.
        w.Run(1.05f);
        Assert.Equal(10, steps);
        Assert.True(tween.IsPlaying);
        Assert.False(completed);
        tween.Kill();
        // More time after the kill must add no passes.
        w.Run(0.5f);
        Assert.Equal(10, steps);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// Without completing, the value stays at the halfway 0.5 and OnComplete is not called. With
    /// completing, it jumps to 1 and OnComplete runs once; the extra second afterwards must change
    /// neither result.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 0)]
    [InlineData(true, 1f, 1)]
    public void Kill_stops_where_it_is_or_completes_at_once(bool complete, float expectedValue, int expectedCompletes)
    {
        var w = new TweenWorld();
        float value = 0f;
        int completes = 0;
        var tween = w.Runner.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => completes++);
        w.Run(0.5f);
        tween.Kill(complete);
        w.Run(1f);
        Assert.Equal(expectedValue, value, 3);
        Assert.Equal(expectedCompletes, completes);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Unscaled_tweens_run_while_time_is_stopped()
    {
        var w = new TweenWorld();
        float scaled = 0f, unscaled = 0f;
        w.Runner.To(() => scaled, v => scaled = v, 1f, 1f);
        // SetUpdate(true) makes this tween follow unscaled time, so it finishes although TimeScale
        // is 0.
        w.Runner.To(() => unscaled, v => unscaled = v, 1f, 1f).SetUpdate(true);
        w.Runtime.Clock.TimeScale = 0f;
        w.Run(1.1f);
        Assert.Equal(0f, scaled);
        Assert.Equal(1f, unscaled);
    }

    /// <summary>
    /// Callers can rely on Delay returning before the callback runs, even with a zero delay, so
    /// state set up just after the call is in place.
    /// </summary>
    [Fact]
    public void A_zero_delay_runs_at_the_runners_next_step_not_inside_the_call()
    {
        var w = new TweenWorld();
        bool ran = false;
        w.Runner.Delay(0f, () => ran = true);
        Assert.False(ran);
        w.Runner.FrameStep();
        Assert.True(ran);
    }

    [Fact]
    public void A_tween_made_in_a_callback_starts_on_the_next_frame_and_counts_from_its_creation()
    {
        var w = new TweenWorld();
        w.Runner.Delay(0.5f, () =>
        {
            w.Events.Add(("outer", w.Time));
            w.Runner.Delay(0f, w.Mark("inner zero"));
            w.Runner.Delay(0.25f, w.Mark("inner"));
        });
        w.Run(0.5f);
        Assert.Equal(["outer"], w.Order);
        w.Run(0.5f);
        Assert.Equal(["outer", "inner zero", "inner"], w.Order);
        // The zero delay fires one frame after the callback that made it, not within the same
        // step.
        Assert.Equal(w.At("outer") + TweenWorld.Frame, w.At("inner zero"), 4);
        // The 0.25 seconds count from the outer callback's time, so starting on the next frame
        // does not add a frame to the delay.
        w.AssertOnTime("inner", w.At("outer") + 0.25f);
    }

    [Fact]
    public void Callback_errors_are_logged_and_the_tween_goes_on()
    {
        var w = new TweenWorld();
        var seq = w.Runner.Sequence()
            .AppendCallback(() => throw new InvalidOperationException("boom"))
            .AppendInterval(0.1f)
            .AppendCallback(w.Mark("after"));
        w.Run(0.2f);
        Assert.Equal(["after"], w.Order);
        Assert.Contains(w.LogSink.Errors, e => e.Contains("boom"));
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void A_failing_setter_is_logged_once_and_the_tween_keeps_its_timing()
    {
        var w = new TweenWorld();
        bool completed = false;
        // The tween lasts many frames, yet its setter error may appear in the log only once, and
        // completion must still be reported.
        w.Runner.To(() => 0f, _ => throw new InvalidOperationException("setter"), 1f, 0.5f).OnComplete(() => completed = true);
        w.Run(0.6f);
        Assert.True(completed);
        Assert.Single(w.LogSink.Errors, e => e.Contains("setter"));
    }

    [Fact]
    public void Killing_by_target_stops_only_that_targets_tweens()
    {
        var w = new TweenWorld();
        var a = w.Node("a");
        var b = w.Node("b");
        a.TweenPositionX(1f, 1f);
        a.TweenScale(2f, 1f);
        b.TweenPositionX(1f, 1f);
        w.Run(0.1f);
        // Kill returns how many tweens it stopped: both of a's, and not b's.
        Assert.Equal(2, w.Runner.Kill(a));
        var ax = a.Position.X;
        w.Run(1f);
        Assert.Equal(ax, a.Position.X);
        Assert.Equal(1f, b.Position.X);
    }

    [Fact]
    public void Paused_tweens_hold_and_resume_where_they_were()
    {
        var w = new TweenWorld();
        float value = 0f;
        var tween = w.Runner.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);
        w.Run(0.25f);
        tween.Pause();
        Assert.False(tween.IsPlaying);
        // Paused time does not count. The tween resumes at 0.25 and half a second more brings it
        // to 0.75, not to its end.
        w.Run(1f);
        Assert.Equal(0.25f, value, 3);
        tween.Play();
        w.Run(0.5f);
        Assert.Equal(0.75f, value, 3);
    }

    [Fact]
    public void Bad_arguments_are_refused_with_a_clear_error()
    {
        var w = new TweenWorld();
        float v = 0f;
        Assert.Throws<ArgumentOutOfRangeException>(() => w.Runner.To(() => v, x => v = x, 1f, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => w.Runner.To(() => v, x => v = x, 1f, 1f).SetDelay(float.NaN));
        // -1 is the value for endless loops; lower counts are refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => w.Runner.Sequence().SetLoops(-2));
        // This node is built directly rather than created in a scene, and tweening it is an error
        // instead of a silent no-op.
        Assert.Throws<InvalidOperationException>(() => new Node("template").TweenScale(1f, 1f));
        var started = w.Runner.To(() => v, x => v = x, 1f, 1f);
        w.Run(0.1f);
        // The loop count is fixed once the tween has begun, so set it before time advances.
        Assert.Throws<InvalidOperationException>(() => started.SetLoops(2));
    }
}
