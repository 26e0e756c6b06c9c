/*
 * Gives a test a small world in which time moves by the frame lengths it passes, while the journal
 * and the log sink keep what happened for the assertions.
 */
using Corvalune.Engine.Logging;
using Corvalune.Engine.Runtime;
using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.Tests.Scenes;

/// <summary>A runtime with one scene on a virtual clock and one shared journal of what ran.</summary>
internal sealed class SceneWorld
{
    /// <summary>
    /// Shorter than the 0.02 s fixed step, so a frame may hold no FixedUpdate.
    /// </summary>
    public const float Frame = 1f / 60f;

    public readonly CapturingLogSink LogSink = new();
    public readonly GameRuntime Runtime;
    public readonly Scene Scene;
    public readonly List<string> Journal = new();

    public SceneWorld()
    {
        Runtime = new GameRuntime(new Log(LogSink));
        Scene = Runtime.Scenes.CreateScene("Test");
    }

    public float Time => Runtime.Clock.Time;

    public T Add<T>(string nodeName) where T : Component, new()
    {
        var node = Scene.CreateNode(nodeName);
        return node.AddComponent<T>();
    }

    public Recorder Recorder(Node node, string label)
    {
        var r = new Recorder { Label = label, Journal = Journal };
        node.AddComponent(r);
        return r;
    }

    public void Frames(int n = 1) => Runtime.Run(n, Frame);

    /// <summary>Journal lines since the last call.</summary>
    public string[] Take()
    {
        var lines = Journal.ToArray();
        // Emptied in place: the recorders hold this same list, so a new one would cut them off.
        Journal.Clear();
        return lines;
    }
}
