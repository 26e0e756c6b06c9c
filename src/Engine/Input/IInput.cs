using System.Numerics;

namespace Corvalune.Engine.Input;

/// <summary>
/// Input as the game sees it for one frame. On the desktop the primary mouse button is also the
/// first touch, so touch-driven code works with a mouse.
/// </summary>
public interface IInput
{
    int TouchCount { get; }

    Touch GetTouch(int index);

    /// <summary>Pointer position in screen pixels, y down.</summary>
    Vector2 PointerPosition { get; }

    bool GetPointerButton(int button);

    bool GetPointerButtonDown(int button);

    bool GetPointerButtonUp(int button);

    bool GetKeyDown(Key key);

    bool GetKey(Key key);

    /// <summary>Characters typed this frame, for text fields.</summary>
    string TypedText { get; }
}
