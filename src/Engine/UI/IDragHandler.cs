namespace Corvalune.Engine.UI;

/// <summary>
/// Receives a drag that starts on it once the pointer has moved past the drag threshold; the
/// press's control then gets its release at once and no click.
/// </summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerEventData eventData);

    void OnDrag(PointerEventData eventData);

    void OnEndDrag(PointerEventData eventData);
}
