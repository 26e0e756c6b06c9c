using System.Numerics;

namespace Corvalune.Desktop;

/// <summary>
/// The largest 9:16 rectangle centred in the window, in window pixels. The virtual screen the game
/// sees (runtime.ScreenSize, camera and UI pixels) is exactly this rectangle's pixel size, so
/// nothing is resampled and a window pixel is a game pixel.
/// </summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    public Vector2 Size => new(Width, Height);

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int w = windowWidth, h = (int)MathF.Round(windowWidth * ReferenceHeight / ReferenceWidth);
        if (h > windowHeight)
        {
            h = windowHeight;
            w = Math.Max(1, (int)MathF.Round(windowHeight * ReferenceWidth / ReferenceHeight));
        }
        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>Window pixel to virtual-screen pixel (not clamped).</summary>
    public Vector2 ToScreen(Vector2 window) => new(window.X - X, window.Y - Y);

    public bool Contains(Vector2 window) =>
        window.X >= X && window.Y >= Y && window.X < X + Width && window.Y < Y + Height;

    /// <summary>The nearest virtual-screen pixel to a window point, so a drag past the bars stays on the edge.</summary>
    public Vector2 ToScreenClamped(Vector2 window) =>
        Vector2.Clamp(ToScreen(window), Vector2.Zero, new Vector2(Width - 1, Height - 1));
}
