using System.Text;
using Corvalune.Engine.Input;
using Raylib_cs;

namespace Corvalune.Desktop.Input;

/// <summary>
/// Turns the window's mouse, keys and typed characters into <see cref="PointerInput"/> events in
/// virtual-screen pixels. Presses and releases come in the order they happened (see
/// <see cref="GlfwButtonHook"/>), so a tap shorter than a frame still counts; without the hook the
/// window's per-frame state is polled. A press must start inside the letterbox; once held, the
/// pointer follows the mouse clamped to the screen's edge so a stroke that leaves the game area still ends.
/// </summary>
public sealed class WindowInputFeeder
{
    readonly StringBuilder _typed = new();
    readonly PointerEventQueue _pointer = new();
    readonly List<WindowEvent> _events = new();
    readonly Dictionary<int, Key> _keys = KeyMap.Pairs.ToDictionary(p => (int)p.Window, p => p.Engine);
    long _cursor = -1;

    public void Feed(PointerInput input, Letterbox box)
    {
        var mouse = Raylib.GetMousePosition();
        if (GlfwButtonHook.TryInstall() == null) FromHook(input);
        else Poll(input, mouse);
        _pointer.Feed(input, box, mouse);

        Span<char> utf16 = stackalloc char[2];
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && Rune.IsValid(c)) _typed.Append(utf16[..new Rune(c).EncodeToUtf16(utf16)]);
        if (_typed.Length > 0)
        {
            input.Type(_typed.ToString());
            _typed.Clear();
        }
    }

    void FromHook(PointerInput input)
    {
        if (_cursor < 0) _cursor = GlfwButtonHook.Next;
        _events.Clear();
        GlfwButtonHook.Read(ref _cursor, _events);
        foreach (var e in _events)
        {
            if (e.IsButton) _pointer.Enqueue(e);
            else if (_keys.TryGetValue(e.Key, out var key))
            {
                if (e.Down) input.KeyDown(key);
                else input.KeyUp(key);
            }
        }
    }

    void Poll(PointerInput input, System.Numerics.Vector2 mouse)
    {
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) _pointer.Enqueue(new WindowEvent(true, mouse));
        if (_pointer.Held && !Raylib.IsMouseButtonDown(MouseButton.Left)) _pointer.Enqueue(new WindowEvent(false, mouse));
        foreach (var (windowKey, engineKey) in KeyMap.Pairs)
        {
            if (Raylib.IsKeyPressed(windowKey)) input.KeyDown(engineKey);
            else if (Raylib.IsKeyReleased(windowKey)) input.KeyUp(engineKey);
        }
    }
}
