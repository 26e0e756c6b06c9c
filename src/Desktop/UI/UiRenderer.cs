/*
 * Turns one frame's UI command list into raylib draw calls. Draw has UiDrawList fill _commands,
 * sets up blending and culling, then takes the commands in list order: each goes through SetClip
 * and on to the method for its kind, with radial fills handed to RadialFill. _clip and _blend
 * mirror what was last sent to raylib, so a scissor or blend change made past SetClip or SetBlend
 * would leave them out of step. An exception while drawing a command is reported and the loop goes
 * on to the next one.
 */
using System.Numerics;
using Corvalune.Desktop.Fonts;
using Corvalune.Desktop.Rendering;
using Corvalune.Engine.Runtime;
using Corvalune.Engine.UI;
using Raylib_cs;

namespace Corvalune.Desktop.UI;

/// <summary>
/// Draws the UI toolkit's commands over the world, in screen pixels offset into the letterbox.
/// Art is premultiplied and blended so; text from the font atlas is straight alpha. Scissor and
/// blend changes flush the batch, so both are only switched when a command needs another one.
/// </summary>
public sealed class UiRenderer
{
    readonly List<UiDrawCommand> _commands = new(256);
    readonly SpriteTextures _sprites;
    readonly GameFonts _fonts;
    readonly DrawErrors _errors;
    readonly RadialFill _radial = new();
    BlendMode _blend;
    /// <summary>
    /// Null stands for the whole letterbox, not for scissoring switched off.
    /// </summary>
    UiRect? _clip;

    public UiRenderer(SpriteTextures sprites, GameFonts fonts, DrawErrors errors)
    {
        _sprites = sprites;
        _fonts = fonts;
        _errors = errors;
    }

    /// <summary>
    /// Draw does not clear the list when it finishes, so this can be read after the frame is drawn.
    /// </summary>
    public int CommandCount => _commands.Count;

    public void Draw(GameRuntime runtime, Letterbox box, double now)
    {
        UiDrawList.Build(runtime, _commands);
        if (_commands.Count == 0) return;
        // Starting from null means an unclipped first command issues no scissor call and draws
        // under whatever scissor the caller left in force.
        _clip = null;
        // Set together with the call below, so that SetBlend's first comparison is against the
        // mode really in force.
        _blend = BlendMode.AlphaPremultiply;
        Raylib.BeginBlendMode(_blend);
        // Mirrored and rotated quads and fans wind either way.
        Rlgl.DrawRenderBatchActive();
        // Culling applies when a batch is flushed, not when its vertices are queued; the flush
        // above keeps earlier geometry under the old setting, and the one after the loop does the
        // same for the UI.
        Rlgl.DisableBackfaceCulling();
        var offset = new Vector2(box.X, box.Y);
        foreach (var c in _commands)
        {
            try
            {
                SetClip(c.HasClip ? c.Clip : null, box);
                switch (c.Kind)
                {
                    case UiDrawKind.Text: DrawText(c, offset); break;
                    case UiDrawKind.FilledImage: DrawFilled(c, offset, box); break;
                    case UiDrawKind.SlicedImage: DrawSliced(c, offset, box); break;
                    default: DrawImage(c, offset); break;
                }
            }
            catch (Exception ex)
            {
                // The exception may have come between Begin and End in RadialFill, so the open
                // primitive and its texture are closed off before the next command draws.
                Rlgl.End();
                Rlgl.SetTexture(0);
                _errors.Report(ex, $"UI '{c.Sprite ?? c.Text}'", now);
            }
        }
        SetClip(null, box);
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    void SetBlend(BlendMode mode)
    {
        if (mode == _blend) return;
        _blend = mode;
        Raylib.BeginBlendMode(mode);
    }

    void SetClip(UiRect? clip, Letterbox box)
    {
        if (clip == _clip) return;
        _clip = clip;
        if (clip is { } r)
        {
            // Clips are relative to the letterbox, so they are cut to its size first and moved by
            // its corner after; a clip reaching past the edge cannot let UI draw onto the bars.
            var c = r.Intersect(new UiRect(0, 0, box.Width, box.Height));
            Raylib.BeginScissorMode(box.X + (int)c.X, box.Y + (int)c.Y, (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
        }
        else
        {
            Raylib.BeginScissorMode(box.X, box.Y, box.Width, box.Height);
        }
    }

    void DrawImage(in UiDrawCommand c, Vector2 offset)
    {
        SetBlend(BlendMode.AlphaPremultiply);
        var tint = RenderColor.Premultiplied(c.Color);
        var rect = c.Rect;
        var origin = c.Origin;
        if (c.Sprite == null)
        {
            Raylib.DrawRectanglePro(Dest(rect, origin, offset), origin, c.Rotation, tint);
            return;
        }
        // Fitting comes before the texture lookup so that the texture is requested at the size it
        // is drawn at.
        if (c.PreserveAspect) Fit(ref rect, ref origin, _sprites.Aspect(c.Sprite));
        var texture = _sprites.Get(c.Sprite, rect.Width, rect.Height);
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), Dest(rect, origin, offset), origin, c.Rotation, tint);
    }

    void DrawFilled(in UiDrawCommand c, Vector2 offset, Letterbox box)
    {
        if (c.FillMethod == FillMethod.Radial360)
        {
            SetBlend(BlendMode.AlphaPremultiply);
            // Without a sprite, raylib's default white texture lets the same textured fan draw a
            // plain tinted shape.
            uint id = c.Sprite == null ? Rlgl.GetTextureIdDefault() : _sprites.Get(c.Sprite, c.Rect.Width, c.Rect.Height).Id;
            _radial.Draw(id, c, offset, RenderColor.Premultiplied(c.Color));
            return;
        }
        float a = Math.Clamp(c.FillAmount, 0f, 1f);
        var r = c.Rect;
        // The kept part as fractions of the rect, y down: u0..u1 across, v0..v1 down.
        float u0 = 0, u1 = 1, v0 = 0, v1 = 1;
        // Origin 1 keeps the right part of a horizontal fill and the top part of a vertical one;
        // other origins keep the left or the bottom. With a = 0.25, a horizontal fill from origin
        // 1 has u0 = 0.75, so a 200 pixel wide rect keeps its last 50 pixels.
        if (c.FillMethod == FillMethod.Horizontal)
        {
            if (c.FillOrigin == 1) u0 = 1 - a; else u1 = a;
        }
        else
        {
            if (c.FillOrigin == 1) v1 = a; else v0 = 1 - a;
        }
        var part = new UiRect(r.X + u0 * r.Width, r.Y + v0 * r.Height, (u1 - u0) * r.Width, (v1 - v0) * r.Height);
        // The pivot measured from the part's own corner. It may lie outside the part: with the
        // pivot at x = 100 and the part starting at 150, it is -50.
        var origin = c.Origin - new Vector2(part.X - r.X, part.Y - r.Y);
        SetBlend(BlendMode.AlphaPremultiply);
        var tint = RenderColor.Premultiplied(c.Color);
        if (c.Sprite == null)
        {
            Raylib.DrawRectanglePro(Part(r, c.Origin, offset, part), origin, c.Rotation, tint);
            return;
        }
        var texture = _sprites.Get(c.Sprite, r.Width, r.Height);
        // The same fractions crop the texture, so a partial fill uncovers the art instead of
        // squeezing it.
        var source = new Rectangle(u0 * texture.Width, v0 * texture.Height, (u1 - u0) * texture.Width, (v1 - v0) * texture.Height);
        Raylib.DrawTexturePro(texture, source, Part(r, c.Origin, offset, part), origin, c.Rotation, tint);
    }

    void DrawSliced(in UiDrawCommand c, Vector2 offset, Letterbox box)
    {
        if (c.Sprite == null)
        {
            DrawImage(c, offset);
            return;
        }
        SetBlend(BlendMode.AlphaPremultiply);
        // Screen pixels per canvas unit; an SVG unit is a canvas unit, so this also sizes the texture.
        float scale = box.Height / Letterbox.ReferenceHeight;
        var natural = _sprites.NaturalSize(c.Sprite);
        var texture = _sprites.Get(c.Sprite, natural.X * scale, natural.Y * scale);
        // The texture may not have the requested size, so borders are converted by the real ratio:
        // 60 pixels requested and 120 texels received gives 2, and a 10 pixel border then samples
        // 20 texels.
        float texelsPerPixel = texture.Height / MathF.Max(1e-3f, natural.Y * scale);
        var r = c.Rect;
        // Border is left, bottom, right, top in screen pixels; shrink it when the rect is smaller.
        float left = c.SliceBorder.X, bottom = c.SliceBorder.Y, right = c.SliceBorder.Z, top = c.SliceBorder.W;
        // Borders of 20 + 20 in a rect 30 wide give fx = 0.75, so they shrink to 15 each and the
        // middle column is empty. The source borders below stay unshrunk, so the corner art is
        // scaled down, not cropped.
        float fx = MathF.Min(1f, r.Width / MathF.Max(1e-3f, left + right));
        float fy = MathF.Min(1f, r.Height / MathF.Max(1e-3f, top + bottom));
        Span<float> dx = [0, left * fx, r.Width - right * fx, r.Width];
        Span<float> dy = [0, top * fy, r.Height - bottom * fy, r.Height];
        Span<float> sx = [0, left * texelsPerPixel, texture.Width - right * texelsPerPixel, texture.Width];
        Span<float> sy = [0, top * texelsPerPixel, texture.Height - bottom * texelsPerPixel, texture.Height];
        var tint = RenderColor.Premultiplied(c.Color);
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                var part = new UiRect(r.X + dx[i], r.Y + dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j]);
                if (part.Width <= 0 || part.Height <= 0) continue;
                var origin = c.Origin - new Vector2(dx[i], dy[j]);
                var source = new Rectangle(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]);
                Raylib.DrawTexturePro(texture, source, Part(r, c.Origin, offset, part), origin, c.Rotation, tint);
            }
    }

    void DrawText(in UiDrawCommand c, Vector2 offset)
    {
        if (string.IsNullOrEmpty(c.Text)) return;
        SetBlend(BlendMode.Alpha);
        var face = c.Bold ? _fonts.Bold : _fonts.Regular;
        float width = face.Measure(c.Text, c.FontSize).X;
        // Subtracting the shift from the origin moves the text right while the pivot stays put, so
        // aligned text still rotates about the rect's pivot. Only the anchor's column is used
        // here.
        float shift = AlignShift(c.Alignment, c.Rect.Width, width);
        var pivot = new Vector2(c.Rect.X, c.Rect.Y) + c.Origin + offset;
        face.Draw(c.Text, pivot, c.Origin - new Vector2(shift, 0), c.Rotation, c.FontSize, RenderColor.Straight(c.Color));
    }

    /// <summary>How far right of the rect's left edge a line of <paramref name="textWidth"/> starts for the anchor's column.</summary>
    public static float AlignShift(TextAnchor alignment, float rectWidth, float textWidth) => ((int)alignment % 3) switch
    {
        0 => 0f,
        1 => (rectWidth - textWidth) * 0.5f,
        _ => rectWidth - textWidth,
    };

    /// <summary>Shrinks the rect to the art's aspect, centred, keeping the rotation pivot where it was.</summary>
    static void Fit(ref UiRect rect, ref Vector2 origin, float aspect)
    {
        float w = rect.Width, h = rect.Height;
        // A 200 by 100 rect with aspect 1 is too wide and becomes 100 by 100. The shift is (50,
        // 0), and taking it off the origin cancels the move of the rect's corner.
        if (w / MathF.Max(1e-3f, h) > aspect) w = h * aspect; else h = w / MathF.Max(1e-3f, aspect);
        var shift = new Vector2((rect.Width - w) * 0.5f, (rect.Height - h) * 0.5f);
        rect = new UiRect(rect.X + shift.X, rect.Y + shift.Y, w, h);
        origin -= shift;
    }

    /// <summary>Raylib's destination: the pivot's screen position and the rect's size.</summary>
    static Rectangle Dest(UiRect rect, Vector2 origin, Vector2 offset) =>
        new(rect.X + origin.X + offset.X, rect.Y + origin.Y + offset.Y, rect.Width, rect.Height);

    /// <summary>For a part of a rect: the pivot stays the whole rect's pivot, so parts rotate together.</summary>
    static Rectangle Part(UiRect whole, Vector2 wholeOrigin, Vector2 offset, UiRect part) =>
        new(whole.X + wholeOrigin.X + offset.X, whole.Y + wholeOrigin.Y + offset.Y, part.Width, part.Height);
}
