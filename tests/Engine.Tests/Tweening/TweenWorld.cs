using System.Numerics;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Runtime;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.Tweening;

namespace Corvalune.Engine.Tests.Tweening;

/// <summary>A runtime with one scene on a virtual clock, and a record of when things happened.</summary>
internal sealed class TweenWorld
{
    public const float Frame = 1f / 60f;

    public readonly CapturingLogSink LogSink = new();
    public readonly GameRuntime Runtime;
    public readonly Scene Scene;
    public readonly List<(string What, float At)> Events = new();

    public TweenWorld()
    {
        Runtime = new GameRuntime(new Log(LogSink));
        Scene = Runtime.Scenes.CreateScene("Test");
        Runner = TweenRunner.Of(Runtime);
    }

    public TweenRunner Runner { get; }

    public float Time => Runtime.Clock.Time;

    public Node Node(string name = "n") => Scene.CreateNode(name);

    /// <summary>A callback that records its name and the clock time.</summary>
    public Action Mark(string what) => () => Events.Add((what, Time));

    public void Run(float seconds, float dt = Frame) => Runtime.Run((int)MathF.Round(seconds / dt), dt);

    public string[] Order => Events.Select(e => e.What).ToArray();

    public float At(string what) => Events.Single(e => e.What == what).At;

    /// <summary>An event is on time when it happens in the first frame that reaches its time.</summary>
    public void AssertOnTime(string what, float expected, float dt = Frame)
    {
        var at = At(what);
        Assert.True(at >= expected - 1e-4f && at < expected + dt - 1e-4f, $"'{what}' at {at}, expected {expected} (frame {dt})");
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{actual} is not near {expected}");
}
