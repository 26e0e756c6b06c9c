/*
 * Appends each particle to its look's parallel position and colour arrays, which
 * MetaballRenderer.Fill then reads as spans; Clear must come before a new frame's Add calls, or
 * the previous particles are drawn again.
 */
using System.Numerics;
using Corvalune.Engine.Rendering;

namespace Corvalune.Desktop.Liquid;

/// <summary>This frame's particles grouped by look: world positions and colours, in storage reused every frame.</summary>
public sealed class LiquidBatch
{
    /// <summary>
    /// Has to match the number of LiquidLook values, which index the arrays directly.
    /// </summary>
    public const int LookCount = 4;

    readonly Vector2[][] _positions = new Vector2[LookCount][];
    readonly Color[][] _colors = new Color[LookCount][];
    readonly int[] _counts = new int[LookCount];

    public LiquidBatch()
    {
        for (int i = 0; i < LookCount; i++)
        {
            _positions[i] = new Vector2[256];
            _colors[i] = new Color[256];
        }
    }

    public int Total
    {
        get
        {
            int sum = 0;
            foreach (int c in _counts) sum += c;
            return sum;
        }
    }

    public void Clear() => Array.Clear(_counts);

    public void Add(LiquidLook look, Vector2 position, Color color)
    {
        int i = (int)look;
        int n = _counts[i];
        // At 256 particles both arrays grow to 512 together, so one index stays valid in both.
        if (n == _positions[i].Length)
        {
            Array.Resize(ref _positions[i], n * 2);
            Array.Resize(ref _colors[i], n * 2);
        }
        _positions[i][n] = position;
        _colors[i][n] = color;
        _counts[i] = n + 1;
    }

    /// <summary>
    /// Take the span after filling, since growth in Add leaves earlier spans on the old array.
    /// </summary>
    public ReadOnlySpan<Vector2> Positions(LiquidLook look) => _positions[(int)look].AsSpan(0, _counts[(int)look]);

    public ReadOnlySpan<Color> Colors(LiquidLook look) => _colors[(int)look].AsSpan(0, _counts[(int)look]);
}
