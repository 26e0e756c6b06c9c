using System.Numerics;
using Raylib_cs;

namespace Corvalune.Desktop.Liquid;

/// <summary>
/// One look's field as a float texture, summed on the CPU (<see cref="FieldSum"/>) and uploaded
/// row by row where the liquid is. A software rasteriser spent about 150 ns setting up each blob
/// drawn as a sprite; summed here a blob costs a few dozen additions, and nothing waits for the
/// GPU before the composite.
/// </summary>
internal sealed class FieldSplat : IDisposable
{
    Texture2D _texture;

    public FieldSum Sum { get; } = new();

    public Texture2D Texture => _texture;

    public int Width => Sum.Width;

    public int Height => Sum.Height;

    /// <summary>GPU bytes of the texture.</summary>
    public long Bytes => _texture.Id == 0 ? 0 : (long)Width * Height * 16;

    /// <summary>Makes sure the field has the given size; false when its texture could not be made.</summary>
    public unsafe bool Ensure(int width, int height)
    {
        if (_texture.Id != 0 && Width == width && Height == height) return true;
        DisposeTexture();
        Sum.Ensure(width, height);
        uint id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR32G32B32A32, 1);
        if (id == 0) return false;
        _texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR32G32B32A32 };
        Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_texture, TextureWrap.Clamp);
        return true;
    }

    /// <summary>Uploads rows [<paramref name="firstRow"/>, <paramref name="lastRow"/>) of the summed field.</summary>
    public unsafe void Upload(int firstRow, int lastRow)
    {
        firstRow = Math.Max(0, firstRow);
        lastRow = Math.Min(Height, lastRow);
        if (_texture.Id == 0 || lastRow <= firstRow) return;
        fixed (Vector4* data = &Sum.Texels[firstRow * Width])
            Rlgl.UpdateTexture(_texture.Id, 0, firstRow, Width, lastRow - firstRow, PixelFormat.UncompressedR32G32B32A32, data);
    }

    void DisposeTexture()
    {
        if (_texture.Id != 0) Rlgl.UnloadTexture(_texture.Id);
        _texture = default;
    }

    public void Dispose() => DisposeTexture();
}
