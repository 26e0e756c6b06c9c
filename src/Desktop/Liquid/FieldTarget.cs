using Raylib_cs;

namespace Corvalune.Desktop.Liquid;

/// <summary>
/// The offscreen target the blobs are summed into. Half-float where the GPU allows, so sums above
/// 1 keep their colour ratios; plain 8-bit otherwise (colours then wash out where blobs pile up).
/// </summary>
public sealed class FieldTarget : IDisposable
{
    RenderTexture2D _target;

    public int Width => _target.Texture.Width;

    public int Height => _target.Texture.Height;

    public bool IsFloat { get; private set; }

    public RenderTexture2D Target => _target;

    /// <summary>Makes sure the target has the given size; returns false when it could not be made.</summary>
    public bool Ensure(int width, int height)
    {
        if (_target.Id != 0 && Width == width && Height == height) return true;
        Dispose();
        _target = LoadFloat(width, height);
        IsFloat = _target.Id != 0;
        if (!IsFloat) _target = Raylib.LoadRenderTexture(width, height);
        if (_target.Id == 0) return false;
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        return true;
    }

    static unsafe RenderTexture2D LoadFloat(int width, int height)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return default;
        uint texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR16G16B16A16, 1);
        if (texture == 0)
        {
            Rlgl.UnloadFramebuffer(fbo);
            return default;
        }
        Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo))
        {
            Rlgl.UnloadTexture(texture);
            Rlgl.UnloadFramebuffer(fbo);
            return default;
        }
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR16G16B16A16 },
        };
    }

    /// <summary>GPU bytes of the target.</summary>
    public long Bytes => _target.Id == 0 ? 0 : (long)Width * Height * (IsFloat ? 8 : 4);

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
    }
}
