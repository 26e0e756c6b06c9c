using System.Numerics;

namespace Corvalune.Engine.Rendering;

/// <summary>A sprite (an art key under content/sprites) drawn centred on the node, <see cref="size"/> world units large.</summary>
public sealed class SpriteRenderer : Renderer
{
    public string? sprite;

    public Vector2 size = Vector2.One;

    public bool flipX;

    public string? Sprite { get => sprite; set => sprite = value; }
}
