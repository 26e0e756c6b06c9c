using System.Numerics;

namespace Corvalune.Engine.Input;

/// <summary>
/// Input assembled from pointer and key events. The host feeds events between frames and calls
/// <see cref="BeginFrame"/>; the primary button maps to touch 0 with began, moved, stationary and
/// ended phases. Used as-is by the headless host and fed from the window on the desktop.
/// </summary>
public sealed class PointerInput : IInput
{
    readonly HashSet<Key> _held = new();
    readonly HashSet<Key> _downThisFrame = new();
    readonly HashSet<Key> _pendingDown = new();
    readonly System.Text.StringBuilder _typed = new();
    string _typedThisFrame = "";
    bool _buttonHeld, _pendingPress, _pendingRelease;
    bool _pressedThisFrame, _releasedThisFrame;
    Vector2 _position, _lastFramePosition;
    Touch? _touch;

    // World code reads through the filtered members; the UI reads the Raw ones.

    public int TouchCount => PointerCapturedByUi ? 0 : RawTouchCount;

    public Touch GetTouch(int index) =>
        PointerCapturedByUi ? throw new ArgumentOutOfRangeException(nameof(index)) : RawGetTouch(index);

    public Vector2 PointerPosition => _position;

    public string TypedText => _typedThisFrame;

    public bool GetPointerButton(int button) => !PointerCapturedByUi && RawPointerButton(button);

    public bool GetPointerButtonDown(int button) => !PointerCapturedByUi && RawPointerButtonDown(button);

    public bool GetPointerButtonUp(int button) => !PointerCapturedByUi && RawPointerButtonUp(button);

    public bool GetKeyDown(Key key) => !KeyboardCapturedByUi && RawKeyDown(key);

    public bool GetKey(Key key) => !KeyboardCapturedByUi && RawKey(key);

    /// <summary>
    /// Set when a control under the pointer took the press, so the world does not see it: touch 0
    /// and the pointer buttons read as absent until the frame after the release.
    /// </summary>
    public bool PointerCapturedByUi { get; set; }

    /// <summary>Set while a text field has focus, so typing does not trigger world shortcuts.</summary>
    public bool KeyboardCapturedByUi { get; set; }

    public int RawTouchCount => _touch.HasValue ? 1 : 0;

    public Touch RawGetTouch(int index) =>
        index == 0 && _touch.HasValue ? _touch.Value : throw new ArgumentOutOfRangeException(nameof(index));

    public bool RawPointerButton(int button) => button == 0 && _buttonHeld;

    public bool RawPointerButtonDown(int button) => button == 0 && _pressedThisFrame;

    public bool RawPointerButtonUp(int button) => button == 0 && _releasedThisFrame;

    public bool RawKeyDown(Key key) => _downThisFrame.Contains(key);

    public bool RawKey(Key key) => _held.Contains(key);

    public void PointerDown(Vector2 position)
    {
        _position = position;
        _pendingPress = true;
    }

    public void PointerMove(Vector2 position) => _position = position;

    public void PointerUp(Vector2 position)
    {
        _position = position;
        _pendingRelease = true;
    }

    public void KeyDown(Key key)
    {
        _pendingDown.Add(key);
        _held.Add(key);
    }

    public void KeyUp(Key key) => _held.Remove(key);

    public void Type(string text) => _typed.Append(text);

    /// <summary>Turns the events since the last frame into this frame's state.</summary>
    public void BeginFrame()
    {
        _downThisFrame.Clear();
        foreach (var k in _pendingDown) _downThisFrame.Add(k);
        _pendingDown.Clear();
        _typedThisFrame = _typed.ToString();
        _typed.Clear();

        _pressedThisFrame = false;
        _releasedThisFrame = false;
        if (_pendingPress)
        {
            // A press and release between two frames still begins here and ends next frame.
            _pendingPress = false;
            _buttonHeld = true;
            _pressedThisFrame = true;
            _touch = new Touch(0, TouchPhase.Began, _position);
            _lastFramePosition = _position;
            return;
        }
        if (_pendingRelease)
        {
            _pendingRelease = false;
            if (_buttonHeld)
            {
                _buttonHeld = false;
                _releasedThisFrame = true;
                _touch = new Touch(0, TouchPhase.Ended, _position);
            }
            return;
        }
        if (_buttonHeld)
        {
            var phase = _position != _lastFramePosition ? TouchPhase.Moved : TouchPhase.Stationary;
            _touch = new Touch(0, phase, _position);
            _lastFramePosition = _position;
        }
        else
        {
            _touch = null;
            PointerCapturedByUi = false;
        }
    }
}
