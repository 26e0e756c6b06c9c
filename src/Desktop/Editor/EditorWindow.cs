/*
 * Runs the level editor's frame loop in a raylib window that is already open. Run sets the
 * window's size and title, builds the EditorWindow and enters Loop, which each frame sets the
 * screen sizes, feeds input, applies shortcuts and view controls, ticks the app and draws.
 * _app.Play decides the mode: while it is null, keys and mouse edit the level; otherwise the test
 * play gets its own input and screen box and is drawn in place of the level.
 */
using System.Numerics;
using brevik.Corvalune.Editor;
using Corvalune.Desktop.Audio;
using Corvalune.Desktop.Fonts;
using Corvalune.Desktop.Input;
using Corvalune.Desktop.Liquid;
using Corvalune.Desktop.Rendering;
using Corvalune.Desktop.UI;
using Corvalune.Engine.Input;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Runtime;
using Corvalune.Hosting;
using Raylib_cs;

namespace Corvalune.Desktop.Editor;

/// <summary>
/// The level editor's window: feeds the mouse and keys to the editor (or to the test play),
/// turns shortcuts into editor commands and draws the level, the editing marks and the panels.
/// </summary>
public sealed class EditorWindow : IDisposable
{
    public const int Width = 1280;
    public const int Height = 900;

    readonly DesktopOptions _options;
    readonly Log _log;
    readonly EditorApp _app;
    readonly SpriteTextures _sprites;
    readonly DrawErrors _errors;
    readonly GameFonts _fonts;
    readonly SceneRenderer _scene;
    readonly WindowInputFeeder _editorInput = new();
    /// <summary>
    /// Kept apart from _editorInput because both are fed while a test play runs, one through the
    /// play box and the other through the full window.
    /// </summary>
    readonly WindowInputFeeder _playInput = new();
    readonly RaylibAudioDevice? _audio;
    /// <summary>
    /// Mouse position in pixels at the last pan step; it has meaning only while the right button is
    /// held.
    /// </summary>
    Vector2 _panFrom;

    EditorWindow(DesktopOptions options)
    {
        // The order matters: the log is passed to the parts made after it, and the scene renderer
        // needs the sprites, fonts and error reporter.
        _options = options;
        _log = new Log(new ConsoleLogSink());
        string contentRoot = options.ContentRoot ?? ContentLocator.Find();
        _sprites = new SpriteTextures(Path.Combine(contentRoot, "sprites"), _log);
        _errors = new DrawErrors(_log);
        _fonts = new GameFonts(contentRoot, _log);
        _scene = new SceneRenderer(_sprites, _fonts, _errors);
        _audio = RaylibAudioDevice.TryCreate(_log);
        _app = new EditorApp(contentRoot, _log, options.EditorLevel);
        _app.Runtime.Services.Set<Engine.UI.ITextMeasurer>(new FontTextMeasurer(_fonts.Regular));
    }

    /// <summary>Runs the editor in the open window until it closes or the frame count is reached.</summary>
    public static int Run(DesktopOptions options)
    {
        // Only the default size gives way to the editor's; any other size in the options is kept.
        if (options.Width == DesktopOptions.DefaultWidth && options.Height == DesktopOptions.DefaultHeight)
            Raylib.SetWindowSize(Width, Height);
        Raylib.SetWindowTitle("Corvalune level editor");
        using var window = new EditorWindow(options);
        return window.Loop();
    }

    int Loop()
    {
        int frames = 0;
        Raylib.SetTargetFPS(60);
        while (!Raylib.WindowShouldClose())
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            var full = new Letterbox(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var playBox = PlayBox(full);
            _app.Runtime.ScreenSize = full.Size;
            _app.Camera.PixelSize = full.Size;
            _editorInput.Feed((PointerInput)_app.Runtime.Input, full);
            if (_app.Play != null)
            {
                _app.Play.Runtime.ScreenSize = playBox.Size;
                _playInput.Feed((PointerInput)_app.Play.Runtime.Input, playBox);
            }
            Shortcuts(playBox);
            ViewControls();
            // The first frame passes 0 because no earlier frame has been timed. With FixedStep the
            // step is constant and does not depend on the machine's speed.
            _app.Tick(_options.FixedStep ? DesktopHost.FixedFrameSeconds : frames == 0 ? 0f : Raylib.GetFrameTime());

            Raylib.BeginDrawing();
            Draw(full, playBox);
            frames++;
            bool last = _options.Frames > 0 && frames >= _options.Frames;
            // The picture is read before EndDrawing swaps the buffers, while this frame is still
            // in the one being drawn.
            if (last && _options.ScreenshotPath != null) Screenshot(_options.ScreenshotPath);
            Raylib.EndDrawing();
            if (last) break;
        }
        return 0;
    }

    /// <summary>The game's 9:16 screen between the panels.</summary>
    Letterbox PlayBox(Letterbox full)
    {
        int left = (int)_app.LeftPanel, right = (int)_app.RightPanel;
        // Panels of 200 and 300 in a window 1280 wide leave 780 to fit into, and the resulting X
        // is then moved right by 200. The minimum of 1 keeps the width positive when the panels
        // fill the window.
        var box = Letterbox.Fit(Math.Max(1, full.Width - left - right), full.Height);
        return box with { X = box.X + left };
    }

    static bool Ctrl => Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);

    void Shortcuts(Letterbox playBox)
    {
        if (_app.Play != null)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.Escape)) _app.StopPlay();
            else if (Raylib.IsKeyPressed(KeyboardKey.R))
            {
                _app.StopPlay();
                _app.StartPlay(playBox.Size, _audio);
            }
            // Returning here keeps the editing shortcuts from changing the level during a test
            // play.
            return;
        }
        // Typed letters such as G or Q belong to the text field and must not trigger commands.
        if (_app.Panel.Typing) return;
        if (Ctrl)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.Z)) _app.Editor.Undo();
            if (Raylib.IsKeyPressed(KeyboardKey.Y)) _app.Editor.Redo();
            if (Raylib.IsKeyPressed(KeyboardKey.S)) _app.Save();
            if (Raylib.IsKeyPressed(KeyboardKey.One)) _app.SaveDig(winning: true);
            if (Raylib.IsKeyPressed(KeyboardKey.Two)) _app.SaveDig(winning: false);
            // Without this return, a key held with Ctrl could also run its plain shortcut below.
            return;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Delete)) _app.DeleteSelected();
        if (Raylib.IsKeyPressed(KeyboardKey.G)) _app.Grid = !_app.Grid;
        if (Raylib.IsKeyPressed(KeyboardKey.Q)) _app.RotateSelected(15);
        if (Raylib.IsKeyPressed(KeyboardKey.E)) _app.RotateSelected(-15);
        if (Raylib.IsKeyPressed(KeyboardKey.Enter)) _app.ClosePolygon();
        if (Raylib.IsKeyPressed(KeyboardKey.P)) _app.StartPlay(playBox.Size, _audio);
        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            _app.CancelPolygon();
            _app.Editor.Select(null);
        }
    }

    /// <summary>Wheel zooms round the pointer; the right button drags the view.</summary>
    void ViewControls()
    {
        if (_app.Play != null) return;
        var camera = _app.Camera;
        float wheel = Raylib.GetMouseWheelMove();
        // One notch forward turns a size of 10 into 9 and one back into about 11.1; the clamp
        // keeps it between 3 and 40.
        if (wheel != 0) camera.orthographicSize = Math.Clamp(camera.orthographicSize * MathF.Pow(0.9f, wheel), 3f, 40f);
        var mouse = Raylib.GetMousePosition();
        // Resetting the start on the press stops the view from jumping by the distance to the
        // previous drag's end.
        if (Raylib.IsMouseButtonPressed(MouseButton.Right)) _panFrom = mouse;
        if (Raylib.IsMouseButtonDown(MouseButton.Right))
        {
            var a = camera.ScreenToWorldPoint(new Vector3(_panFrom, 0));
            var b = camera.ScreenToWorldPoint(new Vector3(mouse, 0));
            // Moving the camera by old minus new world position keeps the grabbed point under the
            // pointer. Both points are converted before the camera moves.
            camera.Node.Position += new Vector3(a.X - b.X, a.Y - b.Y, 0);
            _panFrom = mouse;
        }
    }

    void Draw(Letterbox full, Letterbox playBox)
    {
        double now = Raylib.GetTime();
        Raylib.ClearBackground(new Raylib_cs.Color(20, 22, 28, 255));
        try
        {
            if (_app.Play is { } play)
            {
                _scene.Draw(play.Runtime, playBox, now, new LiquidWorldSource(play.Runtime));
            }
            else
            {
                _scene.Draw(_app.Runtime, full, now, new LiquidWorldSource(_app.Runtime), ui: false);
                EditMarks.Draw(_app, _app.Camera);
            }
            // Drawn last in both modes, so the panels lie over the level and its marks.
            _scene.Ui.Draw(_app.Runtime, full, now);
        }
        catch (Exception ex)
        {
            // Drawing that failed halfway may have left a scissor area active, which would clip
            // whatever is drawn next. The error is reported and the loop goes on.
            Raylib.EndScissorMode();
            _errors.Report(ex, "the editor frame", now);
        }
    }

    void Screenshot(string path)
    {
        // raylib collects draw calls in a batch; they must be flushed to appear in the image read
        // from the screen.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            // The full path gives a bare file name a folder too; the result is null only for a
            // root path.
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null) Directory.CreateDirectory(folder);
            if (Raylib.ExportImage(image, path)) _log.Info($"Screenshot saved to {path}");
            else _log.Error($"Screenshot could not be written to {path}");
        }
        finally { Raylib.UnloadImage(image); }
    }

    public void Dispose()
    {
        // The app goes first because it uses the others, and the scene goes before the sprites and
        // fonts it draws with.
        _app.Dispose();
        _scene.Dispose();
        _sprites.Dispose();
        _fonts.Dispose();
        _audio?.Dispose();
    }
}
