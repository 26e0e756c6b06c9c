using System.Numerics;
using Corvalune.Desktop.Rendering;
using Raylib_cs;

namespace Corvalune.Desktop.Liquid;

/// <summary>
/// Liquids as metaballs: every particle adds a soft round blob into an offscreen field (at half
/// the screen's resolution, plenty for a blurred field), then a threshold pass per look draws the
/// surface into the letterbox. Fields are filled before the frame's scissor is set, composited after the world.
/// </summary>
public sealed class MetaballRenderer : IDisposable
{
    const float FieldScale = 0.5f;
    const float BlobRadii = 3.2f;
    const int BlobPixels = 64;
    const int GlOne = 1, GlFuncAdd = 0x8006;

    readonly FieldTarget[] _fields = new FieldTarget[LiquidBatch.LookCount];
    readonly BlobMesh[] _meshes = new BlobMesh[LiquidBatch.LookCount];
    readonly bool[] _filled = new bool[LiquidBatch.LookCount];
    readonly Rectangle[] _regions = new Rectangle[LiquidBatch.LookCount];
    readonly MetaballShader _shader = new();
    readonly Texture2D _blob;

    public MetaballRenderer()
    {
        for (int i = 0; i < _fields.Length; i++)
        {
            _fields[i] = new FieldTarget();
            _meshes[i] = new BlobMesh();
        }
        _blob = MakeBlob();
    }

    /// <summary>True when the fields are half-float (colour ratios kept where blobs pile up).</summary>
    public bool FloatFields => Array.Exists(_fields, f => f.IsFloat);

    public long Bytes
    {
        get
        {
            long sum = (long)BlobPixels * BlobPixels * 4;
            foreach (var f in _fields) sum += f.Bytes;
            foreach (var m in _meshes) sum += m.Bytes;
            return sum;
        }
    }

    /// <summary>Sums this frame's blobs into one field per look that has particles.</summary>
    public void Fill(LiquidBatch batch, float particleRadius, in WorldView view)
    {
        Array.Clear(_filled);
        if (!_shader.IsValid) return;
        int width = Math.Max(1, (int)(view.Box.Width * FieldScale));
        int height = Math.Max(1, (int)(view.Box.Height * FieldScale));
        var ppu = new Vector2(width / (float)view.Box.Width, height / (float)view.Box.Height) * view.PixelsPerUnit;
        float r = particleRadius * BlobRadii;
        for (int look = 0; look < LiquidBatch.LookCount; look++)
        {
            var positions = batch.Positions((LiquidLook)look);
            if (positions.Length == 0 || !_fields[look].Ensure(width, height)) continue;
            var colors = batch.Colors((LiquidLook)look);
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            Raylib.BeginTextureMode(_fields[look].Target);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            Rlgl.DisableBackfaceCulling();
            Rlgl.SetBlendFactors(GlOne, GlOne, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.Custom);
            foreach (var p in positions)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            _meshes[look].Draw(positions, colors, r, view.CameraPosition, new Vector2(2f * ppu.X / width, 2f * ppu.Y / height), _blob.Id);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            Rlgl.EnableBackfaceCulling();
            _filled[look] = true;
            _regions[look] = Region(min - new Vector2(r), max + new Vector2(r), view, ppu, width, height);
        }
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
            // Render targets are stored bottom-up: the source rectangle is mirrored and given a negative height.
            var source = new Rectangle(region.X, field.Height - region.Y - region.Height, region.Width, -region.Height);
            var dest = new Rectangle(box.X + region.X * sx, box.Y + region.Y * sy, region.Width * sx, region.Height * sy);
            int pattern = !Patterns ? 0 : (LiquidLook)look switch { LiquidLook.Lava => 1, LiquidLook.Poison => 2, _ => 0 };
            _shader.Begin(LiquidStyle.For((LiquidLook)look), view.PixelsPerUnit, pattern);
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            Raylib.DrawTexturePro(field.Target.Texture, source, dest, Vector2.Zero, 0f, new Raylib_cs.Color(255, 255, 255, 255));
            Raylib.EndBlendMode();
            _shader.End();
        }
    }

    /// <summary>A premultiplied white blob with a smooth falloff that reaches zero at its edge.</summary>
    static unsafe Texture2D MakeBlob()
    {
        var pixels = new byte[BlobPixels * BlobPixels * 4];
        for (int y = 0; y < BlobPixels; y++)
            for (int x = 0; x < BlobPixels; x++)
            {
                float dx = (x + 0.5f) / BlobPixels * 2f - 1f, dy = (y + 0.5f) / BlobPixels * 2f - 1f;
                float s = MathF.Max(0f, 1f - (dx * dx + dy * dy));
                byte v = (byte)MathF.Round(s * s * s * 255f);
                int o = (y * BlobPixels + x) * 4;
                pixels[o] = pixels[o + 1] = pixels[o + 2] = pixels[o + 3] = v;
            }
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = BlobPixels, Height = BlobPixels, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    public void Dispose()
    {
        foreach (var f in _fields) f.Dispose();
        foreach (var m in _meshes) m.Dispose();
        _shader.Dispose();
        Raylib.UnloadTexture(_blob);
    }
}
