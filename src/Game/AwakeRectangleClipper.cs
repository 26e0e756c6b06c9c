using System.Numerics;
using brevik.Corvalune.Core;
using brevik.Corvalune.GamePlay;
using Clipper2Lib;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.Terrain;

/// <summary>A polygonal cutter that cuts once when the level starts, so a level can begin with openings.</summary>
public sealed class AwakeRectangleClipper : Component, IClip
{
    public DestructibleTerrain? terrain;

    public float diameter = 1.2f;

    public float radius;

    public int segmentCount = 10;

    public Vector2 clipPosition;

    /// <summary>Counter-clockwise rotation of the polygon in degrees.</summary>
    public float mAngle;

    readonly List<Point64> _vertices = new();

    public AwakeRectangleClipper() => radius = diameter * 0.5f;

    protected override void Awake() => radius = diameter * 0.5f;

    protected override void Start()
    {
        terrain = GameManager.Instance.levelManager.destructibleTerrain;
        if (terrain == null) return;
        var p = Node.Position;
        clipPosition = new Vector2(p.X, p.Y) - terrain.GetPositionOffset();
        terrain.ExecuteClip(this);
    }

    public ClipBounds GetBounds() => CircleClipShape.Bounds(clipPosition, radius);

    public List<Point64> GetVertices()
    {
        _vertices.Clear();
        if (segmentCount >= 1) CircleClipShape.AppendCircle(_vertices, clipPosition, radius, segmentCount, -45f, mAngle);
        return _vertices;
    }

    public bool CheckBlockOverlapping(Vector2 p, float size) => CircleClipShape.Overlaps(clipPosition, radius, p, size);
}
