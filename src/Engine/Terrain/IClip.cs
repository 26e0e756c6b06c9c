using System.Numerics;
using Clipper2Lib;

namespace Corvalune.Engine.Terrain;

/// <summary>
/// A shape the terrain can cut with. The terrain asks for the bounds first, then tests each block
/// inside them, so a shape can skip blocks cheaply before any polygon work happens.
/// </summary>
public interface IClip
{
    /// <summary>Lower and upper corners of the shape, in terrain-local space.</summary>
    ClipBounds GetBounds();

    /// <summary>The polygon to subtract, in the terrain's integer form (see <see cref="TerrainMath.ToInt"/>).</summary>
    List<Point64> GetVertices();

    /// <summary>Whether the shape may touch the square block centred at <paramref name="p"/> with side <paramref name="size"/>.</summary>
    bool CheckBlockOverlapping(Vector2 p, float size);
}
