using brevik.Corvalune.Core;
using Corvalune.Engine.Audio;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Runtime;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Corvalune.Game.Tests.Services;

/// <summary>
/// A headless play scene for the service components: a real profile file behind GameBase, a silent
/// audio device, and a GameManager instance outside the scene holding the shared video state.
/// </summary>
sealed class ServiceWorld : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("corvalune-services-").FullName;
    readonly SqliteKeyValueStore _store;

    public ServiceWorld()
    {
        _store = new SqliteKeyValueStore(Path.Combine(_folder, "profile.db"), new Log());
        GameBase.Store = _store;
        Runtime = new GameRuntime(new Log(Sink));
        Device = new SilentAudioDevice(Runtime.Clock);
        Runtime.Services.Set<IAudioDevice>(Device);
        Scene = Runtime.Scenes.CreateScene("GamePlay");
        Game = new Node("GameManager").AddComponent<GameManager>();
        GameManager.Instance = Game;
    }

    public CapturingLogSink Sink { get; } = new();

    public GameRuntime Runtime { get; }

    public SilentAudioDevice Device { get; }

    public Scene Scene { get; }

    public GameManager Game { get; }

    public IEnumerable<string> Errors => Sink.Errors;

    public T Add<T>(string name) where T : Component, new() => Scene.CreateNode(name).AddComponent<T>();

    /// <summary>Frames of 1/50 s, so every frame is one fixed step.</summary>
    public void Seconds(float seconds) => Runtime.Run((int)MathF.Round(seconds * 50f), 0.02f);

    public void Dispose()
    {
        GameBase.Store = null!;
        _store.Dispose();
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }
}
