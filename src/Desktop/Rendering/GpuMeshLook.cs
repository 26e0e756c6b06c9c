using Corvalune.Engine.Rendering;

namespace Corvalune.Desktop.Rendering;

/// <summary>The renderer settings baked into a mesh's GPU copy; a change means a new upload.</summary>
public readonly record struct GpuMeshLook(float EdgeWidth, Color Edge, float TextureScale);
