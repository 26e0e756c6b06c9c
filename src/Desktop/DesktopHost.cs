/*
 * Start answers the commands that need no window, then opens the window and runs either the editor
 * or a host made by Create. Create builds log, audio and runtime in that order, and the
 * constructor adds the drawing side and registers its services with the runtime. Loop then repeats
 * the same order each frame: pace, size, input, tick, draw, present. The window must be open
 * before Create and stay open until the host is disposed, because raylib's textures and screen
 * size depend on it.
 */
using System.Diagnostics;
using Corvalune.Desktop.Input;
using Corvalune.Desktop.Liquid;
using Corvalune.Desktop.Audio;
using Corvalune.Desktop.Fonts;
using Corvalune.Desktop.Rendering;
using Corvalune.Desktop.UI;
using Corvalune.Engine.Input;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Platform;
using Corvalune.Engine.Runtime;
using Corvalune.Engine.Storage;
using Corvalune.Hosting;
using Raylib_cs;

namespace Corvalune.Desktop;

/// <summary>
/// The window: opens it, runs the game's frame loop on real time, feeds input and draws each
/// frame (world, liquids, then UI) into the 9:16 letterbox. Minimised, the game is paused.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    const string Title = "Corvalune";
    static readonly Raylib_cs.Color BarColor = new(8, 9, 12, 255);

    readonly DesktopOptions _options;
    readonly Log _log;
    readonly GameRuntime _runtime;
    /// <summary>
    /// Null in the demo, which has no audio, profile or log file to close.
    /// </summary>
    readonly IDisposable? _session;
    readonly string _spriteFolder;
    readonly SpriteTextures _sprites;
    readonly DrawErrors _errors;
    readonly GameFonts _fonts;
    readonly SceneRenderer _scene;
    readonly ILiquidSource _liquidSource;
    readonly WindowInputFeeder _input = new();
    readonly FrameStats _stats = new();
    readonly Dev.RaylibScreenCapture _capture = new(Path.Combine(DataFolder.Resolve(), "screenshots"));
    /// <summary>
    /// Pace only asks for 0 or a positive rate, so -2 matches neither and the first call takes
    /// effect.
    /// </summary>
    int _pacedFps = -2;
    /// <summary>
    /// Zero until the first TrackWindowSize, which is how that method tells the opening size from a
    /// resize.
    /// </summary>
    int _windowWidth, _windowHeight;

    DesktopHost(DesktopOptions options, Log log, string contentRoot, GameRuntime runtime, IDisposable? session)
    {
        _options = options;
        _log = log;
        _runtime = runtime;
        _session = session;
        _spriteFolder = Path.Combine(contentRoot, "sprites");
        _sprites = new SpriteTextures(_spriteFolder, log);
        _errors = new DrawErrors(log);
        _fonts = new GameFonts(contentRoot, log);
        _scene = new SceneRenderer(_sprites, _fonts, _errors);
        // The runtime exists before the fonts do, so the measurer is added here, from the same
        // GameFonts the scene renderer draws with.
        runtime.Services.Set<Engine.UI.ITextMeasurer>(new FontTextMeasurer(_fonts.Regular));
        _liquidSource = new LiquidWorldSource(runtime);
        runtime.Services.Set<IScreenCapture>(_capture);
    }

    /// <summary>
    /// Returns 0 after a normal run, 1 for bad options, 2 when there is no display or the profile
    /// is in use, and 3 when the screenshot failed; the editor and the two content commands return
    /// their own codes.
    /// </summary>
    public static int Start(string[] args)
    {
        DesktopOptions options;
        try { options = DesktopOptions.Parse(args); }
        catch (FormatException ex)
        {
            Console.Error.WriteLine($"Corvalune: {ex.Message}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 1;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.HelpText);
            return 0;
        }
        // Checking content and formatting levels come before the display test, so both work on a
        // machine without a screen.
        if (options.CheckContent) return Dev.ContentCheckCommand.Run(options, Console.Out);
        if (options.FormatLevels.Count > 0) return Editor.FormatCommand.Run(options.FormatLevels);
        if (!HasDisplay())
        {
            Console.Error.WriteLine("Corvalune needs a display: neither DISPLAY nor WAYLAND_DISPLAY is set (on a machine without a screen, run it under xvfb-run).");
            return 2;
        }
        if (!OpenWindow(options))
        {
            Console.Error.WriteLine($"Corvalune needs a display: the window could not be opened on '{Environment.GetEnvironmentVariable("DISPLAY") ?? Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")}' (is an X server running and is OpenGL 3.3 available?).");
            return 2;
        }
        // Entered only once the window is open, so the finally block has a window to close on
        // every way out.
        try
        {
            if (options.Editor) return Editor.EditorWindow.Run(options);
            // The using disposes the host before the finally block closes the window, so textures
            // and fonts are released while the OpenGL context still exists.
            using var host = Create(options);
            return host.Loop();
        }
        catch (ProfileInUseException ex)
        {
            Console.Error.WriteLine($"Corvalune: {ex.Message}");
            return 2;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// One of the two variables is enough, and an empty one counts as unset.
    /// </summary>
    static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    static bool OpenWindow(DesktopOptions options)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // raylib reads these flags while creating the window, so they have to be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(options.Width, options.Height, Title);
        // InitWindow returns nothing; a failure shows only here.
        if (!Raylib.IsWindowReady()) return false;
        // The smallest size keeps the 9:16 shape of the letterbox.
        Raylib.SetWindowMinSize(180, 320);
        // Esc belongs to the game (it closes popups); the window closes through its close button.
        Raylib.SetExitKey(KeyboardKey.Null);
        return true;
    }

    /// <summary>
    /// Needs the open window, as the runtime's first ScreenSize comes from it.
    /// </summary>
    static DesktopHost Create(DesktopOptions options)
    {
        var log = new Log(new ConsoleLogSink());
        string contentRoot = options.ContentRoot ?? ContentLocator.Find();
        // The demo leaves before audio, profile and log file are touched, hence the null session.
        if (options.Demo) return new DesktopHost(options, log, contentRoot, Dev.DemoScene.Create(log), null);

        // Held back until the profile is ours: a second game on the same profile must not write into the first one's log.
        var early = new CapturingLogSink();
        // Added before the audio device is tried, so a line about missing sound also reaches the
        // log file later.
        log.AddSink(early);
        var audio = RaylibAudioDevice.TryCreate(log);
        GameRuntime runtime;
        try
        {
            runtime = GameBootstrap.Create(new HostOptions
            {
                ProfilePath = DataFolder.ProfilePath,
                ContentRoot = contentRoot,
                Seed = Environment.TickCount,
                ScreenSize = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()).Size,
                Log = log,
                AudioDevice = audio,
                UrlOpener = new SystemUrlOpener(),
                Development = options.Development,
            });
        }
        catch (ProfileInUseException)
        {
            // No session owns the device yet, so it is closed here before Start turns the
            // exception into exit code 2.
            audio?.Dispose();
            throw;
        }
        // The profile is ours from here on: capturing stops, and TryFileLog replays what was held
        // back into the file.
        log.RemoveSink(early);
        var file = TryFileLog(log, early.Entries);
        if (options.Scenario != null) Dev.ScreenScenario.Attach(runtime, options.Scenario);
        return new DesktopHost(options, log, contentRoot, runtime, new GameSession(runtime, audio, file));
    }

    /// <summary>The log file in the user's data folder; the game still runs when it cannot be opened.</summary>
    static FileLogSink? TryFileLog(Log log, IReadOnlyList<LogEntry> earlier)
    {
        try
        {
            var sink = new FileLogSink(DataFolder.LogPath);
            // Replayed straight into the new sink before it joins the log, so the file keeps the
            // order of events and the console does not print them twice.
            foreach (var entry in earlier) sink.Write(entry);
            log.AddSink(sink);
            return sink;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The new sink has not joined the log at this point, so the message goes to the sinks
            // already there.
            log.Error($"The log file could not be opened: {ex.Message}");
            return null;
        }
    }

    void SetIcon()
    {
        var icon = IconImage.Rasterize(_spriteFolder, "icon", 64);
        if (icon == null) return;
        unsafe
        {
            fixed (byte* data = icon)
                Raylib.SetWindowIcon(new Image { Data = data, Width = 64, Height = 64, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    int Loop()
    {
        var frameClock = new Stopwatch();
        int frames = 0;
        while (!Raylib.WindowShouldClose())
        {
            if (Raylib.IsWindowMinimized())
            {
                // Paused: keep the event queue moving, run no game time.
                Raylib.BeginDrawing();
                Raylib.EndDrawing();
                // Looks at the window about 20 times a second instead of spinning. The continue
                // also skips the frame count, so minimised time does not use up a frame limit.
                Thread.Sleep(50);
                continue;
            }
            frameClock.Restart();
            Pace();
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            if (_options.Development && Raylib.IsKeyPressed(KeyboardKey.F4))
                Editor.EditorLauncher.Open(brevik.Corvalune.Core.GameManager.Instance?.levelManager.CurrentRealLevelId ?? 0, _options.ContentRoot, _log);
            var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            TrackWindowSize();
            // Set before input and tick, so both work with this frame's window size rather than
            // the last one's.
            _runtime.ScreenSize = box.Size;
            if (_runtime.Input is PointerInput pointer) _input.Feed(pointer, box);

            // The count still holds the frames finished so far, so the first call passes 0 and,
            // without a fixed step, advances the game by 0 s.
            _runtime.Tick(FrameSeconds(frames));
            _stats.AddTick(frameClock.Elapsed.TotalMilliseconds);

            Raylib.BeginDrawing();
            // Counts this thread's allocations only, over DrawFrame and the capture flush; the
            // tick is left out.
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            DrawFrame(box);
            _capture.Flush();
            _stats.AddDrawAllocation(GC.GetAllocatedBytesForCurrentThread() - allocated);
            frames++;
            // A limit of 0 or less means none. With 3, the count reaches 3 after the third drawing
            // and the loop ends once that frame is presented.
            bool last = _options.Frames > 0 && frames >= _options.Frames;
            // Taken before EndDrawing swaps the buffers, while the finished frame is still the one
            // being read. A failed save leaves at once with 3 and prints no statistics.
            if (last && _options.ScreenshotPath != null && !SaveScreenshot(_options.ScreenshotPath)) return 3;
            // Read before EndDrawing, which waits for vsync and the target rate; AddFrame below
            // includes that wait.
            _stats.AddCpu(frameClock.Elapsed.TotalMilliseconds);
            Raylib.EndDrawing();
            _stats.AddFrame(frameClock.Elapsed.TotalMilliseconds);
            // Measured from the start of the process, so it includes loading and opening the
            // window.
            if (frames == 1) _stats.FirstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            if (last) break;
        }
        if (_options.Stats) PrintStats();
        return 0;
    }

    /// <summary>Game time for this frame: the wall clock's frame time, or exactly 1/60 s with --fixed-step.</summary>
    float FrameSeconds(int frame) => _options.FixedStep ? FixedFrameSeconds : frame == 0 ? 0f : Raylib.GetFrameTime();

    /// <summary>
    /// Independent of the rate Pace asks for: 60 frames make one game second however long they
    /// take.
    /// </summary>
    public const float FixedFrameSeconds = 1f / 60f;

    void Pace()
    {
        // Unpaced gives 0, raylib's "no limit"; otherwise a positive rate from the game wins, and
        // anything else, such as -1, becomes 60.
        int wanted = _options.Unpaced ? 0 : _runtime.Clock.TargetFrameRate > 0 ? _runtime.Clock.TargetFrameRate : 60;
        if (wanted == _pacedFps) return;
        _pacedFps = wanted;
        Raylib.SetTargetFPS(wanted);
        // Lifting the limit is not enough, as the buffer swap would still wait for the display.
        if (_options.Unpaced) Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    void TrackWindowSize()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w == _windowWidth && h == _windowHeight) return;
        if (_windowWidth != 0) _sprites.ClearSizes(); // re-rasterise crisp at the new size
        _windowWidth = w;
        _windowHeight = h;
    }

    void DrawFrame(Letterbox box)
    {
        double now = Raylib.GetTime();
        // With no bars to show, the window is cleared to the view's own background instead of being
        // cleared and then filled again.
        var background = WorldRenderer.OpaqueBackground(_runtime);
        // True only for an opaque background and a box covering the whole window; a 1280 x 720
        // window has side bars and is cleared to BarColor.
        bool filled = background.HasValue && box.X == 0 && box.Y == 0 && box.Width == Raylib.GetScreenWidth() && box.Height == Raylib.GetScreenHeight();
        Raylib.ClearBackground(filled ? background!.Value : BarColor);
        try
        {
            _scene.Draw(_runtime, box, now, _liquidSource, backgroundFilled: filled);
        }
        catch (Exception ex)
        {
            // The state is restored first, then the error reported; the loop carries on to
            // EndDrawing, so one bad frame does not end the game.
            RecoverDrawState();
            _errors.Report(ex, "the frame", now);
        }
    }

    /// <summary>Puts the GPU batch back into a known state after a failure halfway through drawing.</summary>
    static void RecoverDrawState()
    {
        // The failure may have come inside any of these modes, so each is ended without asking
        // which was open.
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Raylib.EndScissorMode();
        Rlgl.EnableBackfaceCulling();
    }

    bool SaveScreenshot(string path)
    {
        // raylib queues draw calls; without this flush the last of them would be missing from the
        // picture.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            // The full path gives a bare name like "shot.png" the current directory as its folder;
            // only a root path yields null.
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null) Directory.CreateDirectory(folder);
            // A failed export comes back as false while a bad folder or path throws; both end as a
            // logged error and false.
            if (Raylib.ExportImage(image, path))
            {
                _log.Info($"Screenshot saved to {path}");
                return true;
            }
            _log.Error($"Screenshot could not be written to {path}");
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            _log.Error($"Screenshot could not be written to {path}: {ex.Message}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Called before the host is disposed, so the byte counts cover textures and fonts still
    /// loaded.
    /// </summary>
    void PrintStats()
    {
        Console.WriteLine(_stats.Summary());
        Console.WriteLine($"renderers {_scene.World.DrawnCount}, UI commands {_scene.Ui.CommandCount}, liquid particles {_scene.LiquidParticles}");
        Console.WriteLine($"GPU memory: sprite textures {Mib(_sprites.TextureBytes)} MiB in {_sprites.TextureCount}, fonts {Mib(_fonts.Regular.Bytes + _fonts.Bold.Bytes)} MiB, " +
            $"liquid fields {Mib(_scene.Metaballs.Bytes)} MiB, meshes {_scene.World.Meshes.Bytes / 1024.0:F0} KiB in {_scene.World.Meshes.MeshCount}");
        Console.WriteLine($"managed allocations per frame over the last {_stats.AllocationFrames} frames: {_stats.BytesPerFrame:F0} bytes");
    }

    /// <summary>
    /// For example, 1,572,864 bytes give 1.5, with the decimal mark of the current culture.
    /// </summary>
    static string Mib(long bytes) => (bytes / 1024.0 / 1024.0).ToString("F1");

    public void Dispose()
    {
        // The renderer goes before the sprites and fonts it was given, and the session last.
        _scene.Dispose();
        _sprites.Dispose();
        _fonts.Dispose();
        _session?.Dispose();
    }
}
