using System.Numerics;
using brevik.Corvalune.Core;
using Clipper2Lib;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.Terrain;

namespace brevik.Corvalune.GamePlay;

/// <summary>
/// What the level's round cutters share: the terrain they cut, their size, their polygon around
/// <see cref="clipPosition"/>, and bounds and a block test on the circle's square.
/// </summary>
public abstract class CircleCutter : Component, IClip
{
    public DestructibleTerrain? terrain;

    public float diameter = 1.2f;

    public float radius;

    public int segmentCount = 10;

    public Vector2 clipPosition;

    readonly List<Point64> _vertices = new();

    protected CircleCutter() => radius = diameter * 0.5f;

    /// <summary>Where the polygon's first vertex lies, in degrees (before <see cref="TurnDegrees"/>).</summary>
    protected abstract float StartDegrees { get; }

    protected virtual float TurnDegrees => 0f;

    protected override void Awake() => radius = diameter * 0.5f;

    /// <summary>Takes the terrain the level manager holds, as both cutters do when they first start.</summary>
    protected void TakeLevelTerrain() => terrain = GameManager.Instance.levelManager.destructibleTerrain;

    /// <summary>Cuts <see cref="terrain"/> at the node's current position.</summary>
    protected void CutHere()
    {
        if (terrain == null) return;
        var p = Node.Position;
        clipPosition = new Vector2(p.X, p.Y) - terrain.GetPositionOffset();
        terrain.ExecuteClip(this);
    }

    public ClipBounds GetBounds() => CircleClipShape.Bounds(clipPosition, radius);

    public List<Point64> GetVertices()
    {
        _vertices.Clear();
        if (segmentCount >= 1) CircleClipShape.AppendCircle(_vertices, clipPosition, radius, segmentCount, StartDegrees, TurnDegrees);
        return _vertices;
    }

    public bool CheckBlockOverlapping(Vector2 p, float size) => CircleClipShape.Overlaps(clipPosition, radius, p, size);
}
