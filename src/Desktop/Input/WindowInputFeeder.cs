using System.Numerics;
using System.Text;
using Corvalune.Engine.Input;
using Raylib_cs;

namespace Corvalune.Desktop.Input;

/// <summary>
/// Turns the window's mouse, keys and typed characters into <see cref="PointerInput"/> events in
/// virtual-screen pixels. A press must start inside the letterbox; once held, the pointer follows
/// the mouse clamped to the screen's edge so a stroke that leaves the game area still ends.
/// </summary>
public sealed class WindowInputFeeder
{
    readonly StringBuilder _typed = new();
    Vector2 _lastPosition = new(-1, -1);
    bool _held;

    public void Feed(PointerInput input, Letterbox box)
    {
        var window = Raylib.GetMousePosition();
        var position = box.ToScreenClamped(window);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && box.Contains(window))
        {
            _held = true;
            input.PointerDown(position);
        }
        else if (position != _lastPosition)
        {
            input.PointerMove(position);
        }
        if (_held && !Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            _held = false;
            input.PointerUp(position);
        }
        _lastPosition = position;

        foreach (var (windowKey, engineKey) in KeyMap.Pairs)
        {
            if (Raylib.IsKeyPressed(windowKey)) input.KeyDown(engineKey);
            else if (Raylib.IsKeyReleased(windowKey)) input.KeyUp(engineKey);
        }

        Span<char> utf16 = stackalloc char[2];
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && Rune.IsValid(c)) _typed.Append(utf16[..new Rune(c).EncodeToUtf16(utf16)]);
        if (_typed.Length > 0)
        {
            input.Type(_typed.ToString());
            _typed.Clear();
        }
    }
}
