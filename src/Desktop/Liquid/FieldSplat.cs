using System.Numerics;
using Raylib_cs;

namespace Corvalune.Desktop.Liquid;

/// <summary>
/// One look's field, summed on the CPU and uploaded as a float texture: every particle adds a
/// soft round blob (weight (1 - d²)³, rgb = colour × weight, a = weight) to the texels around it.
/// The rows are cut into bands shared by <see cref="FieldWorkers"/>; a band takes the particles
/// whose middles lie in it or in the bands beside it, so no two bands write the same texel.
/// A software rasteriser spent about 150 ns setting up each blob; here a blob costs a few dozen
/// additions, and nothing waits for the GPU before the composite.
/// </summary>
internal sealed class FieldSplat : IDisposable
{
    const int MaxBands = 48;

    readonly Action<int> _bandWork;
    Vector4[] _texels = [];
    Texture2D _texture;
    int[] _order = [];
    readonly int[] _bucketStart = new int[MaxBands + 3];
    int _bands, _bandRows, _firstRow, _lastRow;
    float _radius;
    Vector2[] _pixels = [];
    Vector4[] _colors = [];

    public FieldSplat() => _bandWork = SplatBand;

    public int Width { get; private set; }

    public int Height { get; private set; }

    public Texture2D Texture => _texture;

    /// <summary>GPU bytes of the texture.</summary>
    public long Bytes => _texture.Id == 0 ? 0 : (long)Width * Height * 16;

    /// <summary>Makes sure the field has the given size; false when its texture could not be made.</summary>
    public unsafe bool Ensure(int width, int height)
    {
        if (_texture.Id != 0 && Width == width && Height == height) return true;
        DisposeTexture();
        Width = width;
        Height = height;
        _texels = GC.AllocateUninitializedArray<Vector4>(width * height, pinned: true);
        uint id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR32G32B32A32, 1);
        if (id == 0) return false;
        _texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR32G32B32A32 };
        Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_texture, TextureWrap.Clamp);
        return true;
    }

    /// <summary>
    /// Sums blobs of <paramref name="radius"/> texels around <paramref name="count"/> middles (texel
    /// units, y down, as <see cref="Positions"/> and <see cref="Colors"/> hold them) into rows
    /// [<paramref name="firstRow"/>, <paramref name="lastRow"/>) and uploads those rows.
    /// </summary>
    public unsafe void Fill(int count, float radius, int firstRow, int lastRow, FieldWorkers workers)
    {
        if (_texture.Id == 0 || lastRow <= firstRow) return;
        _radius = radius;
        _firstRow = firstRow;
        _lastRow = lastRow;
        // Bands at least a blob's reach tall, so a blob spans its own band and the two beside it.
        int reach = (int)MathF.Ceiling(radius) + 1;
        _bands = Math.Clamp(Height / Math.Max(reach, 1), 1, MaxBands);
        _bandRows = (Height + _bands - 1) / _bands;
        Bucket(count);
        workers.Run(_bands, _bandWork);
        int rows = lastRow - firstRow;
        fixed (Vector4* data = &_texels[firstRow * Width])
            Rlgl.UpdateTexture(_texture.Id, 0, firstRow, Width, rows, PixelFormat.UncompressedR32G32B32A32, data);
    }

    /// <summary>Room for this many middles; the caller writes them before <see cref="Fill"/>.</summary>
    public void Reserve(int count)
    {
        if (_pixels.Length >= count) return;
        int size = Math.Max(count, _pixels.Length * 2);
        _pixels = new Vector2[size];
        _colors = new Vector4[size];
        _order = new int[size];
    }

    /// <summary>Blob middles in texels, x right and y down.</summary>
    public Span<Vector2> Positions => _pixels;

    /// <summary>Blob colours, alpha 1.</summary>
    public Span<Vector4> Colors => _colors;

    /// <summary>Sorts the middles by band (a counting sort, so a band's blobs keep their order); bucket k + 1 holds band k, from -1 to the last band + 1.</summary>
    void Bucket(int count)
    {
        int buckets = _bands + 2;
        var start = _bucketStart;
        Array.Clear(start, 0, buckets + 1);
        float rows = _bandRows;
        for (int i = 0; i < count; i++)
        {
            int k = BucketOf(_pixels[i].Y, rows);
            if (k >= 0) start[k + 1]++;
        }
        for (int k = 0; k < buckets; k++) start[k + 1] += start[k];
        Span<int> fill = stackalloc int[buckets];
        start.AsSpan(0, buckets).CopyTo(fill);
        for (int i = 0; i < count; i++)
        {
            int k = BucketOf(_pixels[i].Y, rows);
            if (k >= 0) _order[fill[k]++] = i;
        }
    }

    int BucketOf(float y, float rows)
    {
        float band = MathF.Floor(y / rows);
        return band < -1f || band > _bands || float.IsNaN(band) ? -1 : (int)band + 1;
    }

    void SplatBand(int band)
    {
        int top = Math.Max(band * _bandRows, _firstRow);
        int bottom = Math.Min((band + 1) * _bandRows, _lastRow);
        if (bottom <= top) return;
        int width = Width;
        var texels = _texels;
        Array.Clear(texels, top * width, (bottom - top) * width);
        float r = _radius, inverse = 1f / (r * r);
        // Buckets band - 1 to band + 1 sit at indices band to band + 2.
        for (int n = _bucketStart[band]; n < _bucketStart[band + 3]; n++)
        {
            int i = _order[n];
            var p = _pixels[i];
            var color = _colors[i];
            // Texels whose middles fall inside the blob's square, as a point sprite covers them.
            int y0 = Math.Max(top, (int)MathF.Ceiling(p.Y - r - 0.5f));
            int y1 = Math.Min(bottom - 1, (int)MathF.Floor(p.Y + r - 0.5f));
            int x0 = Math.Max(0, (int)MathF.Ceiling(p.X - r - 0.5f));
            int x1 = Math.Min(width - 1, (int)MathF.Floor(p.X + r - 0.5f));
            for (int y = y0; y <= y1; y++)
            {
                float dy = y + 0.5f - p.Y;
                float dyy = dy * dy * inverse;
                int row = y * width;
                for (int x = x0; x <= x1; x++)
                {
                    float dx = x + 0.5f - p.X;
                    float s = 1f - (dx * dx * inverse + dyy);
                    if (s <= 0f) continue;
                    texels[row + x] += color * (s * s * s);
                }
            }
        }
    }

    void DisposeTexture()
    {
        if (_texture.Id != 0) Rlgl.UnloadTexture(_texture.Id);
        _texture = default;
    }

    public void Dispose() => DisposeTexture();
}
