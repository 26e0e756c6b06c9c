using SkiaSharp;

namespace Corvalune.Desktop.Tests.Window;

/// <summary>What a saved screenshot shows, in coarse colour counts.</summary>
public sealed class Screenshot
{
    readonly Dictionary<int, int> _colours = new();

    readonly SKBitmap _bitmap;

    public Screenshot(string path)
    {
        var bitmap = _bitmap = SKBitmap.Decode(path) ?? throw new InvalidDataException($"{path} is not an image");
        Width = bitmap.Width;
        Height = bitmap.Height;
        for (int y = 0; y < Height; y += 3)
            for (int x = 0; x < Width; x += 3)
            {
                var c = bitmap.GetPixel(x, y);
                int key = (c.Red >> 3) << 10 | (c.Green >> 3) << 5 | (c.Blue >> 3);
                _colours[key] = _colours.GetValueOrDefault(key) + 1;
                Samples++;
                if (c.Red > 200 && c.Blue > 200 && c.Green < 60) Magenta++;
            }
    }

    public int Width { get; }

    public int Height { get; }

    public int Samples { get; }

    /// <summary>Samples of the placeholder's magenta.</summary>
    public int Magenta { get; }

    public int DistinctColours => _colours.Count;

    /// <summary>Share of the pixels within <paramref name="radius"/> of (x, y) that pass <paramref name="test"/>.</summary>
    public double Share(int x, int y, int radius, Func<SKColor, bool> test)
    {
        int hits = 0, all = 0;
        for (int py = Math.Max(0, y - radius); py <= Math.Min(Height - 1, y + radius); py++)
            for (int px = Math.Max(0, x - radius); px <= Math.Min(Width - 1, x + radius); px++)
            {
                all++;
                if (test(_bitmap.GetPixel(px, py))) hits++;
            }
        return all == 0 ? 0 : hits / (double)all;
    }

    /// <summary>Share of the samples taken by the commonest colour: near 1 means a blank picture.</summary>
    public double CommonestShare => _colours.Values.Max() / (double)Samples;
}
