using System.Numerics;
using Clipper2Lib;
using Corvalune.Engine.Rendering;
using nkast.Aether.Physics2D.Dynamics;

namespace Corvalune.Engine.Terrain;

/// <summary>
/// One square of the terrain grid: its sand as integer polygons, the mesh drawn for it and its own
/// static body. Cuts touch only the blocks they reach, so a cut costs the same on any map size.
/// </summary>
public sealed class TerrainBlock
{
    internal TerrainBlock(int column, int row, long minX, long minY, long size, Paths64 polygons)
    {
        Column = column;
        Row = row;
        MinX = minX;
        MinY = minY;
        MaxX = minX + size;
        MaxY = minY + size;
        Polygons = polygons;
        IntArea = Clipper.Area(polygons);
        PolygonBounds = Clipper.GetBounds(polygons);
        Bounds = new ClipBounds(new Vector2(TerrainMath.ToFloat(MinX), TerrainMath.ToFloat(MinY)), new Vector2(TerrainMath.ToFloat(MaxX), TerrainMath.ToFloat(MaxY)));
        Center = (Bounds.lowerBound + Bounds.upperBound) * 0.5f;
    }

    public int Column { get; }

    public int Row { get; }

    /// <summary>The block's square in terrain-local space.</summary>
    public ClipBounds Bounds { get; }

    public Vector2 Center { get; }

    /// <summary>The sand left in this block, integer form; outer rings counter-clockwise, holes clockwise.</summary>
    public Paths64 Polygons { get; private set; }

    public Mesh Mesh { get; } = new();

    /// <summary>The renderer on the block's child node of the terrain.</summary>
    public MeshRenderer Renderer { get; internal set; } = null!;

    /// <summary>Grows each time a cut changes this block's sand.</summary>
    public int Version { get; private set; }

    /// <summary>Sand area in world units².</summary>
    public double Area => IntArea / TerrainMath.AreaScale;

    public bool IsEmpty => Polygons.Count == 0;

    internal long MinX { get; }
    internal long MinY { get; }
    internal long MaxX { get; }
    internal long MaxY { get; }

    internal double IntArea { get; private set; }

    internal Body Body { get; set; } = null!;

    /// <summary>The edges facing open space, as last drawn and collided with.</summary>
    internal List<SurfaceLine> Surface { get; set; } = new();

    internal Rect64 PolygonBounds { get; private set; }

    internal void Replace(Paths64 polygons, double intArea)
    {
        Polygons = polygons;
        IntArea = intArea;
        PolygonBounds = Clipper.GetBounds(polygons);
        Version++;
    }
}
