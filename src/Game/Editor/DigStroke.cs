using System.Numerics;

namespace brevik.Corvalune.Editor;

/// <summary>One press-drag-release of a dig: start time in seconds of play, how long it lasted, the path in world units.</summary>
public sealed record DigStroke(float At, float Duration, IReadOnlyList<Vector2> Points);
