using System.Numerics;

namespace Corvalune.DevTools;

/// <summary>
/// A level's layout as a coarse picture of the view: cells of <see cref="CellSize"/> units, each sand,
/// rock or open, sampled at its centre (rock over sand). Two pictures differ at a cell only where
/// what one holds there is nowhere within <see cref="Tolerance"/> in the other, so an outline's point
/// moved a little changes nothing; they share a layout when the cells that differ cover less than
/// <see cref="SmallArea"/> — a pebble, a notch. The liquids, the objects and the fish are not part of it.
/// </summary>
public sealed class LayoutFingerprint
{
    public const float CellSize = 0.25f;

    /// <summary>How far an outline may move and still be the same outline.</summary>
    public const float Tolerance = 0.5f;

    /// <summary>Square units of difference below which two layouts are one.</summary>
    public const float SmallArea = 1f;

    const int Kinds = 3; // open, sand, rock
    const byte Open = 0, Sand = 1, Rock = 2;

    static readonly int Columns = (int)MathF.Ceiling(2f * LevelView.HalfWidth / CellSize);
    static readonly int Rows = (int)MathF.Ceiling(2f * LevelView.HalfHeight / CellSize);
    static readonly int Reach = (int)MathF.Round(Tolerance / CellSize);

    readonly byte[] _cells;
    // Per cell, a bit per kind found within Reach cells.
    readonly byte[] _near;

    LayoutFingerprint(byte[] cells)
    {
        _cells = cells;
        _near = new byte[cells.Length];
        for (int row = 0; row < Rows; row++)
            for (int column = 0; column < Columns; column++)
            {
                byte bit = (byte)(1 << cells[row * Columns + column]);
                for (int r = Math.Max(0, row - Reach); r <= Math.Min(Rows - 1, row + Reach); r++)
                    for (int c = Math.Max(0, column - Reach); c <= Math.Min(Columns - 1, column + Reach); c++)
                        _near[r * Columns + c] |= bit;
            }
    }

    /// <summary>The layout of sand and rock outlines given in world units (inside any of them counts as filled).</summary>
    public static LayoutFingerprint Of(IReadOnlyList<Vector2[]> sand, IReadOnlyList<Vector2[]> rock)
    {
        var cells = new byte[Columns * Rows];
        for (int row = 0; row < Rows; row++)
            for (int column = 0; column < Columns; column++)
            {
                var centre = new Vector2(-LevelView.HalfWidth + (column + 0.5f) * CellSize, LevelView.HalfHeight - (row + 0.5f) * CellSize);
                cells[row * Columns + column] = rock.Any(o => Inside(o, centre)) ? Rock : sand.Any(o => Inside(o, centre)) ? Sand : Open;
            }
        return new LayoutFingerprint(cells);
    }

    /// <summary>Square units where the two layouts differ by more than the tolerance.</summary>
    public float Difference(LayoutFingerprint other)
    {
        int differ = 0;
        for (int i = 0; i < _cells.Length; i++)
            if ((other._near[i] & (1 << _cells[i])) == 0 || (_near[i] & (1 << other._cells[i])) == 0) differ++;
        return differ * CellSize * CellSize;
    }

    public bool SameLayoutAs(LayoutFingerprint other) => Difference(other) < SmallArea;

    /// <summary>Even-odd test of one outline.</summary>
    static bool Inside(Vector2[] polygon, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var (a, b) = (polygon[i], polygon[j]);
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
