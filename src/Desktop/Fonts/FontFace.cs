using System.Numerics;
using System.Text;
using Corvalune.Engine.Logging;
using Raylib_cs;

namespace Corvalune.Desktop.Fonts;

/// <summary>
/// One TTF font rasterised once at a large size (scaled down when drawn, mipmapped so small text
/// does not shimmer). Text goes to the GPU through a reused UTF-8 buffer, so drawing and measuring
/// allocate nothing. A missing or broken file falls back to the built-in font with one error line.
/// </summary>
public sealed class FontFace : IDisposable
{
    public const int AtlasPixels = 96;

    readonly bool _owned;
    byte[] _utf8 = new byte[256];

    FontFace(Font font, bool owned)
    {
        Font = font;
        _owned = owned;
    }

    public Font Font { get; }

    /// <summary>GPU bytes of the glyph atlas (grey and alpha, with mipmaps); 0 for the built-in font.</summary>
    public long Bytes => _owned ? (long)Font.Texture.Width * Font.Texture.Height * 2 * 4 / 3 : 0;

    public static FontFace Load(string path, Log log)
    {
        if (!File.Exists(path))
        {
            log.Error($"Font '{path}' could not be loaded: file not found; using the built-in font");
            return new FontFace(Raylib.GetFontDefault(), owned: false);
        }
        var codepoints = Codepoints();
        var font = Raylib.LoadFontEx(path, AtlasPixels, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.Texture.Id == 0)
        {
            log.Error($"Font '{path}' could not be loaded: not a usable TTF file; using the built-in font");
            return new FontFace(Raylib.GetFontDefault(), owned: false);
        }
        var texture = font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        font.Texture = texture;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return new FontFace(font, owned: true);
    }

    /// <summary>Printable ASCII, Latin-1 and the punctuation game texts use.</summary>
    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2713, 0x2715]);
        return list.ToArray();
    }

    /// <summary>Line size in the units of <paramref name="size"/> (pixels in, pixels out).</summary>
    public unsafe Vector2 Measure(string text, float size)
    {
        if (text.Length == 0) return new Vector2(0, size);
        Encode(text);
        fixed (byte* p = _utf8) return Raylib.MeasureTextEx(Font, (sbyte*)p, size, 0f);
    }

    /// <summary>Draws one line with its top-left corner <paramref name="origin"/> away from <paramref name="pivot"/>, rotated clockwise about the pivot.</summary>
    public unsafe void Draw(string text, Vector2 pivot, Vector2 origin, float rotation, float size, Raylib_cs.Color tint)
    {
        if (text.Length == 0) return;
        Encode(text);
        fixed (byte* p = _utf8) Raylib.DrawTextPro(Font, (sbyte*)p, pivot, origin, rotation, size, 0f, tint);
    }

    void Encode(string text)
    {
        int n = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (n > _utf8.Length) _utf8 = new byte[Math.Max(n, _utf8.Length * 2)];
        int written = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[written] = 0;
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }
}
