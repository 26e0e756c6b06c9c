/*
 * Pins down when Runtime.Destroy takes effect: after the delay, in virtual time, for a node in a
 * scene, and at once for a node outside one.
 */
using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.Tests.Scenes;

public class DestroyTests
{
    [Theory]
    [InlineData(0.1f, 1f / 60f)]
    [InlineData(0.1f, 0.02f)]
    [InlineData(0.5f, 0.05f)]
    [InlineData(2f, 1f / 30f)]
    public void Delayed_destroy_happens_at_the_end_of_the_first_frame_that_reaches_the_delay(float delay, float dt)
    {
        var w = new SceneWorld();
        var node = w.Scene.CreateNode("old level");
        w.Runtime.Run(3, dt);
        float requested = w.Time;
        w.Runtime.Destroy(node, delay);
        float? destroyedAt = null;
        for (int i = 0; i < 1000 && destroyedAt == null; i++)
        {
            w.Runtime.Tick(dt);
            if (node.IsDestroyed) destroyedAt = w.Time;
        }
        Assert.NotNull(destroyedAt);
        // With delay 0.1 and dt 0.02 the accepted span is 0.0999 to 0.1199, so the fifth frame
        // passes and the sixth, at 0.12, is too late. The 1e-4 absorbs rounding in the summed
        // time.
        Assert.InRange(destroyedAt!.Value - requested, delay - 1e-4f, delay + dt - 1e-4f);
    }

    [Fact]
    public void Destroying_twice_or_a_destroyed_node_is_harmless()
    {
        var w = new SceneWorld();
        var node = w.Scene.CreateNode("n");
        var r = w.Recorder(node, "n");
        r.RecordFrames = false;
        w.Runtime.Destroy(node, 0.1f);
        w.Runtime.Destroy(node, 0.3f);
        // Thirty frames are 0.5 s, past both delays, so the second request comes due on a node
        // that is already destroyed.
        w.Frames(30);
        w.Runtime.Destroy(node);
        w.Runtime.DestroyImmediate(node);
        w.Frames();
        Assert.Single(w.Journal, "n.OnDestroy");
        Assert.Empty(w.LogSink.Errors);
    }

    [Fact]
    public void A_node_outside_any_scene_is_destroyed_at_once()
    {
        var w = new SceneWorld();
        var template = new Node("template");
        w.Runtime.Destroy(template, 1f);
        Assert.True(template.IsDestroyed);
    }
}
