using System.Numerics;

namespace Corvalune.Desktop.Liquid;

/// <summary>
/// A metaball field summed on the CPU: every blob adds weight (1 - d²)³ (d its distance from the
/// blob's middle over its radius) to the texels whose middles it covers, rgb = colour × weight,
/// a = weight. The rows are cut into bands shared by <see cref="FieldWorkers"/>; a band takes
/// the blobs whose middles lie in it or in the bands beside it, so no two bands write the same
/// texel and the sums are the same whichever threads take the bands.
/// </summary>
public sealed class FieldSum
{
    const int MaxBands = 48;

    readonly Action<int> _bandWork;
    readonly int[] _bucketStart = new int[MaxBands + 3];
    Vector4[] _texels = [];
    Vector2[] _middles = [];
    Vector4[] _colors = [];
    int[] _order = [];
    int _bands, _bandRows, _firstRow, _lastRow;
    float _radius;

    public FieldSum() => _bandWork = SumBand;

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The texels, row by row from the top; pinned, so they can be handed to the GPU.</summary>
    public Vector4[] Texels => _texels;

    /// <summary>Makes sure the field has the given size.</summary>
    public void Ensure(int width, int height)
    {
        if (Width == width && Height == height && _texels.Length > 0) return;
        Width = width;
        Height = height;
        _texels = GC.AllocateArray<Vector4>(width * height, pinned: true);
    }

    /// <summary>Room for this many blobs; write them into <see cref="Middles"/> and <see cref="Colors"/> before <see cref="Sum"/>.</summary>
    public void Reserve(int count)
    {
        if (_middles.Length >= count) return;
        int size = Math.Max(count, _middles.Length * 2);
        _middles = new Vector2[size];
        _colors = new Vector4[size];
        _order = new int[size];
    }

    /// <summary>Blob middles in texels, x right and y down (texel (0, 0) spans 0 to 1).</summary>
    public Span<Vector2> Middles => _middles;

    /// <summary>Blob colours; alpha is ignored (the weight goes there).</summary>
    public Span<Vector4> Colors => _colors;

    /// <summary>
    /// Sums the first <paramref name="count"/> blobs, all <paramref name="radius"/> texels wide, into
    /// rows [<paramref name="firstRow"/>, <paramref name="lastRow"/>); rows outside keep what they held.
    /// </summary>
    public void Sum(int count, float radius, int firstRow, int lastRow, FieldWorkers workers) =>
        workers.Run(Prepare(count, radius, firstRow, lastRow), _bandWork);

    /// <summary>Sorts the blobs for <see cref="SumBand"/> and returns how many bands there are to sum (0 when no rows are asked for).</summary>
    public int Prepare(int count, float radius, int firstRow, int lastRow)
    {
        firstRow = Math.Max(0, firstRow);
        lastRow = Math.Min(Height, lastRow);
        if (lastRow <= firstRow || Width == 0) return 0;
        _radius = radius;
        _firstRow = firstRow;
        _lastRow = lastRow;
        // Bands at least a blob's reach tall, so a blob spans its own band and the two beside it.
        int reach = (int)MathF.Ceiling(radius) + 1;
        _bands = Math.Clamp(Height / Math.Max(reach, 1), 1, MaxBands);
        _bandRows = (Height + _bands - 1) / _bands;
        Bucket(count);
        return _bands;
    }

    /// <summary>Orders the blobs by band (a counting sort, so each band keeps blob order); bucket k + 1 holds band k, from -1 to one past the last.</summary>
    void Bucket(int count)
    {
        int buckets = _bands + 2;
        var start = _bucketStart;
        Array.Clear(start, 0, buckets + 1);
        for (int i = 0; i < count; i++)
        {
            int k = BucketOf(_middles[i]);
            if (k >= 0) start[k + 1]++;
        }
        for (int k = 0; k < buckets; k++) start[k + 1] += start[k];
        Span<int> next = stackalloc int[buckets];
        start.AsSpan(0, buckets).CopyTo(next);
        for (int i = 0; i < count; i++)
        {
            int k = BucketOf(_middles[i]);
            if (k >= 0) _order[next[k]++] = i;
        }
    }

    /// <summary>-1 for a blob too far above or below the field to reach it, or not at a finite place.</summary>
    int BucketOf(Vector2 middle)
    {
        float band = MathF.Floor(middle.Y / _bandRows);
        return band >= -1f && band <= _bands && float.IsFinite(middle.X) ? (int)band + 1 : -1;
    }

    /// <summary>Sums one band of the last <see cref="Prepare"/>; bands may be summed on any threads at once.</summary>
    public void SumBand(int band)
    {
        int top = Math.Max(band * _bandRows, _firstRow);
        int bottom = Math.Min((band + 1) * _bandRows, _lastRow);
        if (bottom <= top) return;
        int width = Width;
        var texels = _texels;
        Array.Clear(texels, top * width, (bottom - top) * width);
        float r = _radius, inverse = 1f / (r * r);
        // Buckets band to band + 2 hold bands band - 1 to band + 1.
        for (int n = _bucketStart[band]; n < _bucketStart[band + 3]; n++)
        {
            int i = _order[n];
            var p = _middles[i];
            var color = new Vector4(_colors[i].X, _colors[i].Y, _colors[i].Z, 1f);
            // The texels whose middles fall inside the blob's square, as a point sprite covers them.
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
}
