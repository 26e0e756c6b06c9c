using SkiaSharp;
using Svg.Skia;

namespace Corvalune.Desktop.Rendering;

/// <summary>
/// SVG text to premultiplied RGBA pixels. Premultiplied so bilinear filtering and mipmaps never
/// pull dark fringes out of transparent pixels; the renderer blends with premultiplied alpha.
/// </summary>
public sealed class SvgRasterizer : IDisposable
{
    readonly SKSvg _svg;
    readonly SKPicture _picture;

    SvgRasterizer(SKSvg svg, SKPicture picture)
    {
        _svg = svg;
        _picture = picture;
    }

    /// <summary>The drawing's own size in SVG units; the UI takes one unit for one canvas unit when slicing.</summary>
    public System.Numerics.Vector2 Size => new(_picture.CullRect.Width, _picture.CullRect.Height);

    /// <summary>Width over height of the drawing's own bounds.</summary>
    public float Aspect => _picture.CullRect.Width / MathF.Max(1e-3f, _picture.CullRect.Height);

    /// <summary>Parses SVG text; throws <see cref="FormatException"/> when it is not a drawable SVG.</summary>
    public static SvgRasterizer Parse(string svgText)
    {
        var svg = new SKSvg();
        SKPicture? picture;
        try { picture = svg.FromSvg(svgText); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            svg.Dispose();
            throw new FormatException(ex.Message, ex);
        }
        if (picture == null || picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0)
        {
            svg.Dispose();
            throw new FormatException("not a drawable SVG (no picture or empty bounds)");
        }
        return new SvgRasterizer(svg, picture);
    }

    /// <summary>Draws the picture stretched to <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public byte[] Rasterize(int width, int height)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            var bounds = _picture.CullRect;
            canvas.Scale(width / bounds.Width, height / bounds.Height);
            canvas.Translate(-bounds.Left, -bounds.Top);
            using var paint = new SKPaint { IsAntialias = true };
            canvas.DrawPicture(_picture, paint);
        }
        return bitmap.Bytes;
    }

    public void Dispose() => _svg.Dispose();
}
