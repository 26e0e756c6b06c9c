using System.Numerics;
using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.UI;

/// <summary>
/// Layout of a UI node inside its parent's rect. The node's pivot sits at
/// <see cref="Node.LocalPosition"/>: layout writes it from the anchors and
/// <see cref="anchoredPosition"/>, and whatever other code moves the node (tweens, a popup placed at a
/// target's <see cref="Node.Position"/>) is taken back into <see cref="anchoredPosition"/> at the next
/// layout, so both views stay one position. Local rotation and scale apply around the pivot. An
/// authored node position on a template adds to <see cref="anchoredPosition"/>.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);

    public Vector2 anchorMax = new(0.5f, 0.5f);

    /// <summary>Fraction of the rect (0,0 bottom-left .. 1,1 top-right) that stays at the node's position.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Size added to the anchors' span: the whole size with coincident anchors.</summary>
    public Vector2 sizeDelta = new(100f, 100f);

    Vector2 _anchoredPosition;
    Vector2 _written;
    UiRect _rect;

    /// <summary>Pivot position relative to the anchor reference point, in canvas units.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            Absorb();
            return _anchoredPosition;
        }
        set
        {
            Absorb();
            _anchoredPosition = value;
            Refresh();
        }
    }

    /// <summary>The rect in the node's local space (origin at the pivot), canvas units.</summary>
    public UiRect Rect
    {
        get
        {
            Refresh();
            return _rect;
        }
    }

    /// <summary>The rect of the last layout, without laying out again (the canvas walk lays out top-down).</summary>
    internal UiRect LocalRect => _rect;

    /// <summary>Axis-aligned screen-pixel bounds of the rect with every transform above it applied (y down).</summary>
    public UiRect ScreenRect
    {
        get
        {
            var local = Rect;
            if (!TryCanvasMatrix(Node, out var m, out var canvas)) return default;
            return UiGeometry.ScreenBounds(local, m, canvas.Space);
        }
    }

    /// <summary>Fills the parent: anchors at its corners, no size or offset.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>Screen pixel to this node's local space; false when the node is not under a canvas.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        if (!TryCanvasMatrix(Node, out var m, out var canvas) || !Matrix4x4.Invert(m, out var inv)) return false;
        var c = canvas.ScreenToCanvas(screen);
        var p = Vector3.Transform(new Vector3(c, 0f), inv);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>Lays the node out in <paramref name="parentRect"/> (the parent's local rect).</summary>
    internal void Layout(UiRect parentRect)
    {
        if (Node.GetComponent<Canvas>() is { IsRootCanvas: true } canvas)
        {
            var size = canvas.Size;
            _rect = new UiRect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
            return;
        }
        Absorb();
        var parentSize = parentRect.Size;
        var min = new Vector2(parentRect.X, parentRect.Y);
        var aMin = min + anchorMin * parentSize;
        var aMax = min + anchorMax * parentSize;
        var own = (anchorMax - anchorMin) * parentSize + sizeDelta;
        var at = aMin + (aMax - aMin) * pivot + _anchoredPosition;
        _rect = new UiRect(-pivot.X * own.X, -pivot.Y * own.Y, own.X, own.Y);
        Node.LocalPosition = new Vector3(at, Node.LocalPosition.Z);
        _written = at;
    }

    void Absorb()
    {
        var p = Node.LocalPosition;
        var now = new Vector2(p.X, p.Y);
        if (now == _written) return;
        _anchoredPosition += now - _written;
        _written = now;
    }

    void Refresh()
    {
        if (TryParentRect(out var parentRect)) Layout(parentRect);
    }

    bool TryParentRect(out UiRect parentRect)
    {
        parentRect = default;
        if (Node.GetComponent<Canvas>() is { IsRootCanvas: true }) return true;
        var parent = Node.Parent;
        if (parent == null) return false;
        if (parent.GetComponent<RectTransform>() is { } prt)
        {
            parentRect = prt.Rect;
            return parent.GetComponentInParent<Canvas>(includeInactive: true) != null;
        }
        // A plain node inside a canvas is a point: its children lay out around its origin.
        return parent.GetComponentInParent<Canvas>(includeInactive: true) != null;
    }

    /// <summary>The node's local-to-canvas matrix and its root canvas.</summary>
    internal static bool TryCanvasMatrix(Node node, out Matrix4x4 m, out Canvas canvas)
    {
        m = Matrix4x4.Identity;
        for (var n = node; n != null; n = n.Parent)
        {
            if (n.GetComponent<Canvas>() is { IsRootCanvas: true } c)
            {
                canvas = c;
                return true;
            }
            m *= n.LocalMatrix;
        }
        canvas = null!;
        return false;
    }
}
