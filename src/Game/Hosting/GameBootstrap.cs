using brevik.Corvalune.Core;
using brevik.Corvalune.GamePlay;
using brevik.Corvalune.Scenes;
using Corvalune.Engine.Audio;
using Corvalune.Engine.Content;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Platform;
using Corvalune.Engine.Runtime;
using Corvalune.Engine.Storage;

namespace Corvalune.Hosting;

/// <summary>
/// Creates a running game: the runtime with its machine services, the profile store behind
/// <see cref="GameBase"/>, the two scenes, and the boot scene loaded. The window and the headless
/// host both start here, so what is tested is what is played.
/// </summary>
public static class GameBootstrap
{
    public static GameRuntime Create(HostOptions options)
    {
        var log = options.Log ?? new Log(new ConsoleLogSink());
        var runtime = new GameRuntime(log, options.Seed)
        {
            ScreenSize = options.ScreenSize,
            IsDevelopmentBuild = options.Development,
        };
        var store = new SqliteKeyValueStore(options.ProfilePath, log);
        GameBase.Store = store;
        runtime.GetOrAddSystem(_ => store); // commits unflushed writes about a second after they happen
        runtime.Services.Set<IKeyValueStore>(store);

        var loader = new JsonTemplateLoader(options.ContentRoot, log, new ComponentTypeRegistry(typeof(GameManager).Assembly), ContentBounds())
        {
            WatchFiles = options.Development, // a changed file is read again on the next level load
        };
        runtime.Services.Set<IAssetLoader>(loader);
        runtime.Services.Set(options.AudioDevice ?? new SilentAudioDevice(runtime.Clock));
        runtime.Services.Set(options.AdNetwork ?? new SimulatedAdNetwork(runtime));
        runtime.Services.Set(options.Analytics ?? new DesktopAnalyticsService());
        runtime.Services.Set(options.UrlOpener ?? new RecordingUrlOpener());
        runtime.Services.Set<IScreenCapture>(new HeadlessScreenCapture()); // the window replaces it with its own

        runtime.Scenes.Register(BootScene.Name, scene => BootScene.Build(scene));
        runtime.Scenes.Register(GamePlayScene.Name, scene => GamePlayScene.Build(scene, loader));
        runtime.Scenes.Load(BootScene.Name);
        return runtime;
    }

    /// <summary>The engine's content bounds and the game's own: points of the circles that cut the sand.</summary>
    static ContentLimits ContentBounds() => ContentLimits.Default()
        .Field<CircleCutter>(nameof(CircleCutter.segmentCount), MaxCircleSegments)
        .Field<RuntimeCircleClipper>(nameof(RuntimeCircleClipper.segmentCount), MaxCircleSegments);

    const int MaxCircleSegments = 1_000;

    /// <summary>Commits the profile and releases the machine services; the runtime is not used afterwards.</summary>
    public static void Shutdown(GameRuntime runtime)
    {
        var store = runtime.Services.TryGet<IKeyValueStore>();
        if (store == null) return;
        store.Flush();
        store.Dispose();
        if (ReferenceEquals(GameBase.Store, store)) GameBase.Store = null!;
    }
}
