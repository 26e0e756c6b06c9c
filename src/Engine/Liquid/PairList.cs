namespace Corvalune.Engine.Liquid;

/// <summary>
/// Every particle pair closer than the interaction radius, each pair once, with its kernel weight
/// (1 − r/h) and unit direction from I to J. Rebuilt each substep; its arrays only ever grow.
/// </summary>
internal sealed class PairList
{
    public int Count;
    public int[] I = new int[4096], J = new int[4096];
    public float[] W = new float[4096], NX = new float[4096], NY = new float[4096];

    /// <summary>Half-shell search (own cell, right, and the three above) so each pair is met once.</summary>
    public void Build(NeighbourGrid grid, float[] x, float[] y, float h)
    {
        Count = 0;
        float h2 = h * h, invH = 1f / h;
        int cols = grid.Cols, rows = grid.Rows;
        var start = grid.CellStart;
        for (int cy = 0; cy < rows; cy++)
        {
            for (int cx = 0; cx < cols; cx++)
            {
                int cell = cy * cols + cx;
                int a0 = start[cell], a1 = start[cell + 1];
                if (a0 == a1) continue;
                for (int a = a0; a < a1; a++)
                {
                    float ax = x[a], ay = y[a];
                    for (int b = a + 1; b < a1; b++) Add(a, b, ax, ay, x, y, h2, invH);
                    if (cx + 1 < cols)
                        for (int b = start[cell + 1], e = start[cell + 2]; b < e; b++) Add(a, b, ax, ay, x, y, h2, invH);
                    if (cy + 1 < rows)
                    {
                        int up = cell + cols;
                        int b0 = start[cx > 0 ? up - 1 : up], b1 = start[cx + 1 < cols ? up + 2 : up + 1];
                        for (int b = b0; b < b1; b++) Add(a, b, ax, ay, x, y, h2, invH);
                    }
                }
            }
        }
    }

    void Add(int a, int b, float ax, float ay, float[] x, float[] y, float h2, float invH)
    {
        float dx = x[b] - ax, dy = y[b] - ay;
        float d2 = dx * dx + dy * dy;
        if (d2 >= h2) return;
        if (Count == I.Length) Grow();
        float d = MathF.Sqrt(d2);
        int k = Count++;
        I[k] = a;
        J[k] = b;
        if (d > 1e-6f)
        {
            float inv = 1f / d;
            NX[k] = dx * inv;
            NY[k] = dy * inv;
        }
        else
        {
            // Coincident particles: a fixed direction from their order keeps the split deterministic.
            NX[k] = ((a + b) & 1) == 0 ? 1f : -1f;
            NY[k] = 0f;
        }
        W[k] = 1f - d * invH;
    }

    void Grow()
    {
        int size = I.Length * 2;
        Array.Resize(ref I, size);
        Array.Resize(ref J, size);
        Array.Resize(ref W, size);
        Array.Resize(ref NX, size);
        Array.Resize(ref NY, size);
    }
}
