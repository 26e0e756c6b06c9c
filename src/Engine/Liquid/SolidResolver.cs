using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Corvalune.Engine.Liquid;

/// <summary>
/// Keeps particle centres at least one radius away from every solid. Static edges are two-sided
/// and swept: a particle's path from its substep start may never cross one, so no speed tunnels
/// through terrain. Shapes of bodies are pushed out of discretely (swept against their current
/// pose).
/// </summary>
internal sealed class SolidResolver
{
    const int MaxCandidates = 64;
    readonly Action<int, int> _staticBlock;
    LiquidSolver _solver = null!;
    StaticSegments _statics = null!;
    float _r, _dt;

    public SolidResolver() => _staticBlock = CollideStaticBlock;

    /// <summary>
    /// Bodies first, then the static edges, swept from the substep start: whatever a body pushed,
    /// a particle never ends up across terrain. Each block then takes its velocities from where its
    /// particles went over <paramref name="dt"/>, while they are still in cache.
    /// </summary>
    public void Resolve(LiquidSolver solver, StaticSegments statics, SolidShapes shapes, float r, float dt)
    {
        ResolveShapes(solver, shapes, r);
        _solver = solver;
        _statics = statics;
        _r = r;
        _dt = dt;
        if (FarFromEdges.Length < solver.Count) FarFromEdges = new bool[solver.X.Length];
        solver.Workers.SortedBlocks(solver.Pairs.StripeStart, solver.Pairs.StripeCount, _staticBlock);
    }

    /// <summary>
    /// Pushes particles out of bodies after every relaxation pass. The pushes are not handed to the
    /// bodies: a particle's velocity there is mostly the pushes themselves, so bodies get the liquid's
    /// lift from its displaced weight and its flow from drag instead.
    /// </summary>
    public void ResolveShapes(LiquidSolver solver, SolidShapes shapes, float r)
    {
        for (int i = 0; i < shapes.Count; i++)
        {
            ref var shape = ref shapes.Items[i];
            if (!shape.Sensor) CollideShape(solver, shapes, ref shape, r);
        }
    }

    /// <summary>
    /// Per sorted particle, after the last substep: no static edge lies within two radii of where it
    /// ended, so nothing nearer can touch it either.
    /// </summary>
    public bool[] FarFromEdges = [];

    /// <summary>How far from a particle's end position <see cref="FarFromEdges"/> vouches that no edge lies.</summary>
    public static float FarReach(float r) => r * 2f;

    void CollideStaticBlock(int from, int to)
    {
        Span<int> ids = stackalloc int[EdgeBatch.ScratchInts(MaxCandidates)];
        Span<float> scratch = stackalloc float[EdgeBatch.ScratchFloats(MaxCandidates)];
        var batch = new EdgeBatch(ids, scratch, MaxCandidates);
        var solver = _solver;
        var statics = _statics;
        float r = _r;
        bool[] far = FarFromEdges;
        float[] ws = solver.Inv;
        int k = from;
        if (Vector256.IsHardwareAccelerated)
        {
            for (; k + Vector256<float>.Count <= to; k += Vector256<float>.Count)
            {
                uint rest = ClearLanes(solver, statics, k, r, far, out uint looked);
                for (; rest != 0; rest &= rest - 1)
                {
                    int lane = BitOperations.TrailingZeroCount(rest);
                    far[k + lane] = CollideStatic(solver, statics, k + lane, r, ref batch, (looked & (1u << lane)) == 0);
                }
            }
        }
        for (; k < to; k++)
            far[k] = ws[k] != 0f && CollideStatic(solver, statics, k, r, ref batch, true);
        solver.Velocities(from, to, _dt);
    }

    /// <summary>
    /// Eight particles from <paramref name="k"/> at once: the ones whose paths' boxes one look at the
    /// edges' grid finds clear are far from every edge, frozen ones (no inverse mass) are not, and those
    /// are written to <paramref name="far"/>; the rest, one bit a particle, go through <see cref="CollideStatic"/>.
    /// Most particles of a pool lie nowhere near an edge. <paramref name="looked"/>: the particles whose
    /// boxes that look has already found not clear.
    /// </summary>
    static uint ClearLanes(LiquidSolver solver, StaticSegments statics, int k, float r, bool[] far, out uint looked)
    {
        var at = (nuint)k;
        var px = Vector256.LoadUnsafe(ref solver.PX[0], at);
        var py = Vector256.LoadUnsafe(ref solver.PY[0], at);
        var x = Vector256.LoadUnsafe(ref solver.X[0], at);
        var y = Vector256.LoadUnsafe(ref solver.Y[0], at);
        uint live = ~Vector256.Equals(Vector256.LoadUnsafe(ref solver.Inv[0], at), Vector256<float>.Zero).ExtractMostSignificantBits() & 0xFFu;
        // Finite and within a million units: there the boxes and their cells are those of the one-particle test.
        var bound = Vector256.Create(1e6f);
        uint plain = (Vector256.LessThanOrEqual(Vector256.Abs(px), bound) & Vector256.LessThanOrEqual(Vector256.Abs(py), bound)
            & Vector256.LessThanOrEqual(Vector256.Abs(x), bound) & Vector256.LessThanOrEqual(Vector256.Abs(y), bound)).ExtractMostSignificantBits();
        var reach = Vector256.Create(FarReach(r));
        uint clear = live & plain & statics.ClearLanes(Avx.Min(px, x) - reach, Avx.Min(py, y) - reach, Avx.Max(px, x) + reach, Avx.Max(py, y) + reach);
        looked = plain;
        for (int lane = 0; lane < Vector256<float>.Count; lane++) far[k + lane] = (clear & (1u << lane)) != 0;
        return live & ~clear;
    }

    /// <summary>
    /// Keeps one particle out of the static edges; true when there were none near its path at all.
    /// <paramref name="mayBeClear"/>: false when <see cref="ClearLanes"/> has already found its box not clear.
    /// </summary>
    static bool CollideStatic(LiquidSolver solver, StaticSegments statics, int k, float r, ref EdgeBatch edges, bool mayBeClear)
    {
        float px = solver.PX[k], py = solver.PY[k], x = solver.X[k], y = solver.Y[k];
        float reach = FarReach(r);
        float minX = MathF.Min(px, x) - reach, minY = MathF.Min(py, y) - reach, maxX = MathF.Max(px, x) + reach, maxY = MathF.Max(py, y) + reach;
        int n = mayBeClear && statics.Clear(minX, minY, maxX, maxY) ? 0 : statics.Gather(ref edges, minX, minY, maxX, maxY);
        if (n == 0) return float.IsFinite(x) && float.IsFinite(y);

        // Whether anything moved the particle: a pass that pushes nothing leaves the next pass and the
        // last crossing test the very inputs already tested, so they are skipped.
        bool moved = false;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            if (!edges.EarliestCrossing(px, py, x, y, out float t, out int seg)) break;
            moved = true;
            float hx = px + (x - px) * t, hy = py + (y - py) * t;
            SideNormal(edges.AX[seg], edges.AY[seg], edges.BX[seg], edges.BY[seg], px, py, out float nx, out float ny);
            float remX = x - hx, remY = y - hy;
            float along = remX * -ny + remY * nx;
            x = hx + nx * r + -ny * along;
            y = hy + ny * r + nx * along;
            if (attempt == 2) { x = px; y = py; }
        }

        for (int pass = 0; pass < 2; pass++)
        {
            // Edges whose bounds lie beyond the radius cannot push; most gathered edges are such.
            float skip = StaticSegments.SafeReach(r, x, y);
            bool pushed = false;
            for (int i = edges.FirstWithin(0, x, y, r, skip, out float qx, out float qy); i < n; i = edges.FirstWithin(i + 1, x, y, r, skip, out qx, out qy))
            {
                float dx = x - qx, dy = y - qy, d2 = dx * dx + dy * dy;
                pushed = true;
                if (d2 > 1e-12f)
                {
                    float f = r / MathF.Sqrt(d2);
                    x = qx + dx * f;
                    y = qy + dy * f;
                }
                else
                {
                    SideNormal(edges.AX[i], edges.AY[i], edges.BX[i], edges.BY[i], px, py, out float nx, out float ny);
                    x = qx + nx * r;
                    y = qy + ny * r;
                }
            }
            if (!pushed) break;
            moved = true;
        }
        if (!moved) return false;

        // Sliding and pushing can carry it beyond the edges gathered for the predicted path: check those too.
        if (MathF.Min(px, x) < minX || MathF.Min(py, y) < minY || MathF.Max(px, x) > maxX || MathF.Max(py, y) > maxY)
            statics.Gather(ref edges, MathF.Min(px, x), MathF.Min(py, y), MathF.Max(px, x), MathF.Max(py, y));
        if (edges.EarliestCrossing(px, py, x, y, out _, out _)) { x = px; y = py; }
        solver.X[k] = x;
        solver.Y[k] = y;
        return false;
    }

    /// <summary>Unit normal of a segment pointing to the side the point is on.</summary>
    static void SideNormal(float ax, float ay, float bx, float by, float px, float py, out float nx, out float ny)
    {
        float ex = bx - ax, ey = by - ay;
        float len = MathF.Sqrt(ex * ex + ey * ey);
        if (len < 1e-9f) { nx = 0f; ny = 1f; return; }
        nx = -ey / len;
        ny = ex / len;
        if ((px - ax) * nx + (py - ay) * ny < 0f) { nx = -nx; ny = -ny; }
    }

    public static void ClosestOnSegment(float ax, float ay, float bx, float by, float x, float y, out float qx, out float qy)
    {
        float ex = bx - ax, ey = by - ay;
        float len2 = ex * ex + ey * ey;
        float t = len2 > 0f ? Unit(((x - ax) * ex + (y - ay) * ey) / len2) : 0f;
        qx = ax + ex * t;
        qy = ay + ey * t;
    }

    /// <summary>
    /// <see cref="Math.Clamp(float, float, float)"/> to [0, 1] without branches, where the CPU has the
    /// instructions: which side of an edge's ends a particle lies on follows no pattern. The same
    /// value for every input, -0 and NaN included: each instruction hands back its second operand on
    /// a tie or a NaN.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Unit(float v) => Sse.IsSupported
        ? Sse.MinScalar(Vector128.CreateScalarUnsafe(1f), Sse.MaxScalar(Vector128.CreateScalarUnsafe(0f), Vector128.CreateScalarUnsafe(v))).ToScalar()
        : Math.Clamp(v, 0f, 1f);

    void CollideShape(LiquidSolver solver, SolidShapes shapes, ref ShapeProxy shape, float r)
    {
        var grid = solver.Grid;
        float margin = r + grid.CellSize;
        grid.CellRange(shape.MinX - margin, shape.MinY - margin, shape.MaxX + margin, shape.MaxY + margin, out int c0, out int r0, out int c1, out int r1);
        float[] ws = solver.Inv, xs = solver.X, ys = solver.Y, pxs = solver.PX, pys = solver.PY;
        for (int column = c0; column <= c1; column++)
        {
            grid.ColumnRun(column, r0, r1, out int first, out int last);
            for (int k = first; k < last; k++)
            {
                if (ws[k] == 0f) continue;
                float x = xs[k], y = ys[k];
                if (x < shape.MinX - margin || x > shape.MaxX + margin || y < shape.MinY - margin || y > shape.MaxY + margin) continue;
                float nx = x, ny = y;
                switch (shape.Kind)
                {
                    case ShapeKind.Circle: PushOutOfCircle(ref shape, pxs[k], pys[k], ref nx, ref ny, r); break;
                    case ShapeKind.Polygon: PushOutOfPolygon(shapes, ref shape, pxs[k], pys[k], ref nx, ref ny, r); break;
                    default: PushOutOfSegments(shapes, ref shape, ref nx, ref ny, r); break;
                }
                if (nx == x && ny == y) continue;
                xs[k] = nx;
                ys[k] = ny;
            }
        }
    }

    static void PushOutOfCircle(ref ShapeProxy s, float px, float py, ref float x, ref float y, float r)
    {
        float re = s.Radius + r;
        float ox = px - s.CX, oy = py - s.CY;
        float dx = x - px, dy = y - py;
        if (ox * ox + oy * oy >= re * re * 0.98f)
        {
            // Ray from the start against the circle grown by the particle radius.
            float a = dx * dx + dy * dy;
            if (a > 0f)
            {
                float b = ox * dx + oy * dy, c = ox * ox + oy * oy - re * re;
                float disc = b * b - a * c;
                if (disc >= 0f)
                {
                    float t = (-b - MathF.Sqrt(disc)) / a;
                    if (t >= 0f && t <= 1f)
                    {
                        float hx = ox + dx * t, hy = oy + dy * t, len = MathF.Sqrt(hx * hx + hy * hy);
                        float nx = hx / len, ny = hy / len;
                        float remX = dx * (1f - t), remY = dy * (1f - t), into = remX * nx + remY * ny;
                        if (into < 0f) { remX -= into * nx; remY -= into * ny; }
                        x = s.CX + hx + remX;
                        y = s.CY + hy + remY;
                    }
                }
            }
        }
        float qx = x - s.CX, qy = y - s.CY, d2 = qx * qx + qy * qy;
        if (d2 >= re * re) return;
        float d = MathF.Sqrt(d2);
        if (d < 1e-6f) { qx = ox; qy = oy; d = MathF.Sqrt(ox * ox + oy * oy); if (d < 1e-6f) { qx = 0f; qy = 1f; d = 1f; } }
        x = s.CX + qx / d * re;
        y = s.CY + qy / d * re;
    }

    static void PushOutOfPolygon(SolidShapes shapes, ref ShapeProxy s, float px, float py, ref float x, ref float y, float r)
    {
        var vx = shapes.VX; var vy = shapes.VY; var nxs = shapes.NX; var nys = shapes.NY;
        int end = s.Start + s.Count;
        // Clip the path against the polygon grown by the particle radius (square corners).
        float dx = x - px, dy = y - py;
        float tEnter = float.MinValue, tExit = 1f;
        int enterFace = -1;
        bool startOutside = false, missed = false;
        for (int i = s.Start; i < end; i++)
        {
            float a = nxs[i] * (px - vx[i]) + nys[i] * (py - vy[i]) - r;
            float b = nxs[i] * dx + nys[i] * dy;
            if (a > -1e-5f) startOutside = true;
            if (b == 0f) { if (a > 0f) missed = true; continue; }
            float t = -a / b;
            if (b < 0f) { if (t > tEnter) { tEnter = t; enterFace = i; } }
            else if (t < tExit) tExit = t;
        }
        if (startOutside && !missed && enterFace >= 0 && tEnter <= tExit)
        {
            tEnter = MathF.Max(tEnter, 0f);
            float hx = px + dx * tEnter, hy = py + dy * tEnter;
            float nx = nxs[enterFace], ny = nys[enterFace];
            float remX = dx * (1f - tEnter), remY = dy * (1f - tEnter), into = remX * nx + remY * ny;
            if (into < 0f) { remX -= into * nx; remY -= into * ny; }
            x = hx + remX;
            y = hy + remY;
        }
        // Whatever still overlaps leaves through the face of least penetration.
        float best = float.MinValue;
        int face = -1;
        for (int i = s.Start; i < end; i++)
        {
            float sep = nxs[i] * (x - vx[i]) + nys[i] * (y - vy[i]);
            if (sep > best) { best = sep; face = i; }
        }
        if (face < 0 || best >= r) return;
        x += nxs[face] * (r - best);
        y += nys[face] * (r - best);
    }

    static void PushOutOfSegments(SolidShapes shapes, ref ShapeProxy s, ref float x, ref float y, float r)
    {
        int end = s.Start + s.Count - 1;
        for (int i = s.Start; i < end; i++)
        {
            ClosestOnSegment(shapes.VX[i], shapes.VY[i], shapes.VX[i + 1], shapes.VY[i + 1], x, y, out float qx, out float qy);
            float dx = x - qx, dy = y - qy, d2 = dx * dx + dy * dy;
            if (d2 >= r * r || d2 < 1e-12f) continue;
            float f = r / MathF.Sqrt(d2);
            x = qx + dx * f;
            y = qy + dy * f;
        }
    }
}
