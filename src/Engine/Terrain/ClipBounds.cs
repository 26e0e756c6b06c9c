using System.Numerics;

namespace Corvalune.Engine.Terrain;

/// <summary>The box a clip shape may reach, in the terrain's local space.</summary>
public readonly record struct ClipBounds(Vector2 lowerBound, Vector2 upperBound);
