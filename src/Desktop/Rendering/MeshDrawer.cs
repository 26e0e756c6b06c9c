using System.Numerics;
using Corvalune.Engine.Rendering;
using Raylib_cs;
using EngineMesh = Corvalune.Engine.Rendering.Mesh;
using Material = Raylib_cs.Material;

namespace Corvalune.Desktop.Rendering;

/// <summary>
/// Draws <see cref="MeshRenderer"/>s from GPU copies that are rebuilt only when the mesh's
/// version (or its rim settings) change. Copies of meshes no longer drawn are dropped after a while.
/// </summary>
public sealed class MeshDrawer : IDisposable
{
    const int DropAfterFrames = 120;

    readonly SpriteTextures _sprites;
    readonly Dictionary<EngineMesh, GpuMesh> _uploaded = new(ReferenceEqualityComparer.Instance);
    readonly List<EngineMesh> _stale = new();
    Material _material;
    bool _hasMaterial;
    long _frame;

    public MeshDrawer(SpriteTextures sprites) => _sprites = sprites;

    public int MeshCount => _uploaded.Count;

    /// <summary>Vertex memory of the uploaded meshes.</summary>
    public long Bytes
    {
        get
        {
            long sum = 0;
            foreach (var m in _uploaded.Values) sum += m.Bytes;
            return sum;
        }
    }

    public void Draw(MeshRenderer renderer, WorldView view)
    {
        var source = renderer.mesh;
        if (source == null || source.Triangles.Length == 0) return;
        var look = new GpuMeshLook(renderer.edgeWidth, renderer.edgeColor, MathF.Max(1e-3f, renderer.textureScale));
        if (!_uploaded.TryGetValue(source, out var gpu) || gpu.Version != source.Version || gpu.Look != look)
        {
            gpu?.Dispose();
            gpu = GpuMesh.Upload(source, look);
            _uploaded[source] = gpu;
        }
        gpu.LastUsed = _frame;

        if (!_hasMaterial)
        {
            _material = Raylib.LoadMaterialDefault();
            _hasMaterial = true;
        }
        float texturePixels = view.PixelsPerUnit / look.TextureScale;
        var texture = renderer.texture == null
            ? new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }
            : _sprites.Get(renderer.texture, texturePixels, texturePixels, tiled: true);
        unsafe
        {
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = RenderColor.Premultiplied(renderer.EffectiveColor);
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.DrawMesh(gpu.Mesh, _material, Matrix4x4.Transpose(renderer.Node.LocalToWorld));
    }

    /// <summary>Called once a frame after drawing: drops copies of meshes that were not drawn lately.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 30 != 0) return;
        foreach (var (mesh, gpu) in _uploaded)
            if (_frame - gpu.LastUsed > DropAfterFrames) _stale.Add(mesh);
        foreach (var mesh in _stale)
        {
            _uploaded[mesh].Dispose();
            _uploaded.Remove(mesh);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var gpu in _uploaded.Values) gpu.Dispose();
        _uploaded.Clear();
        if (!_hasMaterial) return;
        _hasMaterial = false;
        unsafe
        {
            // The textures belong to the sprite cache; only the material itself goes.
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
        }
        Raylib.UnloadMaterial(_material);
        _material = default;
    }
}
