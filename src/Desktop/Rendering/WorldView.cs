using System.Numerics;
using Corvalune.Engine.Rendering;
using Raylib_cs;

namespace Corvalune.Desktop.Rendering;

/// <summary>How world units map into the letterbox this frame (camera position and pixels per unit).</summary>
public readonly record struct WorldView(Vector2 CameraPosition, float PixelsPerUnit, Letterbox Box)
{
    public static WorldView Of(Camera camera, Letterbox box)
    {
        var p = camera.Node.Position;
        return new WorldView(new Vector2(p.X, p.Y), box.Height / (2f * MathF.Max(1e-3f, camera.orthographicSize)), box);
    }

    /// <summary>Switches the batch to world units with premultiplied blending.</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.PushMatrix();
        Rlgl.Translatef(Box.X + Box.Width * 0.5f, Box.Y + Box.Height * 0.5f, 0f);
        Rlgl.Scalef(PixelsPerUnit, -PixelsPerUnit, 1f);
        Rlgl.Translatef(-CameraPosition.X, -CameraPosition.Y, 0f);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
    }

    public void End()
    {
        Raylib.EndBlendMode();
        Rlgl.PopMatrix();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }
}
