namespace Corvalune.Engine.Rendering;

/// <summary>One renderer in the frame's draw list with the keys it was sorted by.</summary>
public readonly record struct DrawEntry(Renderer Renderer, int SortingOrder, int Sequence);
