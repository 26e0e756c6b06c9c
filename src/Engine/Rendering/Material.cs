namespace Corvalune.Engine.Rendering;

/// <summary>
/// A look shared by renderers: a tint and an optional texture (a sprite key) that replaces the
/// renderer's own sprite, so swapping a material can change how a character looks.
/// </summary>
public sealed class Material
{
    public Material()
    {
    }

    public Material(string name, Color color, string? texture = null)
    {
        Name = name;
        Color = color;
        Texture = texture;
    }

    public string Name { get; set; } = "material";

    public Color Color { get; set; } = Color.White;

    public string? Texture { get; set; }

    public override string ToString() => Name;
}
