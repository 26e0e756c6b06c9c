using System.Numerics;
using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.UI;

/// <summary>
/// A vertical list that scrolls by dragging. The active children of <see cref="content"/> are
/// stacked from the top, <see cref="rowHeight"/> tall with <see cref="spacing"/> between, as wide
/// as this node. Put a <see cref="RectMask"/> and a raycast-target image on this node so rows
/// outside stay hidden and a drag anywhere on it scrolls.
/// </summary>
public sealed class ScrollList : Component, IDragHandler
{
    public float rowHeight = 120f;

    public float spacing = 12f;

    /// <summary>The node whose children are the rows; this node's first child when not set.</summary>
    public RectTransform? content;

    float _scroll, _dragStartScroll;

    /// <summary>Canvas units scrolled down from the top; 0 shows the first row at the top.</summary>
    public float ScrollPosition => _scroll;

    RectTransform? Content => content ??= Node.ChildCount > 0 ? Node.GetChild(0).GetComponent<RectTransform>() : null;

    public void OnBeginDrag(PointerEventData eventData) => _dragStartScroll = _scroll;

    public void OnDrag(PointerEventData eventData)
    {
        float moved = (eventData.PressPosition.Y - eventData.Position.Y) / eventData.CanvasScale;
        _scroll = _dragStartScroll + moved;
        Layout();
    }

    public void OnEndDrag(PointerEventData eventData) { }

    /// <summary>Back to the first row, as when the list is shown again.</summary>
    public void ScrollToTop()
    {
        _scroll = 0f;
        Layout();
    }

    protected internal override void LateUpdate() => Layout();

    void Layout()
    {
        var c = Content;
        var own = Node.GetComponent<RectTransform>();
        if (c == null || own == null) return;
        var view = own.Rect.Size;
        var children = c.Node.Children;
        int rows = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (!children[i].ActiveSelf || children[i].GetComponent<RectTransform>() is not { } row) continue;
            row.anchorMin = new Vector2(0f, 1f);
            row.anchorMax = new Vector2(1f, 1f);
            row.pivot = new Vector2(0.5f, 1f);
            row.sizeDelta = new Vector2(0f, rowHeight);
            row.anchoredPosition = new Vector2(0f, -rows * (rowHeight + spacing));
            rows++;
        }
        float height = rows == 0 ? 0f : rows * rowHeight + (rows - 1) * spacing;
        _scroll = Math.Clamp(_scroll, 0f, MathF.Max(0f, height - view.Y));
        c.anchorMin = new Vector2(0f, 1f);
        c.anchorMax = new Vector2(1f, 1f);
        c.pivot = new Vector2(0.5f, 1f);
        c.sizeDelta = new Vector2(0f, height);
        c.anchoredPosition = new Vector2(0f, _scroll);
    }
}
