using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.UI;

/// <summary>Lets a screen builder bind Esc to any action (a popup's Hide) without the popup knowing about keys.</summary>
public sealed class EscapeAction : Component, ICloseOnEscape
{
    public UiEvent onEscape = new();

    public void CloseOnEscape() => onEscape.Invoke();

    protected internal override void OnCloned() => onEscape = new UiEvent();
}
