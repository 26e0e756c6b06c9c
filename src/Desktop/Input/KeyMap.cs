/*
 * Translates window key codes to engine keys through one static table, which WindowInputFeeder
 * turns into a dictionary for hooked events and walks pair by pair when it polls; a key without a
 * row reaches the engine by neither path.
 */
using Corvalune.Engine.Input;
using Raylib_cs;

namespace Corvalune.Desktop.Input;

/// <summary>The keyboard keys the engine knows, paired with the window's key codes.</summary>
public static class KeyMap
{
    /// <summary>
    /// Each Window value may appear only once, since the feeder's ToDictionary throws on a
    /// duplicate; Engine values may repeat, as Enter and KpEnter both give Key.Enter.
    /// </summary>
    public static readonly (KeyboardKey Window, Key Engine)[] Pairs =
    {
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.F1, Key.F1),
        (KeyboardKey.F2, Key.F2),
        (KeyboardKey.F3, Key.F3),
        (KeyboardKey.F11, Key.F11),
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.D, Key.D),
        (KeyboardKey.R, Key.R),
        (KeyboardKey.S, Key.S),
        (KeyboardKey.Minus, Key.Minus),
        (KeyboardKey.KpSubtract, Key.Minus),
        (KeyboardKey.Zero, Key.Digit0),
        (KeyboardKey.One, Key.Digit1),
        (KeyboardKey.Two, Key.Digit2),
        (KeyboardKey.Three, Key.Digit3),
        (KeyboardKey.Four, Key.Digit4),
        (KeyboardKey.Five, Key.Digit5),
        (KeyboardKey.Six, Key.Digit6),
        (KeyboardKey.Seven, Key.Digit7),
        (KeyboardKey.Eight, Key.Digit8),
        (KeyboardKey.Nine, Key.Digit9),
    };
}
