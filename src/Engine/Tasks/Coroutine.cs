using System.Collections;
using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.Tasks;

/// <summary>A frame-stepped routine. It stops when finished, when stopped, or when its owner stops running.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Frames = new();
    internal float WaitUntilTime = float.NegativeInfinity;
    internal Func<bool>? WaitCondition;
    internal SceneLoadOperation? WaitLoad;
    internal Task? WaitTask;

    internal Coroutine(IEnumerator routine, Component? owner)
    {
        Frames.Push(routine);
        Owner = owner;
    }

    public Component? Owner { get; }

    public bool IsRunning { get; internal set; } = true;
}
