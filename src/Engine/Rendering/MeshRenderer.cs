namespace Corvalune.Engine.Rendering;

/// <summary>Draws a run-time <see cref="Rendering.Mesh"/> textured and tinted, with a darker rim along its outlines.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? mesh;

    /// <summary>Sprite key of the tiling texture; null draws the flat colour.</summary>
    public string? texture;

    /// <summary>Texture repeats per world unit: texture coordinate = mesh uv × this.</summary>
    public float textureScale = 1f;

    public Color edgeColor = Color.Black;

    /// <summary>Rim width in world units; 0 draws no rim.</summary>
    public float edgeWidth;

    public Mesh? Mesh { get => mesh; set => mesh = value; }
}
