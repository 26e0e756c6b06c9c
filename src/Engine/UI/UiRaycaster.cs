using System.Numerics;
using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.UI;

/// <summary>Finds what is under the pointer, or the topmost component of a kind, in one canvas.</summary>
internal static class UiRaycaster
{
    /// <summary>Below this effective opacity a graphic is invisible and lets presses through.</summary>
    const float MinVisibleAlpha = 0.001f;

    /// <summary>The last-drawn raycast target containing <paramref name="screen"/>, or null.</summary>
    public static Graphic? Raycast(Canvas canvas, Vector2 screen)
    {
        var space = canvas.Space;
        var canvasPoint = space.ToCanvas(screen);
        Graphic? hit = null;
        Visit(canvas.Node, UiTraversal.Root(canvas), space, screen, canvasPoint, ref hit);
        return hit;
    }

    static void Visit(Node node, in UiFrame frame, CanvasSpace space, Vector2 screen, Vector2 canvasPoint, ref Graphic? hit)
    {
        if (frame.BlocksRaycasts && (!frame.HasClip || frame.Clip.Contains(screen)))
        {
            var components = node.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not Graphic { raycastTarget: true, IsActiveAndEnabled: true } g) continue;
                if (g.color.A * g.TintColor.A * frame.Alpha < MinVisibleAlpha) continue;
                if (UiGeometry.TryInverse(canvasPoint, frame.Matrix, out var local) && frame.Rect.Contains(local)) hit = g;
            }
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
            if (UiTraversal.Enter(children[i], frame, space, out var child))
                Visit(children[i], child, space, screen, canvasPoint, ref hit);
    }

    /// <summary>The last active, enabled <typeparamref name="T"/> in tree order that passes <paramref name="accept"/>.</summary>
    public static T? Topmost<T>(Canvas canvas, Func<T, UiFrame, bool> accept) where T : class
    {
        var space = canvas.Space;
        T? found = null;
        VisitFor(canvas.Node, UiTraversal.Root(canvas), space, accept, ref found);
        return found;
    }

    static void VisitFor<T>(Node node, in UiFrame frame, CanvasSpace space, Func<T, UiFrame, bool> accept, ref T? found) where T : class
    {
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && components[i].IsActiveAndEnabled && accept(t, frame)) found = t;
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
            if (UiTraversal.Enter(children[i], frame, space, out var child))
                VisitFor(children[i], child, space, accept, ref found);
    }
}
