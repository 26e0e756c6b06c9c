using System.Numerics;
using brevik.Corvalune.Core;
using brevik.Corvalune.GamePlay;
using Clipper2Lib;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.Terrain;

/// <summary>A circular cutter that cuts the level's sand when told to (every bomb carries one).</summary>
public sealed class ManualClipper : Component, IClip
{
    public DestructibleTerrain? terrain;

    public float diameter = 1.2f;

    public float radius;

    public int segmentCount = 10;

    public Vector2 clipPosition;

    readonly List<Point64> _vertices = new();

    public ManualClipper() => radius = diameter * 0.5f;

    protected override void Awake() => radius = diameter * 0.5f;

    protected override void Start() => terrain = GameManager.Instance.levelManager.destructibleTerrain;

    public void ExecuteClip()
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
        if (segmentCount >= 1) CircleClipShape.AppendCircle(_vertices, clipPosition, radius, segmentCount, -90f);
        return _vertices;
    }

    public bool CheckBlockOverlapping(Vector2 p, float size) => CircleClipShape.Overlaps(clipPosition, radius, p, size);
}
