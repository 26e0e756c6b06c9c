using System.Numerics;
using brevik.Corvalune.Core;
using Corvalune.Engine.Input;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Runtime;
using Corvalune.Engine.Scenes;

namespace Corvalune.Hosting;

/// <summary>
/// The game without a window, on a virtual clock: each <see cref="Step"/> is one frame of 1/60 s.
/// Pointer calls act as the first touch and the primary button. Same seed, same inputs: same play.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    readonly CapturingLogSink _capture = new();
    readonly PointerInput _input = new();
    readonly SynchronizationContext? _outsideContext = SynchronizationContext.Current;
    bool _disposed;

    HeadlessHost(HostOptions options)
    {
        var log = options.Log ?? new Log();
        log.AddSink(_capture);
        Runtime = GameBootstrap.Create(new HostOptions
        {
            ProfilePath = options.ProfilePath,
            ContentRoot = options.ContentRoot,
            Seed = options.Seed,
            ScreenSize = options.ScreenSize,
            Log = log,
            AudioDevice = options.AudioDevice,
            AdNetwork = options.AdNetwork,
            Analytics = options.Analytics,
            UrlOpener = options.UrlOpener,
            Development = options.Development,
        });
        Runtime.Input = _input;
        // The driving thread is the game's main thread: a call into the game between frames (a
        // test's PrepareGame) resumes its awaits on the game's context, as inside a frame, instead
        // of on the thread pool where it would race the next physics step.
        SynchronizationContext.SetSynchronizationContext(Runtime.Context);
    }

    public static HeadlessHost Start(HostOptions options) => new(options);

    public GameRuntime Runtime { get; }

    /// <summary>Every log line so far, in order.</summary>
    public IReadOnlyList<LogEntry> LogEntries => _capture.Entries;

    public IEnumerable<string> Log => _capture.Messages;

    public IEnumerable<string> Errors => _capture.Errors;

    public GameManager? Game => GameManager.Instance is { IsDestroyed: false } gm && gm.Node.Scene?.Runtime == Runtime ? gm : null;

    public Scene? Scene(string name) => Runtime.Scenes.GetSceneByName(name);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Tick(FrameSeconds);
    }

    public void RunSeconds(float seconds) => Step((int)MathF.Round(seconds / FrameSeconds));

    /// <summary>Steps until <paramref name="condition"/> holds; false if it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        int frames = (int)(maxSeconds / FrameSeconds);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void PointerDown(Vector2 screen) => _input.PointerDown(screen);

    public void PointerMove(Vector2 screen) => _input.PointerMove(screen);

    public void PointerUp(Vector2 screen) => _input.PointerUp(screen);

    public void KeyDown(Key key) => _input.KeyDown(key);

    public void KeyUp(Key key) => _input.KeyUp(key);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        GameBootstrap.Shutdown(Runtime);
        if (SynchronizationContext.Current == Runtime.Context) SynchronizationContext.SetSynchronizationContext(_outsideContext);
    }
}
