using System.Numerics;
using Clipper2Lib;
using Corvalune.Engine.Physics;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;
using nkast.Aether.Physics2D.Dynamics;
using Color = Corvalune.Engine.Rendering.Color;

namespace Corvalune.Engine.Terrain;

/// <summary>
/// Undiggable rock: a triangulated mesh with its own look and static chain-loop collision, built
/// once from authored outlines. Unlike sand it follows the node's rotation and scale.
/// </summary>
public sealed class RockBody : Component
{
    /// <summary>Rock in node-local space; concave outlines and holes (wound the other way) are fine.</summary>
    public List<Vector2[]> outlines = new();

    public string? texture = "rock";

    public float textureScale = 0.25f;

    public Color color = Color.White;

    public Color edgeColor = new(0.2f, 0.2f, 0.24f);

    public float edgeWidth = 0.06f;

    public int sortingOrder;

    Mesh _mesh = new();
    Body? _body;

    /// <summary>The rock's triangles in node-local space; the renderer applies the node's transform.</summary>
    public Mesh Mesh => _mesh;

    /// <summary>The cleaned rock polygons in node-local space, integer form.</summary>
    public Paths64 Polygons { get; private set; } = new();

    protected internal override void Awake()
    {
        // A copy of a built rock must not share the original's mesh.
        _mesh = new Mesh();
        var collider = GetComponent<RockCollider>() ?? Node.AddComponent<RockCollider>();
        var scale = Node.LossyScale;
        var problems = new List<string>();
        Polygons = OutlineCleaner.Clean(outlines, problems);
        if (problems.Count > 0) Runtime.Log.Error($"Rock '{Node.Name}': invalid outlines: {string.Join("; ", problems)}");

        var surface = SurfaceTracer.Rings(Polygons);
        if (!new MeshTriangulator().Fill(_mesh, Polygons, surface))
            Runtime.Log.Error($"Rock '{Node.Name}': outlines could not be triangulated; it has no look");
        var renderer = GetComponent<MeshRenderer>() ?? Node.AddComponent<MeshRenderer>();
        renderer.mesh = _mesh;
        renderer.texture = texture;
        renderer.textureScale = textureScale;
        renderer.color = color;
        renderer.edgeColor = edgeColor;
        renderer.edgeWidth = edgeWidth;
        renderer.sortingOrder = sortingOrder;

        var p = Node.Position;
        float angle = Node.EulerAngles3.Z * (MathF.PI / 180f);
        _body = PhysicsWorld.Of(Runtime).World.CreateBody(PhysicsWorld.ToAether(new Vector2(p.X, p.Y)), angle, BodyType.Static);
        ChainLoops.Rebuild(_body, surface, collider, scale.X, scale.Y);
    }

    protected internal override void OnEnable()
    {
        if (_body != null) _body.Enabled = true;
    }

    protected internal override void OnDisable()
    {
        if (_body != null) _body.Enabled = false;
    }

    protected internal override void OnDestroy()
    {
        if (_body == null) return;
        PhysicsWorld.Of(Runtime).World.Remove(_body);
        _body = null;
    }
}
