using Corvalune.Engine.Runtime;

namespace Corvalune.Engine.Rendering;

/// <summary>The runtime's enabled cameras, so finding the main one never walks the scene.</summary>
public sealed class CameraRegistry
{
    readonly List<Camera> _cameras = new();

    public static CameraRegistry Of(GameRuntime runtime) => runtime.GetOrAddSystem(_ => new CameraRegistry());

    public IReadOnlyList<Camera> Cameras => _cameras;

    public Camera? Main
    {
        get
        {
            // A plain loop: the back end asks every frame and must not allocate.
            for (int i = 0; i < _cameras.Count; i++)
                if (_cameras[i].Node.Tag == "MainCamera") return _cameras[i];
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    internal void Add(Camera camera)
    {
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
    }

    internal void Remove(Camera camera) => _cameras.Remove(camera);
}
