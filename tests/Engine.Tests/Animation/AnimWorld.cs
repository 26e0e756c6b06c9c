using System.Numerics;
using Corvalune.Engine.Animation;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Runtime;
using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.Tests.Animation;

/// <summary>A runtime on a virtual clock with one animated node and a receiver counting its events.</summary>
internal sealed class AnimWorld
{
    public readonly CapturingLogSink LogSink = new();
    public readonly GameRuntime Runtime;
    public readonly Node Node;
    public readonly Animator Animator;
    public readonly EventReceiver Receiver;

    public AnimWorld(AnimatorController controller)
    {
        Runtime = new GameRuntime(new Log(LogSink));
        var scene = Runtime.Scenes.CreateScene("Test");
        Node = scene.CreateNode("anim");
        Receiver = Node.AddComponent<EventReceiver>();
        Animator = Node.AddComponent<Animator>();
        Animator.Controller = controller;
    }

    public void Run(float seconds, float dt = 1f / 60f) => Runtime.Run((int)MathF.Round(seconds / dt), dt);

    public static AnimationTrack Alpha(params (float T, float V)[] keys) =>
        new("", AnimationProperty.Alpha, keys.Select(k => new AnimationKeyframe(k.T, new Vector4(k.V, 0, 0, 0))));

    /// <summary>One state per clip, the first the default, plus the given transitions.</summary>
    public static AnimatorController Controller(AnimationClip[] clips, params AnimatorTransition[] transitions) =>
        new("test", clips[0].Name, clips.Select(c => new AnimatorState(c.Name, c)), transitions);
}

/// <summary>Counts animation events; its handlers are non-public on purpose.</summary>
internal sealed class EventReceiver : Component
{
    public int Done;
    public readonly List<string> Args = new();
    public float AlphaAtDone = -1f;

    void OnAnimationDone()
    {
        Done++;
        AlphaAtDone = Node.GetComponent<Corvalune.Engine.Rendering.SpriteRenderer>()?.color.A ?? -1f;
    }

    void Say(string arg) => Args.Add(arg);
}
