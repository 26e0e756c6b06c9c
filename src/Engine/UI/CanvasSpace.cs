using System.Numerics;

namespace Corvalune.Engine.UI;

/// <summary>One canvas's mapping between canvas units (origin at the centre, y up) and screen pixels (y down).</summary>
internal readonly record struct CanvasSpace(Vector2 ScreenCenter, float Scale)
{
    public Vector2 ToScreen(Vector2 p) => new(ScreenCenter.X + p.X * Scale, ScreenCenter.Y - p.Y * Scale);

    public Vector2 ToCanvas(Vector2 s) => new((s.X - ScreenCenter.X) / Scale, (ScreenCenter.Y - s.Y) / Scale);
}
