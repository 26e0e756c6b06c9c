using System.Numerics;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Runtime;
using Raylib_cs;

namespace Corvalune.Desktop.Rendering;

/// <summary>
/// Draws the frame's world draw list through the main camera into the letterbox. World space is
/// y up, so the batch's matrix flips y; culling is off while it is flipped because winding flips too.
/// </summary>
public sealed class WorldRenderer : IDisposable
{
    static readonly Raylib_cs.Color NoCameraColor = new(12, 14, 20, 255);

    readonly WorldDrawList _list = new();
    readonly SpriteTextures _sprites;
    readonly MeshDrawer _meshes;
    readonly DrawErrors _errors;
    int _next;

    /// <summary>
    /// Liquids are drawn in front of renderers with a lower sorting order (backgrounds) and behind
    /// the rest, so the sand hides the soft edge where the liquid meets it.
    /// </summary>
    public const int LiquidSortingOrder = 0;

    public WorldRenderer(SpriteTextures sprites, DrawErrors errors)
    {
        _sprites = sprites;
        _errors = errors;
        _meshes = new MeshDrawer(sprites);
    }

    public MeshDrawer Meshes => _meshes;

    /// <summary>Renderers drawn in the last frame.</summary>
    public int DrawnCount => _list.Count;

    /// <summary>The camera of the last frame, or null when the scene has none.</summary>
    public Camera? Camera { get; private set; }

    public WorldView View { get; private set; }

    /// <summary>This frame's camera and view; null when there is no camera to look through.</summary>
    public WorldView? Look(GameRuntime runtime, Letterbox box)
    {
        Camera = Camera.Main(runtime);
        if (Camera == null) return null;
        Camera.PixelSize = box.Size;
        View = WorldView.Of(Camera, box);
        return View;
    }

    /// <summary>This frame's renderers, in draw order.</summary>
    public void Collect(GameRuntime runtime) => _list.Build(runtime);

    /// <summary>
    /// The colour the view is filled with first (the main camera's background, or the colour shown
    /// without a camera), when it is opaque: a window with no bars can be cleared to it instead.
    /// </summary>
    public static Raylib_cs.Color? OpaqueBackground(GameRuntime runtime)
    {
        var camera = Camera.Main(runtime);
        var color = camera == null ? NoCameraColor : RenderColor.Straight(camera.backgroundColor);
        return color.A == 255 ? color : null;
    }

    /// <summary>
    /// Draws the background (unless <paramref name="backgroundFilled"/>: the target was cleared to
    /// <see cref="OpaqueBackground"/>) and every renderer whose sorting order is below
    /// <see cref="LiquidSortingOrder"/>; the liquids go on top of this, under the rest.
    /// </summary>
    public void DrawBack(Letterbox box, double now, bool backgroundFilled = false)
    {
        if (Camera == null)
        {
            if (!backgroundFilled) Raylib.DrawRectangle(box.X, box.Y, box.Width, box.Height, NoCameraColor);
            _next = _list.Count;
            return;
        }
        // Each full-screen fill is one more pass over every pixel for a software rasteriser.
        if (!backgroundFilled) Raylib.DrawRectangle(box.X, box.Y, box.Width, box.Height, RenderColor.Straight(Camera.backgroundColor));
        _next = 0;
        DrawWhile(LiquidSortingOrder, now);
    }

    /// <summary>Draws the renderers left after <see cref="DrawBack"/>: terrain, characters, effects.</summary>
    public void DrawFront(double now)
    {
        DrawWhile(int.MaxValue, now);
        _meshes.EndFrame();
    }

    void DrawWhile(int belowOrder, double now)
    {
        var entries = _list.Entries;
        if (_next >= entries.Length || entries[_next].SortingOrder >= belowOrder) return;
        View.Begin();
        for (; _next < entries.Length && entries[_next].SortingOrder < belowOrder; _next++)
        {
            var renderer = entries[_next].Renderer;
            try
            {
                switch (renderer)
                {
                    case SpriteRenderer sprite: DrawSprite(sprite); break;
                    case MeshRenderer mesh: _meshes.Draw(mesh, View); break;
                }
            }
            catch (Exception ex)
            {
                Rlgl.End();
                Rlgl.SetTexture(0);
                _errors.Report(ex, $"'{renderer.Node.Name}'", now);
            }
        }
        View.End();
    }

    void DrawSprite(SpriteRenderer sprite)
    {
        var m = sprite.Node.LocalToWorld;
        float hx = sprite.size.X * 0.5f, hy = sprite.size.Y * 0.5f;
        float pixelsX = new Vector2(m.M11, m.M12).Length() * sprite.size.X * View.PixelsPerUnit;
        float pixelsY = new Vector2(m.M21, m.M22).Length() * sprite.size.Y * View.PixelsPerUnit;
        string? key = sprite.material?.Texture ?? sprite.sprite;
        uint texture = key == null ? Rlgl.GetTextureIdDefault() : _sprites.Get(key, pixelsX, pixelsY).Id;
        float u0 = sprite.flipX ? 1f : 0f, u1 = 1f - u0;
        var c = RenderColor.Premultiplied(sprite.EffectiveColor);

        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Corner(m, -hx, hy, u0, 0f);
        Corner(m, -hx, -hy, u0, 1f);
        Corner(m, hx, -hy, u1, 1f);
        Corner(m, hx, hy, u1, 0f);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Corner(in Matrix4x4 m, float x, float y, float u, float v)
    {
        var p = Vector2.Transform(new Vector2(x, y), m);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    public void Dispose() => _meshes.Dispose();
}
