using System.Numerics;
using Corvalune.Engine.Physics;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;

/// <summary>Draws an enemy's view cone: exactly the polygon shape on its node, as a triangle fan.</summary>
public sealed class FieldOfView : Component
{
    public MeshRenderer? viewMeshFilter;

    public Mesh? viewMesh;

    PolygonCollider2D? _shape;

    Vector2[] _built = [];

    protected override void Start()
    {
        _shape = GetComponent<PolygonCollider2D>();
        if (_shape == null || _shape.points.Length < 3 || viewMeshFilter == null)
        {
            Runtime.Log.Error($"FieldOfView on '{Node.Name}' needs a polygon shape of three or more points and a mesh renderer; the view cone is off");
            Enabled = false;
            return;
        }
        viewMesh = new Mesh();
        viewMeshFilter.mesh = viewMesh;
    }

    /// <summary>Follows the shape every frame; the mesh is rebuilt only when its points changed.</summary>
    protected override void LateUpdate()
    {
        if (_shape == null || viewMesh == null) return;
        var points = _shape.points;
        if (points.Length < 3 || points.AsSpan().SequenceEqual(_built)) return;
        int n = points.Length;
        var triangles = new int[(n - 2) * 3];
        for (int j = 0; j < n - 2; j++)
        {
            triangles[j * 3] = 0;
            triangles[j * 3 + 1] = j + 1;
            triangles[j * 3 + 2] = j + 2;
        }
        _built = (Vector2[])points.Clone();
        viewMesh.Set(_built, triangles, new Vector2[n], []);
    }
}
