using System.Numerics;
using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.Rendering;

/// <summary>
/// Orthographic camera looking down -z. <see cref="orthographicSize"/> is half the view height in
/// world units; the view is fitted to the pixel size the host reports.
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize = 10f;

    public Color backgroundColor = new(0.08f, 0.12f, 0.2f);

    /// <summary>Pixel size of the target, set by the host every frame.</summary>
    public Vector2 PixelSize { get; set; } = new(1080, 1920);

    public float PixelHeight => PixelSize.Y;

    public float PixelWidth => PixelSize.X;

    public float Aspect => PixelSize.X / MathF.Max(1f, PixelSize.Y);

    public float HalfWidth => orthographicSize * Aspect;

    /// <summary>Screen pixel (y down) to world point; z of the result is <paramref name="screen"/>.Z + the camera's z.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var pos = Node.Position;
        float unitsPerPixel = orthographicSize * 2f / MathF.Max(1f, PixelSize.Y);
        float x = pos.X + (screen.X - PixelSize.X * 0.5f) * unitsPerPixel;
        float y = pos.Y - (screen.Y - PixelSize.Y * 0.5f) * unitsPerPixel;
        return new Vector3(x, y, pos.Z + screen.Z);
    }

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var pos = Node.Position;
        float pixelsPerUnit = MathF.Max(1f, PixelSize.Y) / (orthographicSize * 2f);
        return new Vector2(PixelSize.X * 0.5f + (world.X - pos.X) * pixelsPerUnit, PixelSize.Y * 0.5f - (world.Y - pos.Y) * pixelsPerUnit);
    }

    protected internal override void OnEnable() => CameraRegistry.Of(Runtime).Add(this);

    protected internal override void OnDisable() => CameraRegistry.Of(Runtime).Remove(this);

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera; cheap enough to call every frame.</summary>
    public static Camera? Main(Runtime.GameRuntime runtime) => CameraRegistry.Of(runtime).Main;
}
