using System.Xml;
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

    /// <summary>Largest SVG text parsed: the art is a few KiB; a huge file would take gigabytes as a drawing.</summary>
    public const int MaxChars = 1 << 20;

    /// <summary>Deepest element nesting parsed: the SVG parser recurses per level, and a stack overflow cannot be caught.</summary>
    public const int MaxDepth = 64;

    /// <summary>Parses SVG text; throws <see cref="FormatException"/> when it is not a drawable SVG or is beyond the bounds.</summary>
    public static SvgRasterizer Parse(string svgText)
    {
        CheckBounds(svgText);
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

    /// <summary>Size, nesting and DTDs are checked with a streaming reader, which never recurses, before the real parse.</summary>
    static void CheckBounds(string svgText)
    {
        if (svgText.Length > MaxChars) throw new FormatException($"the file has {svgText.Length} characters; the limit is {MaxChars}");
        using var reader = XmlReader.Create(new StringReader(svgText), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
        try
        {
            while (reader.Read())
            {
                if (reader.NodeType == XmlNodeType.Element && reader.Depth >= MaxDepth)
                    throw new FormatException($"elements are nested more than {MaxDepth} deep");
            }
        }
        catch (XmlException ex)
        {
            throw new FormatException(ex.Message, ex);
        }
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
