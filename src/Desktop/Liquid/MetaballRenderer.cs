using System.Numerics;
using Corvalune.Desktop.Rendering;
using Raylib_cs;

namespace Corvalune.Desktop.Liquid;

/// <summary>
/// Liquids as metaballs: every particle adds a soft round blob into a field (at half the screen's
/// resolution, plenty for a blurred field; summed on the CPU, see <see cref="FieldSum"/>), then
/// a threshold pass per look draws the surface into the letterbox, composited after the world.
/// </summary>
public sealed class MetaballRenderer : IDisposable
{
    const float FieldScale = 0.5f;
    const float BlobRadii = 3.2f;
    // A larger window gets a field of at most this many texels per blob radius: the cost of a
    // field grows with the texels a blob covers, and the threshold pass smooths what is left.
    const float MaxBlobTexels = 8f;

    readonly FieldSplat[] _fields = new FieldSplat[LiquidBatch.LookCount];
    readonly bool[] _filled = new bool[LiquidBatch.LookCount];
    readonly Rectangle[] _regions = new Rectangle[LiquidBatch.LookCount];
    readonly MetaballShader _shader = new();
    readonly FieldWorkers _workers = FieldWorkers.ForThisMachine();
    // Bands of the looks before each look, so one hand-out covers every field.
    readonly int[] _bandsBefore = new int[LiquidBatch.LookCount + 1];
    readonly Action<int> _bandWork;

    public MetaballRenderer()
    {
        for (int i = 0; i < _fields.Length; i++) _fields[i] = new FieldSplat();
        _bandWork = SumBand;
    }

    public long Bytes
    {
        get
        {
            long sum = 0;
            foreach (var f in _fields) sum += f.Bytes;
            return sum;
        }
    }

    /// <summary>
    /// Starts summing this frame's blobs into one field per look that has particles, on the field
    /// workers; the caller may do other work until <see cref="EndFill"/>.
    /// </summary>
    public void BeginFill(LiquidBatch batch, float particleRadius, in WorldView view)
    {
        Array.Clear(_filled);
        Array.Clear(_bandsBefore);
        if (_shader.IsValid) Prepare(batch, particleRadius, view);
        _workers.Start(_bandsBefore[LiquidBatch.LookCount], _bandWork);
    }

    /// <summary>Each look's blob middles in field texels, its region, and how many bands it has to sum.</summary>
    void Prepare(LiquidBatch batch, float particleRadius, in WorldView view)
    {
        float r = particleRadius * BlobRadii;
        float scale = MathF.Min(FieldScale, MaxBlobTexels / MathF.Max(r * view.PixelsPerUnit, 1e-3f));
        int width = Math.Max(1, (int)(view.Box.Width * scale));
        int height = Math.Max(1, (int)(view.Box.Height * scale));
        var ppu = new Vector2(width / (float)view.Box.Width, height / (float)view.Box.Height) * view.PixelsPerUnit;
        var middle = new Vector2(width * 0.5f, height * 0.5f);
        var flip = new Vector2(ppu.X, -ppu.Y);
        for (int look = 0; look < LiquidBatch.LookCount; look++)
        {
            _bandsBefore[look + 1] = _bandsBefore[look];
            var positions = batch.Positions((LiquidLook)look);
            var field = _fields[look];
            if (positions.Length == 0 || !field.Ensure(width, height)) continue;
            var colors = batch.Colors((LiquidLook)look);
            var sum = field.Sum;
            sum.Reserve(positions.Length);
            var texels = sum.Middles;
            var tints = sum.Colors;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (int i = 0; i < positions.Length; i++)
            {
                var p = positions[i];
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
                texels[i] = middle + (p - view.CameraPosition) * flip;
                var c = colors[i];
                tints[i] = new Vector4(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), 1f);
            }
            var region = Region(min - new Vector2(r), max + new Vector2(r), view, ppu, width, height);
            var (first, last) = Rows(region);
            _bandsBefore[look + 1] += sum.Prepare(positions.Length, r * ppu.X, first, last);
            _filled[look] = true;
            _regions[look] = region;
        }
    }

    /// <summary>Waits for the fields <see cref="BeginFill"/> started and uploads them.</summary>
    public void EndFill()
    {
        _workers.Wait();
        for (int look = 0; look < LiquidBatch.LookCount; look++)
        {
            if (!_filled[look]) continue;
            var (first, last) = Rows(_regions[look]);
            _fields[look].Upload(first, last);
        }
    }

    /// <summary>
    /// The rows summed and uploaded for a region: a row more above and below, so the filter at the
    /// region's edge reads this frame's field, not what an earlier frame left there.
    /// </summary>
    static (int First, int Last) Rows(Rectangle region) => ((int)region.Y - 1, (int)(region.Y + region.Height) + 1);

    /// <summary>Band <paramref name="item"/> of all the looks' bands, counted look after look.</summary>
    void SumBand(int item)
    {
        int look = 0;
        while (item >= _bandsBefore[look + 1]) look++;
        _fields[look].Sum.SumBand(item - _bandsBefore[look]);
    }

    /// <summary>The field pixels (y down) that world bounds cover, grown by a pixel for the filter, clamped to the field.</summary>
    static Rectangle Region(Vector2 worldMin, Vector2 worldMax, in WorldView view, Vector2 ppu, int width, int height)
    {
        float x0 = width * 0.5f + (worldMin.X - view.CameraPosition.X) * ppu.X - 2f;
        float x1 = width * 0.5f + (worldMax.X - view.CameraPosition.X) * ppu.X + 2f;
        float y0 = height * 0.5f - (worldMax.Y - view.CameraPosition.Y) * ppu.Y - 2f;
        float y1 = height * 0.5f - (worldMin.Y - view.CameraPosition.Y) * ppu.Y + 2f;
        x0 = MathF.Floor(Math.Clamp(x0, 0, width));
        x1 = MathF.Ceiling(Math.Clamp(x1, 0, width));
        y0 = MathF.Floor(Math.Clamp(y0, 0, height));
        y1 = MathF.Ceiling(Math.Clamp(y1, 0, height));
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Lava and poison are drawn with their patterns (the colour-blind look).</summary>
    public bool Patterns { get; set; }

    /// <summary>Draws the surfaces of the fields filled this frame, each only over the part of the screen its liquid covers.</summary>
    public void Composite(in WorldView view)
    {
        var box = view.Box;
        for (int look = 0; look < LiquidBatch.LookCount; look++)
        {
            var region = _regions[look];
            if (!_filled[look] || region.Width <= 0 || region.Height <= 0) continue;
            var field = _fields[look];
            float sx = box.Width / (float)field.Width, sy = box.Height / (float)field.Height;
            var source = region;
            var dest = new Rectangle(box.X + region.X * sx, box.Y + region.Y * sy, region.Width * sx, region.Height * sy);
            int pattern = !Patterns ? 0 : (LiquidLook)look switch { LiquidLook.Lava => 1, LiquidLook.Poison => 2, _ => 0 };
            _shader.Begin(LiquidStyle.For((LiquidLook)look), view.PixelsPerUnit, pattern);
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            Raylib.DrawTexturePro(field.Texture, source, dest, Vector2.Zero, 0f, new Raylib_cs.Color(255, 255, 255, 255));
            Raylib.EndBlendMode();
            _shader.End();
        }
    }

    public void Dispose()
    {
        foreach (var f in _fields) f.Dispose();
        _workers.Dispose();
        _shader.Dispose();
    }
}
