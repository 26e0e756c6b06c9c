namespace Corvalune.Engine.UI;

/// <summary>
/// A one-line text entry. A click gives it the keyboard; typed characters append, Backspace
/// deletes the last one, and Enter, a press elsewhere or losing focus ends the edit and reports
/// the text through <see cref="onEndEdit"/>.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    const float CaretBlinkSeconds = 0.5f;

    string _text = "";
    string? _shown;
    float _caretClock;

    /// <summary>Shows the text (and the caret while focused).</summary>
    public Text? textComponent;

    /// <summary>Shown while the field is empty and not focused.</summary>
    public Graphic? placeholder;

    /// <summary>0 for no limit.</summary>
    public int characterLimit;

    public InputContentType contentType = InputContentType.Standard;

    public UiEvent<string> onValueChanged = new();

    public UiEvent<string> onEndEdit = new();

    public bool isFocused { get; private set; }

    public string text
    {
        get => _text;
        set
        {
            var v = value ?? "";
            if (v == _text) return;
            _text = v;
            onValueChanged.Invoke(v);
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) UiEventSystem.Of(Runtime).Focus(this);
    }

    internal void SetFocused(bool focused)
    {
        if (isFocused == focused) return;
        isFocused = focused;
        _caretClock = 0f;
        if (!focused) onEndEdit.Invoke(_text);
    }

    /// <summary>Applies this frame's keyboard; returns true when Enter ended the edit.</summary>
    internal bool ProcessKeys(string typed, bool backspace, bool enter)
    {
        var t = _text;
        if (backspace && t.Length > 0) t = t[..^1];
        foreach (var ch in typed)
            if (Accepts(t, ch)) t += ch;
        text = t;
        return enter;
    }

    bool Accepts(string current, char ch)
    {
        if (char.IsControl(ch)) return false;
        if (characterLimit > 0 && current.Length >= characterLimit) return false;
        if (contentType == InputContentType.IntegerNumber)
            return char.IsAsciiDigit(ch) || (ch == '-' && current.Length == 0);
        return true;
    }

    protected internal override void LateUpdate()
    {
        base.LateUpdate();
        _caretClock += Runtime.Clock.UnscaledDeltaTime;
        bool caret = isFocused && (int)(_caretClock / CaretBlinkSeconds) % 2 == 0;
        var shown = caret ? _text + "|" : _text;
        if (textComponent != null && shown != _shown)
        {
            textComponent.text = shown;
            _shown = shown;
        }
        if (placeholder != null) placeholder.Enabled = _text.Length == 0 && !isFocused;
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        UiEventSystem.Of(Runtime).Unfocus(this);
    }

    protected internal override void OnCloned()
    {
        onValueChanged = new UiEvent<string>();
        onEndEdit = new UiEvent<string>();
        isFocused = false;
    }
}
