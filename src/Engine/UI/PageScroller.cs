using System.Numerics;
using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.UI;

/// <summary>
/// Horizontal pages that snap. The active children of <see cref="content"/> are laid out side by
/// side, each as large as this node's rect; dragging scrolls them, and on release the nearest page
/// glides into place. Put a <see cref="RectMask"/> and a raycast-target image on this node so
/// pages outside stay hidden and a drag anywhere on it scrolls.
/// </summary>
public sealed class PageScroller : Component, IDragHandler
{
    /// <summary>How quickly a page glides into place (per second); larger is faster.</summary>
    public float snapSpeed = 12f;

    /// <summary>The node whose children are the pages; this node's first child when not set.</summary>
    public RectTransform? content;

    public UiEvent<int> onPageChanged = new();

    float _scroll, _dragStartScroll, _pageWidth;
    bool _dragging, _jump;

    public int CurrentPage { get; private set; }

    public int PageCount
    {
        get
        {
            var c = Content;
            if (c == null) return 0;
            var children = c.Node.Children;
            int n = 0;
            for (int i = 0; i < children.Count; i++)
                if (children[i].ActiveSelf) n++;
            return n;
        }
    }

    /// <summary>Horizontal scroll in canvas units: 0 shows the first page.</summary>
    public float ScrollPosition => _scroll;

    public bool IsSnapped => !_dragging && _scroll == CurrentPage * _pageWidth;

    RectTransform? Content => content ??= Node.ChildCount > 0 ? Node.GetChild(0).GetComponent<RectTransform>() : null;

    /// <summary>Glides (or with <paramref name="animate"/> false, jumps) to <paramref name="page"/>; a page that does not exist is an error.</summary>
    public void GoToPage(int page, bool animate = true)
    {
        int count = PageCount;
        if (page < 0 || page >= count)
            throw new ArgumentOutOfRangeException(nameof(page), page, $"'{Node.Name}' has {count} pages");
        _jump = !animate;
        SetPage(page);
        Layout(0f);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        _dragging = true;
        _dragStartScroll = _scroll;
    }

    public void OnDrag(PointerEventData eventData)
    {
        float moved = (eventData.Position.X - eventData.PressPosition.X) / eventData.CanvasScale;
        _scroll = Math.Clamp(_dragStartScroll - moved, 0f, MaxScroll());
        Layout(0f);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        _dragging = false;
        int count = PageCount;
        if (count == 0 || _pageWidth <= 0f) return;
        SetPage(Math.Clamp((int)MathF.Round(_scroll / _pageWidth), 0, count - 1));
    }

    protected internal override void LateUpdate() => Layout(Runtime.Clock.UnscaledDeltaTime);

    protected internal override void OnCloned() => onPageChanged = new UiEvent<int>();

    void SetPage(int page)
    {
        if (page == CurrentPage) return;
        CurrentPage = page;
        onPageChanged.Invoke(page);
    }

    float MaxScroll() => MathF.Max(0f, (PageCount - 1) * _pageWidth);

    void Layout(float dt)
    {
        var c = Content;
        var own = Node.GetComponent<RectTransform>();
        if (c == null || own == null) return;
        var size = own.Rect.Size;
        _pageWidth = size.X;
        if (!_dragging)
        {
            float target = CurrentPage * _pageWidth;
            if (_jump) _scroll = target;
            else _scroll += (target - _scroll) * (1f - MathF.Exp(-snapSpeed * dt));
            if (MathF.Abs(target - _scroll) < 0.5f) _scroll = target;
            _jump = false;
        }
        var children = c.Node.Children;
        int index = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (!children[i].ActiveSelf || children[i].GetComponent<RectTransform>() is not { } page) continue;
            Place(page, new Vector2(_pageWidth, 0f), new Vector2(index * _pageWidth, 0f));
            index++;
        }
        Place(c, new Vector2(index * _pageWidth, 0f), new Vector2(-_scroll, 0f));
    }

    /// <summary>Full height of the parent, <paramref name="width"/> wide, left edge at <paramref name="x"/>.</summary>
    static void Place(RectTransform rt, Vector2 width, Vector2 x)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = new Vector2(0f, 1f);
        rt.pivot = new Vector2(0f, 0.5f);
        rt.sizeDelta = width;
        rt.anchoredPosition = x;
    }
}
