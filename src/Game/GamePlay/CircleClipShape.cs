using System.Numerics;
using Clipper2Lib;
using Corvalune.Engine.Terrain;

namespace brevik.Corvalune.GamePlay;

/// <summary>The polygon, bounds and block test the level's circular cutters share.</summary>
internal static class CircleClipShape
{
    /// <summary>n points on a circle, the first at <paramref name="startDegrees"/> (+ <paramref name="turnDegrees"/>), running clockwise.</summary>
    public static void AppendCircle(List<Point64> into, Vector2 centre, float radius, int segmentCount, float startDegrees, float turnDegrees = 0f)
    {
        for (int i = 0; i < segmentCount; i++)
        {
            float a = (-360f / segmentCount) * i + startDegrees + turnDegrees;
            float r = a * 0.017453292f;
            into.Add(new Point64(TerrainMath.ToInt(centre.X + radius * MathF.Cos(r)), TerrainMath.ToInt(centre.Y + radius * MathF.Sin(r))));
        }
    }

    public static ClipBounds Bounds(Vector2 centre, float radius) =>
        new(new Vector2(centre.X - radius, centre.Y - radius), new Vector2(centre.X + radius, centre.Y + radius));

    public static bool Overlaps(Vector2 centre, float radius, Vector2 p, float size)
    {
        float h = size * 0.5f;
        return MathF.Abs(centre.X - p.X) - radius - h < 0f && MathF.Abs(centre.Y - p.Y) - radius - h < 0f;
    }
}
