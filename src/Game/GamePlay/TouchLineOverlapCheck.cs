using System.Numerics;

namespace brevik.Corvalune.GamePlay;

/// <summary>The line of a finger stroke: its unit normal (a, b), offset c, direction and the block test's divisor.</summary>
public struct TouchLineOverlapCheck
{
    public float a;
    public float b;
    public float c;
    public float angle;
    public float dividend;

    public TouchLineOverlapCheck(Vector2 p1, Vector2 p2)
    {
        float dx = p2.X - p1.X;
        float dy = p2.Y - p1.Y;
        float length = MathF.Sqrt(dx * dx + dy * dy);
        a = -dy / length;
        b = dx / length;
        c = -(a * p1.X + b * p1.Y);
        angle = MathF.Atan2(-a, b) * 57.29578f;
        float s = dx / dy < 0f ? angle : -angle;
        dividend = MathF.Abs(MathF.Cos((s + 45f) * 0.017453292f) * 0.71428573f);
    }

    /// <summary>Perpendicular distance of <paramref name="p"/> from the stroke's infinite line.</summary>
    public readonly float GetDistance(Vector2 p) => MathF.Abs(a * p.X + b * p.Y + c);
}
