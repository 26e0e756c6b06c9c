using Corvalune.Desktop.Fonts;
using Corvalune.Desktop.Liquid;
using Corvalune.Desktop.UI;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Runtime;
using Raylib_cs;

namespace Corvalune.Desktop.Rendering;

/// <summary>
/// Draws one running game into a letterbox: the world behind, the liquids as metaballs, the world
/// in front, then its UI. The game window and the editor's test play draw through the same one.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    readonly LiquidBatch _liquid = new();

    public SceneRenderer(SpriteTextures sprites, GameFonts fonts, DrawErrors errors)
    {
        World = new WorldRenderer(sprites, errors);
        Ui = new UiRenderer(sprites, fonts, errors);
    }

    public WorldRenderer World { get; }

    public UiRenderer Ui { get; }

    public MetaballRenderer Metaballs { get; } = new();

    /// <summary>Liquid particles drawn in the last frame.</summary>
    public int LiquidParticles => _liquid.Total;

    /// <summary>Draws the game into <paramref name="box"/>; <paramref name="backgroundFilled"/>: the target is already cleared to <see cref="WorldRenderer.OpaqueBackground"/>.</summary>
    public void Draw(GameRuntime runtime, Letterbox box, double now, ILiquidSource source, bool ui = true, bool backgroundFilled = false)
    {
        var view = World.Look(runtime, box);
        _liquid.Clear();
        if (view.HasValue)
        {
            source.Collect(_liquid);
            // The fields are summed on their own threads while this one gathers the renderers.
            Metaballs.BeginFill(_liquid, source.ParticleRadius, view.Value);
        }
        World.Collect(runtime);
        if (view.HasValue) Metaballs.EndFill();
        Raylib.BeginScissorMode(box.X, box.Y, box.Width, box.Height);
        World.DrawBack(box, now, backgroundFilled);
        Metaballs.Patterns = runtime.Services.TryGet<LiquidPatterns>()?.Enabled ?? false;
        if (view.HasValue) Metaballs.Composite(view.Value);
        World.DrawFront(now);
        if (ui) Ui.Draw(runtime, box, now);
        Raylib.EndScissorMode();
    }

    public void Dispose()
    {
        World.Dispose();
        Metaballs.Dispose();
    }
}
