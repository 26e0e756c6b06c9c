using System.Numerics;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.Terrain;

namespace Corvalune.Desktop.Dev;

/// <summary>Digs a round hole under the held pointer, so the demo shows input mapping and mesh re-uploads.</summary>
public sealed class DemoDigger : Component
{
    public DestructibleTerrain? terrain;
    public Camera? camera;
    public float radius = 0.45f;

    protected override void Update()
    {
        var input = Runtime.Input;
        if (terrain == null || camera == null || !input.GetPointerButton(0)) return;
        var world = camera.ScreenToWorldPoint(new Vector3(input.PointerPosition, 0));
        var local = new Vector2(world.X, world.Y) - terrain.GetPositionOffset();
        terrain.ExecuteClip(PolygonClip.Circle(local, radius, 16));
    }
}
