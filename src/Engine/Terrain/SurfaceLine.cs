using Clipper2Lib;

namespace Corvalune.Engine.Terrain;

/// <summary>A run of sand or rock edges that faces open space: drawn as the rim and used as collision.</summary>
internal readonly record struct SurfaceLine(Point64[] Points, bool Closed)
{
    public bool SameAs(SurfaceLine other) => Closed == other.Closed && Points.AsSpan().SequenceEqual(other.Points);
}
