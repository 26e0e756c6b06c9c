namespace Corvalune.Engine.Rendering;

/// <summary>A look shared by renderers: a tint and an optional texture (a sprite key).</summary>
public sealed class Material
{
    public Material(string name, Color color, string? texture = null)
    {
        Name = name;
        Color = color;
        Texture = texture;
    }

    public string Name { get; }

    public Color Color { get; set; }

    public string? Texture { get; set; }

    public override string ToString() => Name;
}
