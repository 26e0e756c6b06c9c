using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.UI;

/// <summary>
/// Base of the controls: an interactable flag (also switched off by any enclosing
/// <see cref="CanvasGroup"/> that is not interactable), press tracking, and a colour tint on the
/// target image for the normal, pressed and disabled looks.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    public bool interactable = true;

    /// <summary>The image tinted by state; the image on the same node when not set.</summary>
    public Image? targetGraphic;

    public Color normalColor = Color.White;

    public Color pressedColor = new(0.78f, 0.78f, 0.78f);

    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool IsPressed { get; private set; }

    public Image? image { get => targetGraphic; set => targetGraphic = value; }

    public bool IsInteractable()
    {
        if (!interactable) return false;
        for (var n = Node; n != null; n = n.Parent)
            if (n.GetComponent<CanvasGroup>() is { interactable: false, IsActiveAndEnabled: true }) return false;
        return true;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) IsPressed = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => IsPressed = false;

    protected internal override void Awake() => targetGraphic ??= GetComponent<Image>();

    protected internal override void OnDisable() => IsPressed = false;

    protected internal override void LateUpdate()
    {
        if (targetGraphic != null)
            targetGraphic.TintColor = !IsInteractable() ? disabledColor : IsPressed ? pressedColor : normalColor;
    }
}
