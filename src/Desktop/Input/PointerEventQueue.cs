using System.Numerics;
using Corvalune.Engine.Input;

namespace Corvalune.Desktop.Input;

/// <summary>
/// The primary button's presses and releases in the order they happened, handed to the engine one
/// change per frame: a click whose press and release fell between two frames becomes a press in one
/// frame and a release in the next, so no press is lost however short. A press must start inside
/// the letterbox; its release is then taken wherever it happens.
/// </summary>
public sealed class PointerEventQueue
{
    readonly Queue<WindowEvent> _events = new();
    Vector2 _lastPosition = new(-1, -1);
    bool _held;

    public int Count => _events.Count;

    public bool Held => _held;

    public void Enqueue(WindowEvent e) => _events.Enqueue(e);

    /// <summary>Moves the pointer to the mouse, then hands over at most one press or release.</summary>
    public void Feed(PointerInput input, Letterbox box, Vector2 mouse)
    {
        var position = box.ToScreenClamped(mouse);
        if (position != _lastPosition) input.PointerMove(position);
        _lastPosition = position;
        while (_events.TryDequeue(out var e))
        {
            if (e.Down == _held) continue; // a repeat of the state we are already in
            if (e.Down && !box.Contains(e.Window)) continue; // a press on the bars is not the game's
            var at = box.ToScreenClamped(e.Window);
            _held = e.Down;
            _lastPosition = at;
            if (e.Down) input.PointerDown(at);
            else input.PointerUp(at);
            return;
        }
    }
}
