using System.Numerics;

namespace Corvalune.Desktop.Input;

/// <summary>
/// One press or release as the window library reported it, in order: of the primary mouse button
/// (<see cref="Key"/> is -1) at a window position, or of a keyboard key (a window key code).
/// </summary>
public readonly record struct WindowEvent(bool Down, Vector2 Window, int Key = -1)
{
    public bool IsButton => Key < 0;
}
