/*
 * Flattens the live node tree into a list of screen-pixel commands, rebuilt from nothing on each
 * Build. Visit recurses through each root canvas with a UiFrame that carries the rect, matrix,
 * opacity and clip in force at the node, and the Add methods turn its components into commands.
 * Commands hold no depth, so their place in the list alone decides what covers what.
 */
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Runtime;
using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.UI;

/// <summary>
/// Everything the UI draws this frame, bottom first: root canvases by sorting order, each in tree
/// order (a node's graphics, then its children), then the development overlay. Sprite renderers on
/// the "UI" layer inside a canvas (a character model shown on a screen) draw as images of their
/// size in the node's local units. Lays the canvases out as it goes; a steady UI allocates nothing.
/// </summary>
public static class UiDrawList
{
    public static void Build(GameRuntime runtime, List<UiDrawCommand> into)
    {
        into.Clear();
        var system = UiEventSystem.Of(runtime);
        var measurer = Text.MeasurerOf(runtime);
        var canvases = system.Canvases;
        // Indexing avoids the enumerator that foreach over an interface-typed list would allocate
        // each frame.
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            var space = canvas.Space;
            Visit(canvas.Node, UiTraversal.Root(canvas), space, measurer, into);
        }
        // Appended after the last canvas so the overlay covers all of the UI.
        var overlay = system.Overlay.Commands;
        for (int i = 0; i < overlay.Count; i++) into.Add(overlay[i]);
    }

    static void Visit(Node node, in UiFrame frame, CanvasSpace space, ITextMeasurer measurer, List<UiDrawCommand> into)
    {
        // Components draw in their order on the node and before the children, so children land on
        // top. A disabled component is skipped without stopping the walk into its children.
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Image { IsActiveAndEnabled: true } image:
                    AddImage(image, frame, space, into);
                    break;
                case Text { IsActiveAndEnabled: true } text:
                    AddText(text, frame, space, measurer, into);
                    break;
                case SpriteRenderer { IsActiveAndEnabled: true } sprite when node.Layer == RenderLayers.UI:
                    AddSprite(sprite, frame, space, into);
                    break;
            }
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
            if (UiTraversal.Enter(children[i], frame, space, out var child))
                Visit(children[i], child, space, measurer, into);
    }

    static void AddImage(Image image, in UiFrame frame, CanvasSpace space, List<UiDrawCommand> into)
    {
        var color = Tinted(image.color * image.TintColor, frame.Alpha);
        // Nothing visible would come of a fully transparent colour or an empty rect, so no command
        // is spent on it.
        if (color.A <= 0f || frame.Rect.Width <= 0f || frame.Rect.Height <= 0f) return;
        UiGeometry.ToScreenQuad(frame.Rect, frame.Matrix, space, out var rect, out var origin, out var rotation, out var flip);
        var kind = image.type switch
        {
            ImageType.Filled => UiDrawKind.FilledImage,
            ImageType.Sliced => UiDrawKind.SlicedImage,
            _ => UiDrawKind.Image,
        };
        if (kind == UiDrawKind.FilledImage && image.fillAmount <= 0f) return;
        into.Add(new UiDrawCommand
        {
            Kind = kind,
            Rect = rect,
            Origin = origin,
            Rotation = rotation,
            FlipVertical = flip,
            Sprite = image.sprite,
            Color = color,
            PreserveAspect = image.preserveAspect,
            FillMethod = image.fillMethod,
            FillAmount = image.fillAmount,
            FillOrigin = image.fillOrigin,
            FillClockwise = image.fillClockwise,
            SliceBorder = image.sliceBorder * space.Scale,
            Clip = frame.Clip,
            HasClip = frame.HasClip,
        });
    }

    static void AddText(Text text, in UiFrame frame, CanvasSpace space, ITextMeasurer measurer, List<UiDrawCommand> into)
    {
        var color = Tinted(text.color * text.TintColor, frame.Alpha);
        if (color.A <= 0f || string.IsNullOrEmpty(text.text)) return;
        var r = frame.Rect;
        // Passing the frame's width reuses the layout of this walk, where Text.Lines would lay the
        // rect out again. Lines are wrapped anew only when an input changed.
        var lines = text.Layout(r.Width, measurer);
        float size = text.fontSize;
        float lineHeight = size * text.lineSpacing;
        // The last line adds only its font size, not a full line step: three lines at size 40 and
        // spacing 1.15 make 2 * 46 + 40 = 132.
        float block = (lines.Count - 1) * lineHeight + size;
        // The top edge of the first line, with y pointing up in local space. In a rect from 0 to
        // 200, that 132 block starts at 166 when centred, leaving 34 above and below; in the
        // bottom case it starts at 132 and the last line rests on 0.
        float top = DevOverlay.Row(text.alignment) switch
        {
            0 => r.YMax,
            1 => r.Y + (r.Height + block) * 0.5f,
            _ => r.Y + block,
        };
        for (int i = 0; i < lines.Count; i++)
        {
            // An empty line needs no command but keeps its slot, because the position comes from
            // the index.
            if (lines[i].Length == 0) continue;
            var line = new UiRect(r.X, top - i * lineHeight - size, r.Width, size);
            UiGeometry.ToScreenQuad(line, frame.Matrix, space, out var rect, out var origin, out var rotation, out _);
            into.Add(new UiDrawCommand
            {
                Kind = UiDrawKind.Text,
                Rect = rect,
                Origin = origin,
                Rotation = rotation,
                Color = color,
                Text = lines[i],
                FontSize = rect.Height,
                Alignment = text.alignment,
                Bold = text.bold,
                Clip = frame.Clip,
                HasClip = frame.HasClip,
            });
        }
    }

    static void AddSprite(SpriteRenderer sprite, in UiFrame frame, CanvasSpace space, List<UiDrawCommand> into)
    {
        var color = Tinted(sprite.EffectiveColor, frame.Alpha);
        if (color.A <= 0f) return;
        // Centred on the node's origin, using the sprite's own size instead of the frame's rect.
        var local = new UiRect(-sprite.size.X * 0.5f, -sprite.size.Y * 0.5f, sprite.size.X, sprite.size.Y);
        UiGeometry.ToScreenQuad(local, frame.Matrix, space, out var rect, out var origin, out var rotation, out var flip);
        into.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Image,
            Rect = rect,
            Origin = origin,
            Rotation = rotation,
            FlipVertical = flip,
            Sprite = sprite.material?.Texture ?? sprite.sprite,
            Color = color,
            Clip = frame.Clip,
            HasClip = frame.HasClip,
        });
    }

    /// <summary>
    /// Group opacity multiplies the colour's own alpha: 0.5 under a group at 0.5 draws at 0.25.
    /// </summary>
    static Color Tinted(Color c, float alpha) => c.WithAlpha(c.A * alpha);
}
