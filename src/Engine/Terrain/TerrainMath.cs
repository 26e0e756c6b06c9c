using System.Numerics;
using Clipper2Lib;

namespace Corvalune.Engine.Terrain;

/// <summary>
/// The terrain's integer form: a coordinate × 100000 truncated toward zero. Integers make block
/// borders meet exactly, so neighbouring blocks share their edges without gaps.
/// </summary>
public static class TerrainMath
{
    public const float Scale = 100000f;

    /// <summary>Integer units² per world unit², for areas computed on integer paths.</summary>
    public const double AreaScale = 1e10;

    public static long ToInt(float v) => (long)(v * Scale);

    public static Point64 ToPoint(Vector2 v) => new(ToInt(v.X), ToInt(v.Y));

    public static float ToFloat(long v) => (float)(v / (double)Scale);

    public static Vector2 ToVector(Point64 p) => new(ToFloat(p.X), ToFloat(p.Y));
}
