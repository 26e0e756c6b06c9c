/*
 * Computes the inherited frame for each node, while the caller does the recursion. Root makes the
 * canvas frame, then Enter derives a child's frame from its parent's, so parents must be entered
 * first. Both end in Group, which folds in the node's own groups and masks.
 */
using System.Numerics;
using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.UI;

/// <summary>The one walk of a canvas tree shared by drawing and hit testing, so both agree on layout.</summary>
internal static class UiTraversal
{
    public static UiFrame Root(Canvas canvas)
    {
        var size = canvas.Size;
        var rect = new UiRect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
        canvas.Node.GetComponent<RectTransform>()?.Layout(rect);
        return Group(canvas.Node, new UiFrame(Matrix4x4.Identity, rect, 1f, true, true, default, false), canvas.Space);
    }

    /// <summary>Lays out <paramref name="node"/> in its parent's frame; false when it is inactive.</summary>
    public static bool Enter(Node node, in UiFrame parent, CanvasSpace space, out UiFrame frame)
    {
        frame = default;
        if (!node.ActiveSelf || node.IsDestroyed) return false;
        // A node without a RectTransform keeps this empty rect, and its children are laid out
        // against it.
        var rect = new UiRect(0f, 0f, 0f, 0f);
        if (node.GetComponent<RectTransform>() is { } rt)
        {
            rt.Layout(parent.Rect);
            rect = rt.LocalRect;
        }
        frame = Group(node, parent with { Matrix = node.LocalMatrix * parent.Matrix, Rect = rect }, space);
        return true;
    }

    static UiFrame Group(Node node, UiFrame f, CanvasSpace space)
    {
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { Enabled: true } g:
                    // Nested alphas multiply, 0.5 under 0.5 giving 0.25, and a flag cleared higher
                    // up cannot be set again below.
                    f = f with { Alpha = f.Alpha * g.alpha, BlocksRaycasts = f.BlocksRaycasts && g.blocksRaycasts, Interactable = f.Interactable && g.interactable };
                    break;
                case RectMask { Enabled: true }:
                    // Taken from the node's own rect, so hits on the mask's own node are clipped
                    // too.
                    var bounds = UiGeometry.ScreenBounds(f.Rect, f.Matrix, space);
                    f = f with { Clip = f.HasClip ? f.Clip.Intersect(bounds) : bounds, HasClip = true };
                    break;
            }
        }
        return f;
    }
}
