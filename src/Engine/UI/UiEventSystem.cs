using System.Numerics;
using Corvalune.Engine.Input;
using Corvalune.Engine.Runtime;
using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.UI;

/// <summary>
/// Routes the pointer and keys to the UI at the start of each frame, before any component runs. A
/// press on a raycast target (topmost first: canvas sorting order, then later siblings) captures the
/// pointer so world code does not see it until it is released. The control pressed gets the
/// release; a click needs the release over the same control and no drag in between. Esc calls the
/// topmost <see cref="ICloseOnEscape"/>; Enter ends a text edit or clicks the topmost default
/// button. The development overlay runs first and wins presses on its buttons.
/// </summary>
public sealed class UiEventSystem : IInputPhaseSystem
{
    /// <summary>Pixels the pointer must travel from the press before a drag begins.</summary>
    public const float DragThreshold = 10f;

    readonly GameRuntime _runtime;
    readonly List<Canvas> _canvases = new();
    readonly List<Canvas> _sorted = new();
    readonly List<IOnGui> _guis = new();
    readonly List<IOnGui> _guiBuffer = new();
    readonly PointerEventData _pointer = new();
    Component? _pressed;
    IDragHandler? _dragHandler;
    bool _pressActive, _dragging, _overlayPress;
    Vector2 _lastPosition;
    InputField? _focused;

    UiEventSystem(GameRuntime runtime)
    {
        _runtime = runtime;
        runtime.ComponentLiveChanged += OnLiveChanged;
        foreach (var scene in runtime.Scenes.LoadedScenes)
            foreach (var node in scene.AllNodes())
                foreach (var c in node.Components)
                    if (c is IOnGui && c.IsActiveAndEnabled) OnLiveChanged(c, true);
    }

    public static UiEventSystem Of(GameRuntime runtime) => runtime.GetOrAddSystem(r => new UiEventSystem(r));

    public int InputOrder => 0;

    public DevOverlay Overlay { get; } = new();

    /// <summary>The text field that has the keyboard, if any.</summary>
    public InputField? Focused => _focused;

    /// <summary>Enabled root canvases, bottom first.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return _sorted;
        }
    }

    /// <summary>The topmost raycast target under a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        SortCanvases();
        for (int i = _sorted.Count - 1; i >= 0; i--)
            if (UiRaycaster.Raycast(_sorted[i], screen) is { } hit) return hit;
        return null;
    }

    public void Focus(InputField field)
    {
        if (_focused == field) return;
        var old = _focused;
        _focused = field;
        old?.SetFocused(false);
        field.SetFocused(true);
    }

    public void Unfocus(InputField field)
    {
        if (_focused != field) return;
        _focused = null;
        field.SetFocused(false);
    }

    public void ProcessInput()
    {
        var input = _runtime.Input;
        var raw = input as PointerInput;
        bool down = raw?.RawPointerButtonDown(0) ?? input.GetPointerButtonDown(0);
        bool up = raw?.RawPointerButtonUp(0) ?? input.GetPointerButtonUp(0);
        bool held = raw?.RawPointerButton(0) ?? input.GetPointerButton(0);
        var position = input.PointerPosition;
        SortCanvases();

        Overlay.Begin(_runtime.ScreenSize, position, down, up);
        RunOnGui();

        if (down) Press(position, raw);
        else if (held && _pressActive) Move(position);
        if (up && (_pressActive || _overlayPress)) Release(position);
        _lastPosition = position;

        Keyboard(input, raw);
    }

    void Press(Vector2 position, PointerInput? raw)
    {
        _pressActive = false;
        _dragging = false;
        _overlayPress = Overlay.TookPress;
        if (_overlayPress)
        {
            if (raw != null) raw.PointerCapturedByUi = true;
            return;
        }
        var hit = Raycast(position);
        if (_focused != null && (hit == null || hit.Node.GetComponentInParent<InputField>() != _focused)) Unfocus(_focused);
        if (hit == null) return;
        if (raw != null) raw.PointerCapturedByUi = true;

        _pressActive = true;
        _pressed = FindPressTarget(hit.Node);
        _dragHandler = FindUp<IDragHandler>(hit.Node);
        _pointer.Position = position;
        _pointer.PressPosition = position;
        _pointer.Delta = Vector2.Zero;
        _pointer.Dragging = false;
        _pointer.PressTarget = hit;
        _pointer.CanvasScale = hit.Node.GetComponentInParent<Canvas>(includeInactive: true)?.ScaleFactor ?? 1f;
        try { (_pressed as IPointerDownHandler)?.OnPointerDown(_pointer); }
        catch (Exception ex) { Report(ex, _pressed); }
    }

    void Move(Vector2 position)
    {
        _pointer.Delta = position - _lastPosition;
        _pointer.Position = position;
        var drag = _dragHandler;
        if (drag == null) return;
        try
        {
            if (!_dragging && Vector2.Distance(position, _pointer.PressPosition) >= DragThreshold)
            {
                _dragging = true;
                _pointer.Dragging = true;
                if (_pressed != null && !ReferenceEquals(_pressed, drag))
                {
                    // The drag takes over: the pressed control is released now and gets no click.
                    var pressed = _pressed;
                    _pressed = null;
                    (pressed as IPointerUpHandler)?.OnPointerUp(_pointer);
                }
                drag.OnBeginDrag(_pointer);
            }
            if (_dragging) drag.OnDrag(_pointer);
        }
        catch (Exception ex) { Report(ex, drag); }
    }

    void Release(Vector2 position)
    {
        if (_overlayPress)
        {
            _overlayPress = false;
            return;
        }
        _pointer.Delta = position - _lastPosition;
        _pointer.Position = position;
        // A control switched off while held gets no release, as it would get no other event.
        var pressed = _pressed is { IsActiveAndEnabled: true } p ? p : null;
        var drag = _dragging && _dragHandler is Component { IsActiveAndEnabled: true } ? _dragHandler : null;
        _pressActive = false;
        _dragging = false;
        _pressed = null;
        _dragHandler = null;
        try
        {
            (pressed as IPointerUpHandler)?.OnPointerUp(_pointer);
            if (drag == null && pressed is IPointerClickHandler click && Raycast(position) is { } hit && ReferenceEquals(FindPressTarget(hit.Node), pressed))
                click.OnPointerClick(_pointer);
        }
        catch (Exception ex) { Report(ex, pressed); }
        try { drag?.OnEndDrag(_pointer); }
        catch (Exception ex) { Report(ex, drag); }
    }

    void Keyboard(IInput input, PointerInput? raw)
    {
        if (_focused != null && !_focused.IsActiveAndEnabled) Unfocus(_focused);
        if (raw != null) raw.KeyboardCapturedByUi = _focused != null;
        if (_focused is { } field)
        {
            try
            {
                if (field.ProcessKeys(input.TypedText, KeyDown(input, raw, Key.Backspace), KeyDown(input, raw, Key.Enter))) Unfocus(field);
            }
            catch (Exception ex) { Report(ex, field); }
        }
        else if (KeyDown(input, raw, Key.Enter))
        {
            var button = Topmost<Button>(static (b, _) => b.isDefault && b.IsInteractable());
            try { button?.OnPointerClick(_pointer); }
            catch (Exception ex) { Report(ex, button); }
        }
        if (KeyDown(input, raw, Key.Escape))
        {
            var closable = Topmost<ICloseOnEscape>(static (_, _) => true);
            try { closable?.CloseOnEscape(); }
            catch (Exception ex) { Report(ex, closable); }
        }
    }

    static bool KeyDown(IInput input, PointerInput? raw, Key key) => raw?.RawKeyDown(key) ?? input.GetKeyDown(key);

    T? Topmost<T>(Func<T, UiFrame, bool> accept) where T : class
    {
        for (int i = _sorted.Count - 1; i >= 0; i--)
            if (UiRaycaster.Topmost(_sorted[i], accept) is { } found) return found;
        return null;
    }

    void RunOnGui()
    {
        if (_guis.Count == 0) return;
        _guiBuffer.Clear();
        _guiBuffer.AddRange(_guis);
        foreach (var gui in _guiBuffer)
        {
            try { gui.OnGUI(Overlay); }
            catch (Exception ex) { Report(ex, gui); }
        }
    }

    /// <summary>The control a press on <paramref name="node"/> belongs to: the nearest press or click handler up the tree.</summary>
    static Component? FindPressTarget(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
            foreach (var c in n.Components)
                if (c is IPointerDownHandler or IPointerClickHandler && c.IsActiveAndEnabled) return c;
        return null;
    }

    static T? FindUp<T>(Node node) where T : class
    {
        for (var n = node; n != null; n = n.Parent)
            foreach (var c in n.Components)
                if (c is T t && c.IsActiveAndEnabled) return t;
        return null;
    }

    void Report(Exception ex, object? target) =>
        _runtime.Log.Exception(ex, $"UI event on '{(target as Component)?.Node?.Name}'");

    void OnLiveChanged(Component c, bool live)
    {
        if (c is not IOnGui gui) return;
        if (!live) _guis.Remove(gui);
        else if (!_guis.Contains(gui)) _guis.Add(gui);
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Root canvases by sorting order; equal orders keep enable order. Insertion sort: no allocation.</summary>
    void SortCanvases()
    {
        _sorted.Clear();
        foreach (var c in _canvases)
        {
            if (!c.IsRootCanvas) continue;
            int i = _sorted.Count;
            while (i > 0 && _sorted[i - 1].sortingOrder > c.sortingOrder) i--;
            _sorted.Insert(i, c);
        }
    }
}
