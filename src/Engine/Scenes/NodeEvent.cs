using System.Reflection;

namespace Corvalune.Engine.Scenes;

/// <summary>
/// An authored list of parameterless calls: each listener names a node, a component type on it and
/// a method. Content wires level events with it; code may add plain actions too.
/// </summary>
public sealed class NodeEvent
{
    public List<NodeEventListener> listeners = new();

    readonly List<Action> _actions = new();

    public void AddListener(Action action) => _actions.Add(action);

    public void RemoveListener(Action action) => _actions.Remove(action);

    /// <summary>Calls every listener in order; a failure propagates to the caller, which decides how to report it.</summary>
    public void Invoke()
    {
        foreach (var l in listeners) l.Invoke();
        foreach (var a in _actions.ToArray()) a();
    }
}

/// <summary>One authored call: <see cref="method"/> on the <see cref="component"/> of <see cref="target"/>.</summary>
public sealed class NodeEventListener
{
    public Node? target;

    public string component = "";

    public string method = "";

    public void Invoke()
    {
        if (target == null) throw new InvalidOperationException($"event listener '{component}.{method}' has no target");
        var c = target.Components.FirstOrDefault(x => x.GetType().Name == component || x.GetType().FullName == component)
            ?? throw new InvalidOperationException($"'{target.Name}' has no component {component}");
        var m = c.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new InvalidOperationException($"{component} has no method {method}()");
        m.Invoke(c, null);
    }
}
