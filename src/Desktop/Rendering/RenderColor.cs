using EngineColor = Corvalune.Engine.Rendering.Color;

namespace Corvalune.Desktop.Rendering;

/// <summary>Engine colours as the byte colours the GPU batch takes.</summary>
public static class RenderColor
{
    /// <summary>Premultiplied, for textures drawn with premultiplied-alpha blending.</summary>
    public static Raylib_cs.Color Premultiplied(EngineColor c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new Raylib_cs.Color(Byte(c.R * a), Byte(c.G * a), Byte(c.B * a), Byte(a));
    }

    public static Raylib_cs.Color Straight(EngineColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
