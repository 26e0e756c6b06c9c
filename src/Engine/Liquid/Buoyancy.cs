namespace Corvalune.Engine.Liquid;

/// <summary>
/// Lifts each dynamic body by the weight of the liquid it displaces: the part of its shape below the
/// waterline its wetting particles give, times the liquid's density and gravity, acting at the centre
/// of that part so a tipped body rights itself. A body lighter than the liquid floats at the depth
/// its weight asks for, a heavier one sinks; particle pushes are not turned into impulses, so neither
/// a crowd of particles nor a splash can throw a body about.
/// </summary>
internal static class Buoyancy
{
    /// <summary>Wetting particles ranked for the waterline: the third highest, so one or two drops on top do not count.</summary>
    const int Ranked = 3;

    /// <summary>Surfaces whose outward normal points up more than this hold liquid on top.</summary>
    const float Flat = 0.7f;

    public static void Apply(LiquidSolver solver, SolidShapes shapes, LiquidSettings settings, float gx, float gy, float dt)
    {
        float g = MathF.Sqrt(gx * gx + gy * gy);
        if (!(g > 0f) || !(settings.Density > 0f)) return;
        float ux = -gx / g, uy = -gy / g;
        float r = settings.ParticleRadius;
        Span<float> top = stackalloc float[Ranked];
        for (int i = 0; i < shapes.Count; i++)
        {
            ref var s = ref shapes.Items[i];
            if (!s.Dynamic || s.Sensor || s.Kind == ShapeKind.Segments) continue;
            top.Fill(float.MinValue);
            float heavy = 0f;
            int count = 0;
            foreach (int k in new WettingParticles(solver, shapes, ref s, r))
            {
                // Frozen particles are solid lumps, not liquid.
                if (solver.Inv[k] == 0f) continue;
                count++;
                if (solver.Inv[k] < 1f) heavy++;
                float x = solver.X[k], y = solver.Y[k];
                // Liquid resting on top of a body weighs on it rather than lifting it: only the
                // particles along its sides and underneath tell how deep it lies.
                if (UpOfSurface(shapes, ref s, x, y, ux, uy) < Flat) Rank(top, x * ux + y * uy);
            }
            if (count < Ranked || top[Ranked - 1] == float.MinValue) continue;
            // Particle centres sit a radius off the surface they wet; the liquid reaches about half a radius above them.
            float level = top[Ranked - 1] + r * 0.5f;
            var (area, cx, cy) = s.Kind == ShapeKind.Circle ? CircleBelow(ref s, ux, uy, level) : PolygonBelow(shapes, ref s, ux, uy, level);
            if (!(area > 0f)) continue;
            float density = settings.Density * (1f + heavy / count * (settings.HighDensityMassFactor - 1f));
            float lift = density * area * g * dt;
            float jx = ux * lift, jy = uy * lift;
            s.JX += jx;
            s.JY += jy;
            s.JA += (cx - s.CenterX) * jy - (cy - s.CenterY) * jx;
        }
    }

    /// <summary>How far up the outward normal of the body's surface nearest the particle points.</summary>
    static float UpOfSurface(SolidShapes shapes, ref ShapeProxy s, float x, float y, float ux, float uy)
    {
        if (s.Kind == ShapeKind.Circle)
        {
            float dx = x - s.CX, dy = y - s.CY, len = MathF.Sqrt(dx * dx + dy * dy);
            return len > 1e-6f ? (dx * ux + dy * uy) / len : 0f;
        }
        float best = float.MinValue, up = 0f;
        for (int i = s.Start, end = s.Start + s.Count; i < end; i++)
        {
            float sep = shapes.NX[i] * (x - shapes.VX[i]) + shapes.NY[i] * (y - shapes.VY[i]);
            if (sep > best) { best = sep; up = shapes.NX[i] * ux + shapes.NY[i] * uy; }
        }
        return up;
    }

    static void Rank(Span<float> top, float h)
    {
        for (int i = 0; i < top.Length; i++)
        {
            if (h <= top[i]) continue;
            for (int j = top.Length - 1; j > i; j--) top[j] = top[j - 1];
            top[i] = h;
            return;
        }
    }

    /// <summary>Area and centre of the part of a circle below <paramref name="level"/> along the up direction.</summary>
    static (float Area, float X, float Y) CircleBelow(ref ShapeProxy s, float ux, float uy, float level)
    {
        float rad = s.Radius, centre = s.CX * ux + s.CY * uy;
        float depth = Math.Clamp(level - (centre - rad), 0f, 2f * rad);
        if (depth <= 0f) return (0f, 0f, 0f);
        float d = rad - depth; // signed distance from the centre up to the waterline
        float half = MathF.Sqrt(MathF.Max(0f, rad * rad - d * d));
        float area = rad * rad * MathF.Acos(Math.Clamp(d / rad, -1f, 1f)) - d * half;
        // Centroid of a circular segment, measured from the centre towards its chord.
        float offset = area > 1e-9f ? 2f * half * half * half / (3f * area) : rad;
        return (area, s.CX - ux * offset, s.CY - uy * offset);
    }

    /// <summary>Area and centre of the part of a convex polygon below <paramref name="level"/> along the up direction.</summary>
    static (float Area, float X, float Y) PolygonBelow(SolidShapes shapes, ref ShapeProxy s, float ux, float uy, float level)
    {
        float area2 = 0f, mx = 0f, my = 0f;
        int n = s.Count;
        // First submerged vertex of the clipped outline stands for the fan's origin.
        bool haveOrigin = false;
        float ox = 0f, oy = 0f, prevX = 0f, prevY = 0f;
        bool havePrev = false;
        for (int i = 0; i < n; i++)
        {
            int a = s.Start + i, b = s.Start + (i + 1) % n;
            float ax = shapes.VX[a], ay = shapes.VY[a], bx = shapes.VX[b], by = shapes.VY[b];
            float ha = ax * ux + ay * uy - level, hb = bx * ux + by * uy - level;
            if (ha <= 0f) Emit(ax, ay);
            if ((ha < 0f) != (hb < 0f) && ha != hb)
            {
                float t = ha / (ha - hb);
                Emit(ax + (bx - ax) * t, ay + (by - ay) * t);
            }
        }
        if (MathF.Abs(area2) < 1e-9f) return (0f, 0f, 0f);
        return (MathF.Abs(area2) * 0.5f, mx / (3f * area2), my / (3f * area2));

        void Emit(float x, float y)
        {
            if (!haveOrigin) { ox = x; oy = y; haveOrigin = true; return; }
            if (havePrev)
            {
                float cross = (prevX - ox) * (y - oy) - (prevY - oy) * (x - ox);
                area2 += cross;
                mx += cross * (ox + prevX + x);
                my += cross * (oy + prevY + y);
            }
            prevX = x; prevY = y; havePrev = true;
        }
    }
}
