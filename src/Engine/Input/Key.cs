namespace Corvalune.Engine.Input;

/// <summary>Keys the game and its tools listen to.</summary>
public enum Key
{
    None,
    Escape,
    Enter,
    Space,
    F1,
    F2,
    F3,
    F11,
    Backspace,
    Tab,
    Left,
    Right,
    Up,
    Down,
    D,
    R,
    S,
    Minus,
    Digit0,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Digit6,
    Digit7,
    Digit8,
    Digit9,
}
