namespace Corvalune.Engine.UI;

/// <summary>A push button: <see cref="onClick"/> runs when a press and its release both land on it while it is interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent onClick = new();

    /// <summary>Enter clicks the topmost active default button.</summary>
    public bool isDefault;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) onClick.Invoke();
    }

    protected internal override void OnCloned() => onClick = new UiEvent();
}
