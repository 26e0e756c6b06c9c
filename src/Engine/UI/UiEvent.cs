namespace Corvalune.Engine.UI;

/// <summary>
/// A control's event: listeners run in the order they were added. A listener added or removed while
/// the event runs takes effect from the next invoke. Copies of a node start with no listeners: code
/// that wires a control wires each copy.
/// </summary>
public sealed class UiEvent
{
    readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        foreach (var listener in _listeners.ToArray()) listener();
    }
}
