namespace Corvalune.Engine.UI;

/// <summary>Receives the press of a pointer that lands on this node's graphic or a child's.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
