using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.Rendering;

/// <summary>Anything drawn. The back end collects active renderers each frame, ordered by <see cref="SortingOrder"/>.</summary>
public abstract class Renderer : Component
{
    public int sortingOrder;

    public Color color = Color.White;

    /// <summary>Optional shared look; when set its colour tints <see cref="color"/>.</summary>
    public Material? material;

    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }

    public Color Color { get => color; set => color = value; }

    public Material? Material { get => material; set => material = value; }

    internal override bool Draws => true;

    public Color EffectiveColor => material == null ? color : color * material.Color;
}
