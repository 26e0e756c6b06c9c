using System.Numerics;
using Corvalune.Engine.UI;
using Raylib_cs;

namespace Corvalune.Desktop.UI;

/// <summary>
/// A radially filled image: a fan from the rect's centre over the swept part of its border. The
/// rect's corners are added as fan points when the sweep passes them, so the edges stay straight.
/// </summary>
public sealed class RadialFill
{
    readonly List<float> _angles = new(8);

    /// <summary>Start direction per fill origin (0 bottom, 1 right, 2 top, 3 left), in degrees clockwise from up on screen.</summary>
    static float StartAngle(int origin) => origin switch
    {
        1 => 90f,
        2 => 0f,
        3 => 270f,
        _ => 180f,
    };

    public void Draw(uint texture, in UiDrawCommand c, Vector2 offset, Raylib_cs.Color tint)
    {
        float amount = Math.Clamp(c.FillAmount, 0f, 1f);
        if (amount <= 0f) return;
        var r = c.Rect;
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        float start = StartAngle(c.FillOrigin);
        float sweep = 360f * amount * (c.FillClockwise ? 1f : -1f);

        _angles.Clear();
        _angles.Add(0f);
        float cornerAngle = MathF.Atan2(hw, hh) * 180f / MathF.PI; // from up to the top-right corner
        Span<float> corners = [cornerAngle, 180f - cornerAngle, 180f + cornerAngle, 360f - cornerAngle];
        foreach (float corner in corners)
        {
            // Sweep offset at which the fan passes this corner, in the sweep's direction.
            float along = c.FillClockwise ? Wrap(corner - start) : Wrap(start - corner);
            if (along > 0f && along < MathF.Abs(sweep)) _angles.Add(along);
        }
        _angles.Add(MathF.Abs(sweep));
        _angles.Sort();

        var place = new Placement(new Vector2(r.X, r.Y) + c.Origin + offset, c.Origin, c.Rotation);
        var centre = new Vector2(hw, hh);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        float sign = c.FillClockwise ? 1f : -1f;
        for (int i = 0; i + 1 < _angles.Count; i++)
        {
            var a = BorderPoint(start + sign * _angles[i], hw, hh) + centre;
            var b = BorderPoint(start + sign * _angles[i + 1], hw, hh) + centre;
            Vertex(centre, r, place.Screen(centre));
            Vertex(a, r, place.Screen(a));
            Vertex(b, r, place.Screen(b));
            Vertex(b, r, place.Screen(b));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Rect-local pixels (from the top-left corner) to screen pixels: rotated clockwise about the pivot.</summary>
    readonly struct Placement(Vector2 pivot, Vector2 origin, float rotationDegrees)
    {
        readonly float _cos = MathF.Cos(rotationDegrees * MathF.PI / 180f), _sin = MathF.Sin(rotationDegrees * MathF.PI / 180f);

        public Vector2 Screen(Vector2 local)
        {
            var d = local - origin;
            return pivot + new Vector2(d.X * _cos - d.Y * _sin, d.X * _sin + d.Y * _cos);
        }
    }

    static float Wrap(float degrees) => ((degrees % 360f) + 360f) % 360f;

    /// <summary>Where the ray from the centre at this angle (clockwise from up, y down) meets the rect's border.</summary>
    static Vector2 BorderPoint(float degrees, float hw, float hh)
    {
        float rad = degrees * MathF.PI / 180f;
        var dir = new Vector2(MathF.Sin(rad), -MathF.Cos(rad));
        float tx = MathF.Abs(dir.X) > 1e-6f ? hw / MathF.Abs(dir.X) : float.MaxValue;
        float ty = MathF.Abs(dir.Y) > 1e-6f ? hh / MathF.Abs(dir.Y) : float.MaxValue;
        return dir * MathF.Min(tx, ty);
    }

    static void Vertex(Vector2 local, UiRect r, Vector2 screen)
    {
        Rlgl.TexCoord2f(local.X / MathF.Max(1e-3f, r.Width), local.Y / MathF.Max(1e-3f, r.Height));
        Rlgl.Vertex2f(screen.X, screen.Y);
    }
}
