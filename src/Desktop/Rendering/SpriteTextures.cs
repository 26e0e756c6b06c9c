using Corvalune.Engine.Content;
using Corvalune.Engine.Logging;
using Raylib_cs;

namespace Corvalune.Desktop.Rendering;

/// <summary>
/// Textures of the SVG sprites under content/sprites, rasterised at the size they are drawn.
/// Sizes are rounded up to steps of √2 so a scale tween does not rasterise every frame; the
/// textures carry mipmaps for the steps in between. A file that is missing or does not parse is
/// reported once and drawn as a magenta checker.
/// </summary>
public sealed class SpriteTextures : IDisposable
{
    const int MinPixels = 16, MaxPixels = 4096;

    readonly string _folder;
    readonly Log _log;
    readonly Dictionary<string, SvgRasterizer?> _drawings = new();
    readonly Dictionary<(string Key, int Height, bool Tiled), Texture2D> _textures = new();
    Texture2D _placeholder;

    public SpriteTextures(string spriteFolder, Log log)
    {
        _folder = spriteFolder;
        _log = log;
    }

    /// <summary>Bytes of GPU memory the cached textures use, mipmaps included.</summary>
    public long TextureBytes { get; private set; }

    public int TextureCount => _textures.Count;

    /// <summary>
    /// The texture of <paramref name="key"/> for drawing about <paramref name="pixelWidth"/> ×
    /// <paramref name="pixelHeight"/> pixels; <paramref name="tiled"/> textures repeat (terrain fills).
    /// </summary>
    public Texture2D Get(string key, float pixelWidth, float pixelHeight, bool tiled = false)
    {
        var drawing = Drawing(key);
        if (drawing == null) return Placeholder();
        float needed = MathF.Max(pixelHeight, pixelWidth / drawing.Aspect);
        int height = Bucket(needed);
        if (_textures.TryGetValue((key, height, tiled), out var texture)) return texture;
        texture = Upload(drawing, height, tiled);
        _textures[(key, height, tiled)] = texture;
        return texture;
    }

    /// <summary>The drawing's width over height, 1 when it failed to load.</summary>
    public float Aspect(string key) => Drawing(key)?.Aspect ?? 1f;

    /// <summary>The drawing's own size in SVG units; 64 × 64 for the placeholder.</summary>
    public System.Numerics.Vector2 NaturalSize(string key) => Drawing(key)?.Size ?? new System.Numerics.Vector2(64, 64);

    /// <summary>Drops every rasterised size (the window changed size); the parsed drawings stay.</summary>
    public void ClearSizes()
    {
        foreach (var texture in _textures.Values) Raylib.UnloadTexture(texture);
        _textures.Clear();
        TextureBytes = _placeholder.Id != 0 ? Bytes(_placeholder) : 0;
    }

    /// <summary>Rounds a pixel height up to the next power of √2 within the supported range.</summary>
    public static int Bucket(float pixels)
    {
        // NaN comes from a degenerate transform; it must still give a real texture size.
        float clamped = float.IsNaN(pixels) ? MinPixels : Math.Clamp(pixels, MinPixels, MaxPixels);
        float step = MathF.Ceiling(2f * MathF.Log2(clamped) - 1e-4f);
        return Math.Min(MaxPixels, (int)MathF.Ceiling(MathF.Pow(2f, step / 2f)));
    }

    SvgRasterizer? Drawing(string key)
    {
        if (_drawings.TryGetValue(key, out var drawing)) return drawing;
        string path = Path.Combine(_folder, key + ".svg");
        try
        {
            // Keys come from content: like template keys, they may not leave the sprite folder.
            if (!JsonTemplateLoader.IsSafeKey(key)) throw new FormatException("the key is not a plain relative sprite key");
            drawing = SvgRasterizer.Parse(ReadCapped(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            string reason = ex is FileNotFoundException or DirectoryNotFoundException ? "file not found" : ex.Message;
            _log.Error($"Sprite '{key}' ({path}) could not be loaded: {reason}; drawing a placeholder");
            drawing = null;
        }
        _drawings[key] = drawing;
        return drawing;
    }

    /// <summary>The file's text, refused unread when it is far larger than any drawing the parser may take.</summary>
    internal static string ReadCapped(string path)
    {
        var size = new FileInfo(path).Length;
        if (size > SvgRasterizer.MaxChars * 4L) throw new FormatException($"the file is {size / 1024} KiB; the limit is {SvgRasterizer.MaxChars / 1024} KiB");
        return File.ReadAllText(path);
    }

    unsafe Texture2D Upload(SvgRasterizer drawing, int height, bool tiled)
    {
        int width = Math.Clamp((int)MathF.Round(height * drawing.Aspect), 1, MaxPixels);
        byte[] pixels = drawing.Rasterize(width, height);
        Texture2D texture;
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        // Scaled-down sprites read the nearest mipmap only: half the texel reads of blending two
        // levels, which a software rasteriser pays for on every pixel of every puff of smoke.
        Rlgl.TextureParameters(texture.Id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR_MIP_NEAREST);
        Raylib.SetTextureWrap(texture, tiled ? TextureWrap.Repeat : TextureWrap.Clamp);
        TextureBytes += Bytes(texture);
        return texture;
    }

    Texture2D Placeholder()
    {
        if (_placeholder.Id != 0) return _placeholder;
        var image = Raylib.GenImageChecked(64, 64, 16, 16, new Raylib_cs.Color(255, 0, 255, 255), new Raylib_cs.Color(40, 0, 40, 255));
        _placeholder = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        TextureBytes += Bytes(_placeholder);
        return _placeholder;
    }

    static long Bytes(Texture2D t) => t.Mipmaps > 1 ? (long)t.Width * t.Height * 4 * 4 / 3 : (long)t.Width * t.Height * 4;

    public void Dispose()
    {
        ClearSizes();
        if (_placeholder.Id != 0) Raylib.UnloadTexture(_placeholder);
        _placeholder = default;
        foreach (var drawing in _drawings.Values) drawing?.Dispose();
        _drawings.Clear();
    }
}
