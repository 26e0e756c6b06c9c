using System.Numerics;

namespace Corvalune.Engine.UI;

/// <summary>Maps local rects through a node's local-to-canvas matrix to screen pixels.</summary>
internal static class UiGeometry
{
    public static UiRect ScreenBounds(UiRect local, Matrix4x4 m, CanvasSpace space)
    {
        var a = space.ToScreen(Transform(new Vector2(local.XMin, local.YMin), m));
        var b = space.ToScreen(Transform(new Vector2(local.XMax, local.YMin), m));
        var c = space.ToScreen(Transform(new Vector2(local.XMax, local.YMax), m));
        var d = space.ToScreen(Transform(new Vector2(local.XMin, local.YMax), m));
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return UiRect.FromMinMax(min, max);
    }

    /// <summary>
    /// The screen quad of <paramref name="local"/>: an unrotated pixel rect, the point inside it
    /// (pixels from its top-left) that the node's origin maps to, the clockwise rotation in degrees
    /// about that point, and whether a mirroring scale flips the content top to bottom inside the
    /// rect (a mirror is a flip plus a rotation, so one flag covers both axes).
    /// </summary>
    public static void ToScreenQuad(UiRect local, Matrix4x4 m, CanvasSpace space, out UiRect rect, out Vector2 origin, out float rotation, out bool flip)
    {
        var pivot = space.ToScreen(new Vector2(m.M41, m.M42));
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12) * space.Scale;
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22) * space.Scale;
        flip = m.M11 * m.M22 - m.M12 * m.M21 < 0f;
        rotation = -MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        float left = local.XMin * sx;
        float top = flip ? local.YMin * sy : -local.YMax * sy;
        rect = new UiRect(pivot.X + left, pivot.Y + top, local.Width * sx, local.Height * sy);
        origin = new Vector2(-left, -top);
    }

    public static Vector2 Transform(Vector2 p, Matrix4x4 m) =>
        new(p.X * m.M11 + p.Y * m.M21 + m.M41, p.X * m.M12 + p.Y * m.M22 + m.M42);

    /// <summary>Canvas point back into local space; false for a degenerate (zero-scale) matrix.</summary>
    public static bool TryInverse(Vector2 canvasPoint, Matrix4x4 m, out Vector2 local)
    {
        float det = m.M11 * m.M22 - m.M12 * m.M21;
        local = default;
        if (MathF.Abs(det) < 1e-12f) return false;
        float x = canvasPoint.X - m.M41, y = canvasPoint.Y - m.M42;
        local = new Vector2((x * m.M22 - y * m.M21) / det, (y * m.M11 - x * m.M12) / det);
        return true;
    }
}
