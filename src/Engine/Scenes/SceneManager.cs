using Corvalune.Engine.Runtime;

namespace Corvalune.Engine.Scenes;

/// <summary>
/// Scenes by name. A scene is built by a registered builder; loading is spread over frames so a
/// loading bar can follow its progress. Parentless new nodes land in the active scene.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Frames a load takes to reach 0.9 before the builder runs.</summary>
    public const int LoadFrames = 6;

    readonly GameRuntime _runtime;
    readonly Dictionary<string, Action<Scene>> _builders = new();
    readonly List<string> _buildList = new();
    readonly List<Scene> _scenes = new();
    readonly List<(SceneLoadOperation Op, int Frames, bool Additive)> _pending = new();

    internal SceneManager(GameRuntime runtime) => _runtime = runtime;

    public IReadOnlyList<Scene> LoadedScenes => _scenes;

    public Scene? ActiveScene { get; private set; }

    public void Register(string name, Action<Scene> builder)
    {
        if (!_builders.ContainsKey(name)) _buildList.Add(name);
        _builders[name] = builder;
    }

    /// <summary>The registered scenes in registration order; a scene's build index is its place here.</summary>
    public IReadOnlyList<string> BuildList => _buildList;

    /// <summary>Name of the scene that holds nodes kept across single loads.</summary>
    public const string PersistentSceneName = "DontDestroyOnLoad";

    Scene? _persistent;

    /// <summary>Moves a root node into a scene that single loads do not unload.</summary>
    public void DontDestroyOnLoad(Node node)
    {
        if (_persistent == null)
        {
            _persistent = new Scene(PersistentSceneName, _runtime) { IsLoaded = true };
            _scenes.Add(_persistent);
        }
        var root = node;
        while (root.Parent != null) root = root.Parent;
        if (root.Scene != _persistent) _persistent.Add(root);
    }

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public Scene? GetSceneByName(string name) => _scenes.FirstOrDefault(s => s.Name == name);

    public void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded) throw new InvalidOperationException($"scene '{scene.Name}' is not loaded");
        ActiveScene = scene;
    }

    /// <summary>Builds a scene now and makes it active when it is the first one.</summary>
    public Scene Load(string name, bool additive = false)
    {
        if (!additive) UnloadAll();
        var scene = Build(name);
        if (ActiveScene == null || !additive) ActiveScene = scene;
        return scene;
    }

    /// <summary>Starts an asynchronous additive or single load; the scene appears a few frames later.</summary>
    public SceneLoadOperation LoadAsync(string name, bool additive = true)
    {
        var op = new SceneLoadOperation(name);
        if (!_builders.ContainsKey(name))
        {
            op.Error = new KeyNotFoundException($"no scene named '{name}'");
            _runtime.Log.Error($"Scene load failed: no scene named '{name}'");
            return op;
        }
        _pending.Add((op, 0, additive));
        return op;
    }

    /// <summary>A fresh empty scene, for tests and tools.</summary>
    public Scene CreateScene(string name)
    {
        var scene = new Scene(name, _runtime) { IsLoaded = true };
        _scenes.Add(scene);
        ActiveScene ??= scene;
        return scene;
    }

    internal void Tick()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var (op, frames, additive) = _pending[i];
            frames++;
            if (frames < LoadFrames)
            {
                op.Progress = 0.9f * frames / LoadFrames;
                _pending[i] = (op, frames, additive);
                continue;
            }
            _pending.RemoveAt(i--);
            try
            {
                if (!additive) UnloadAll();
                op.Scene = Build(op.SceneName);
            }
            catch (Exception ex)
            {
                op.Error = ex;
                _runtime.Log.Exception(ex, $"loading scene '{op.SceneName}'");
                continue;
            }
            op.Complete();
        }
    }

    Scene Build(string name)
    {
        if (!_builders.TryGetValue(name, out var builder)) throw new KeyNotFoundException($"no scene named '{name}'");
        var scene = new Scene(name, _runtime);
        _scenes.Add(scene);
        var previous = ActiveScene;
        ActiveScene = scene; // nodes the builder creates land here
        builder(scene);
        scene.IsLoaded = true;
        ActiveScene = previous ?? scene;
        foreach (var root in scene.RootNodes.ToArray()) _runtime.RefreshLiveTree(root);
        return scene;
    }

    void UnloadAll()
    {
        foreach (var scene in _scenes.ToArray())
        {
            if (scene == _persistent) continue;
            foreach (var root in scene.RootNodes.ToArray()) _runtime.DestroyImmediate(root);
            scene.IsLoaded = false;
            _scenes.Remove(scene);
        }
        ActiveScene = null;
    }
}
