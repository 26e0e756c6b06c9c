namespace Corvalune.Engine.Liquid;

/// <summary>
/// Uniform grid over the particles' bounding box, built by counting sort: particles of one cell
/// end up contiguous, so neighbour loops walk memory in order. Cells are clamped to a maximum
/// grid size; far-off particles share border cells, which costs time but never misses a neighbour.
/// </summary>
internal sealed class NeighbourGrid
{
    const int MaxDimension = 1024;

    int[] _cellOfParticle = [];
    public int[] CellStart = [];
    public int[] Order = [];

    public float OriginX, OriginY, CellSize, InvCellSize;
    public int Cols, Rows;

    /// <summary>Sorts <paramref name="count"/> particles into cells; <see cref="Order"/>[new] = old index.</summary>
    public void Build(float[] x, float[] y, int count, float cellSize)
    {
        CellSize = cellSize;
        InvCellSize = 1f / cellSize;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < count; i++)
        {
            minX = MathF.Min(minX, x[i]); maxX = MathF.Max(maxX, x[i]);
            minY = MathF.Min(minY, y[i]); maxY = MathF.Max(maxY, y[i]);
        }
        if (count == 0) { minX = minY = 0f; maxX = maxY = 0f; }
        OriginX = minX;
        OriginY = minY;
        Cols = Math.Clamp((int)((maxX - minX) * InvCellSize) + 1, 1, MaxDimension);
        Rows = Math.Clamp((int)((maxY - minY) * InvCellSize) + 1, 1, MaxDimension);
        int cells = Cols * Rows;
        if (CellStart.Length < cells + 1) CellStart = new int[Math.Max(cells + 1, CellStart.Length * 2)];
        if (_cellOfParticle.Length < count) _cellOfParticle = new int[Math.Max(count, _cellOfParticle.Length * 2)];
        if (Order.Length < count) Order = new int[Math.Max(count, Order.Length * 2)];

        var start = CellStart.AsSpan(0, cells + 1);
        start.Clear();
        for (int i = 0; i < count; i++)
        {
            int c = CellOf(x[i], y[i]);
            _cellOfParticle[i] = c;
            start[c + 1]++;
        }
        for (int c = 0; c < cells; c++) start[c + 1] += start[c];
        // Scatter with a running cursor per cell, then shift back: stable, so order is deterministic.
        for (int i = 0; i < count; i++) Order[start[_cellOfParticle[i]]++] = i;
        for (int c = cells; c > 0; c--) start[c] = start[c - 1];
        start[0] = 0;
    }

    public int CellOf(float x, float y)
    {
        int cx = Math.Clamp((int)((x - OriginX) * InvCellSize), 0, Cols - 1);
        int cy = Math.Clamp((int)((y - OriginY) * InvCellSize), 0, Rows - 1);
        return cy * Cols + cx;
    }

    /// <summary>Cell columns and rows covering a box, clamped to the grid.</summary>
    public void CellRange(float minX, float minY, float maxX, float maxY, out int c0, out int r0, out int c1, out int r1)
    {
        c0 = Math.Clamp((int)MathF.Floor((minX - OriginX) * InvCellSize), 0, Cols - 1);
        r0 = Math.Clamp((int)MathF.Floor((minY - OriginY) * InvCellSize), 0, Rows - 1);
        c1 = Math.Clamp((int)MathF.Floor((maxX - OriginX) * InvCellSize), 0, Cols - 1);
        r1 = Math.Clamp((int)MathF.Floor((maxY - OriginY) * InvCellSize), 0, Rows - 1);
    }
}
