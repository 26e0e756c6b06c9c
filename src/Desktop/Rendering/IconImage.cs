/*
 * Rasterises a named SVG into RGBA bytes, giving null when the file is missing, unreadable or not
 * a valid drawing.
 */
namespace Corvalune.Desktop.Rendering;

/// <summary>The window icon: a sprite rasterised square with straight (not premultiplied) alpha, as window systems expect.</summary>
public static class IconImage
{
    public static byte[]? Rasterize(string spriteFolder, string key, int size)
    {
        string path = Path.Combine(spriteFolder, key + ".svg");
        if (!File.Exists(path)) return null;
        try
        {
            using var drawing = SvgRasterizer.Parse(SpriteTextures.ReadCapped(path));
            var pixels = drawing.Rasterize(size, size);
            for (int i = 0; i < pixels.Length; i += 4)
            {
                int a = pixels[i + 3];
                // Alpha 0 would divide by zero and 255 changes nothing.
                if (a is 0 or 255) continue;
                // Undoes the premultiplication: a stored 64 at alpha 128 becomes 64 * 255 / 128 =
                // 127.
                for (int c = 0; c < 3; c++) pixels[i + c] = (byte)Math.Min(255, pixels[i + c] * 255 / a);
            }
            return pixels;
        }
        catch (Exception ex) when (ex is IOException or FormatException)
        {
            return null;
        }
    }
}
