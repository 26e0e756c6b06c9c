/*
 * Tests state changes, triggers, timed events and property tracks by building small controllers in
 * code and stepping an AnimWorld through simulated time. A test sets triggers or calls Play
 * between calls to Run, and the effect shows after the next Run, which moves the animator on in
 * frames of dt seconds. Results are read back from the animator's state, from the counts and
 * arguments kept by the Receiver, from the node's components and from the error lines in LogSink.
 * The tests build their own world, so no animator state passes from one to another.
 */
using System.Numerics;
using Corvalune.Engine.Animation;
using Corvalune.Engine.Rendering;

namespace Corvalune.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Builds a screen fade with two resting states and two moving ones. Clear is listed first and
    /// is therefore the starting state. The transitions with a null source can be taken from
    /// whatever state is current, while those with an ExitTime of 1 need no trigger and leave once
    /// the clip has played through.
    /// </summary>
    static AnimWorld Fade()
    {
        var clear = new AnimationClip("Clear", 0f, false, [AnimWorld.Alpha((0, 0))]);
        // The event lies at 0.5 s, the very end of the clip and also the moment of the exit to
        // Covered, so it must run before the state changes or it would be lost.
        var fadeIn = new AnimationClip("FadeIn", 0.5f, false, [AnimWorld.Alpha((0, 0), (0.5f, 1))], [new AnimationEvent(0.5f, "OnAnimationDone")]);
        var covered = new AnimationClip("Covered", 0f, false, [AnimWorld.Alpha((0, 1))]);
        var fadeOut = new AnimationClip("FadeOut", 0.5f, false, [AnimWorld.Alpha((0, 1), (0.5f, 0))]);
        var controller = AnimWorld.Controller([clear, fadeIn, covered, fadeOut],
            new AnimatorTransition(null, "FadeIn", "FadingIn"),
            new AnimatorTransition(null, "FadeOut", "FadingOut"),
            new AnimatorTransition("FadeIn", "Covered", ExitTime: 1f),
            new AnimatorTransition("FadeOut", "Clear", ExitTime: 1f));
        var world = new AnimWorld(controller);
        // The alpha tracks need a renderer to write to, and the test reads the final alpha from
        // it.
        world.Node.AddComponent<SpriteRenderer>();
        return world;
    }

    [Fact]
    public void Fading_in_calls_the_done_event_once_at_full_cover_and_fading_out_never_does()
    {
        var w = Fade();
        // Clear has zero length, so this half second also shows that a finished state stays put
        // until a trigger arrives.
        w.Run(0.5f);
        Assert.Equal("Clear", w.Animator.CurrentState);
        w.Animator.SetTrigger("FadingIn");
        // 0.3 s into a 0.5 s fade, the event has not been reached yet.
        w.Run(0.3f);
        Assert.Equal(0, w.Receiver.Done);
        Assert.Equal("FadeIn", w.Animator.CurrentState);
        w.Run(1f);
        Assert.Equal(1, w.Receiver.Done);
        // The last key is applied before the event runs, so the receiver already sees full cover
        // and not the value of the frame before.
        Assert.Equal(1f, w.Receiver.AlphaAtDone);
        Assert.Equal("Covered", w.Animator.CurrentState);

        w.Animator.SetTrigger("FadingOut");
        w.Run(2f);
        // Still 1 from the fade in, since the FadeOut clip has no event of its own.
        Assert.Equal(1, w.Receiver.Done);
        Assert.Equal("Clear", w.Animator.CurrentState);
        Assert.Equal(0f, w.Node.GetComponent<SpriteRenderer>()!.color.A);
        Assert.Empty(w.LogSink.Errors);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.25f)]
    [InlineData(1f / 60f)]
    public void A_once_clip_runs_its_event_exactly_once_even_when_a_frame_jumps_over_it(float dt)
    {
        // No frame has to land on 0.4 s: with dt 0.3 the frames fall at 0.3 and 0.6, so the event
        // must be found by the interval crossed, not by an exact time. Running 3 s past a 1 s clip
        // shows it does not fire again after the end.
        var clip = new AnimationClip("Once", 1f, false, [], [new AnimationEvent(0.4f, "OnAnimationDone")]);
        var w = new AnimWorld(AnimWorld.Controller([clip]));
        w.Run(3f, dt);
        Assert.Equal(1, w.Receiver.Done);
        Assert.False(w.Animator.IsPlaying);
    }

    [Theory]
    [InlineData(1f / 60f, 4f, 8)]
    [InlineData(0.3f, 3f, 6)]
    [InlineData(0.2f, 2f, 4)]
    public void A_looping_clip_runs_its_event_once_per_pass(float dt, float seconds, int expected)
    {
        // The expected count is seconds divided by the 0.5 s length, for example 3 / 0.5 = 6. The
        // last event comes 0.25 s before the end of the run, so rounding in the frame times cannot
        // add or lose one. At dt 0.3 some frames also cross the loop point, which must not skip an
        // event.
        var clip = new AnimationClip("Loop", 0.5f, true, [], [new AnimationEvent(0.25f, "OnAnimationDone")]);
        var w = new AnimWorld(AnimWorld.Controller([clip]));
        w.Run(seconds, dt);
        Assert.Equal(expected, w.Receiver.Done);
        Assert.True(w.Animator.IsPlaying);
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_first_matching_transition_and_unknown_triggers_do_nothing()
    {
        var idle = new AnimationClip("Idle", 1f, true, []);
        var a = new AnimationClip("A", 1f, true, []);
        var b = new AnimationClip("B", 1f, true, []);
        // Idle has two transitions on the same trigger, and the one listed first wins. The third,
        // from A to B, is there to catch a trigger that outlives its first use, because the state
        // would then end at B.
        var w = new AnimWorld(AnimWorld.Controller([idle, a, b],
            new AnimatorTransition("Idle", "A", "go"),
            new AnimatorTransition("Idle", "B", "go"),
            new AnimatorTransition("A", "B", "go")));
        w.Run(0.1f);
        // No transition uses this name, so setting it leaves nothing pending.
        w.Animator.SetTrigger("nope");
        Assert.False(w.Animator.IsTriggerSet("nope"));
        w.Animator.SetTrigger("go");
        // Setting a trigger twice before a frame counts as once. A counted trigger would go on
        // from A to B.
        w.Animator.SetTrigger("go");
        w.Run(0.5f);
        Assert.Equal("A", w.Animator.CurrentState);
        Assert.False(w.Animator.IsTriggerSet("go"));
    }

    [Fact]
    public void A_trigger_waits_for_a_state_that_listens_and_reset_trigger_drops_it()
    {
        var idle = new AnimationClip("Idle", 0.5f, false, []);
        var open = new AnimationClip("Open", 1f, true, []);
        var closed = new AnimationClip("Closed", 1f, true, []);
        // Closed is listed first, so it is the starting state although Idle was created before it.
        var w = new AnimWorld(AnimWorld.Controller([closed, idle, open],
            new AnimatorTransition("Closed", "Idle", "wake"),
            new AnimatorTransition("Idle", "Open", "open")));
        // Closed has no transition on this trigger, so it stays pending through the half second
        // instead of being dropped.
        w.Animator.SetTrigger("open");
        w.Run(0.5f);
        Assert.Equal("Closed", w.Animator.CurrentState);
        w.Animator.SetTrigger("wake");
        // Both moves happen within 0.1 s: wake leads to Idle, and the waiting open trigger leads
        // straight on to Open without Idle having to finish its 0.5 s clip.
        w.Run(0.1f);
        Assert.Equal("Open", w.Animator.CurrentState);

        w.Animator.Play("Closed");
        w.Animator.SetTrigger("wake");
        // Reset before a frame has run, the trigger is never seen. Otherwise the next 0.2 s would
        // move Closed to Idle.
        w.Animator.ResetTrigger("wake");
        w.Run(0.2f);
        Assert.Equal("Closed", w.Animator.CurrentState);
    }

    [Fact]
    public void Tracks_drive_a_child_by_path_with_linear_values_and_stepped_sprites()
    {
        var child = new Corvalune.Engine.Scenes.Node("Body");
        // Key values travel in a Vector4 whatever the property: position and scale use X, Y and Z,
        // the Z angle sits in X, and colour uses the four parts as R, G, B and A. Sprite keys
        // carry their value in the extra string.
        var tracks = new[]
        {
            new AnimationTrack("Body", AnimationProperty.LocalPosition, [new(0, Vector4.Zero), new(1, new Vector4(2, 4, 0, 0))]),
            new AnimationTrack("Body", AnimationProperty.LocalEulerZ, [new(0, Vector4.Zero), new(1, new Vector4(90, 0, 0, 0))]),
            new AnimationTrack("Body", AnimationProperty.LocalScale, [new(0, Vector4.One), new(1, new Vector4(3, 3, 3, 0))]),
            new AnimationTrack("Body", AnimationProperty.Color, [new(0, new Vector4(1, 0, 0, 1)), new(1, new Vector4(0, 0, 1, 1))]),
            new AnimationTrack("Body", AnimationProperty.Sprite, [new(0, Vector4.Zero, "a"), new(0.6f, Vector4.Zero, "b")]),
        };
        var w = new AnimWorld(AnimWorld.Controller([new AnimationClip("Move", 1f, false, tracks)]));
        child.AddComponent<SpriteRenderer>();
        // The child joins the tree after the world was built, so the path "Body" cannot be
        // resolved as early as the constructor.
        child.SetParent(w.Node);
        w.Run(0.5f, 0.05f);

        // Halfway through the 1 s clip the linear tracks are at their midpoints: (0 to 2, 0 to 4)
        // gives (1, 2), 0 to 90 gives 45, scale 1 to 3 gives 2 and red 1 to 0 gives 0.5. The
        // tolerance covers the error of adding up 0.05 s steps.
        Assert.Equal(new Vector3(1, 2, 0), child.LocalPosition, new Vector3Comparer(1e-4f));
        Assert.Equal(45f, child.LocalEulerAngles.Z, 2);
        Assert.Equal(2f, child.LocalScale.X, 4);
        var sr = child.GetComponent<SpriteRenderer>()!;
        Assert.Equal(0.5f, sr.color.R, 4);
        // Sprites hold the last key passed: "a" until 0.6 s, then "b", which the next run reaches
        // at 0.7 s.
        Assert.Equal("a", sr.sprite);
        w.Run(0.2f, 0.05f);
        Assert.Equal("b", sr.sprite);
        w.Run(1f, 0.05f);
        // Past the end the pose is exactly the last key, so no tolerance is needed here.
        Assert.Equal(new Vector3(2, 4, 0), child.LocalPosition);
    }

    [Fact]
    public void Events_pass_their_argument_and_a_missing_receiver_is_logged_once()
    {
        // A 0.2 s loop makes five passes in 1 s, so Say is delivered five times. Nobody is missed
        // on those passes as well, yet gives one log line.
        var clip = new AnimationClip("Talk", 0.2f, true, [], [new AnimationEvent(0.1f, "Say", "hi"), new AnimationEvent(0.15f, "Nobody")]);
        var w = new AnimWorld(AnimWorld.Controller([clip]));
        w.Run(1f);
        Assert.Equal(Enumerable.Repeat("hi", 5), w.Receiver.Args);
        Assert.Single(w.LogSink.Errors, e => e.Contains("'Nobody'"));
    }

    [Fact]
    public void Switching_the_node_off_resets_to_the_default_state()
    {
        var idle = new AnimationClip("Idle", 1f, true, []);
        var hit = new AnimationClip("Hit", 1f, true, []);
        var w = new AnimWorld(AnimWorld.Controller([idle, hit], new AnimatorTransition(null, "Hit", "hit")));
        w.Animator.SetTrigger("hit");
        w.Run(0.1f);
        Assert.Equal("Hit", w.Animator.CurrentState);
        // No frame runs between off and on, so the reset has to come from the change of activity
        // itself.
        w.Node.SetActive(false);
        w.Node.SetActive(true);
        w.Run(0.1f);
        Assert.Equal("Idle", w.Animator.CurrentState);
    }

    sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors that differ slightly can count as equal, so they must share a hash code; a
        /// constant is the one value that guarantees it.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
