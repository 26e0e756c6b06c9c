using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Corvalune.DevTools;
using Corvalune.Engine.Animation;
using Corvalune.Engine.Audio;
using Corvalune.Engine.Content;
using Corvalune.Engine.Input;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Runtime;
using Corvalune.Engine.UI;

namespace brevik.Corvalune.Editor;

/// <summary>
/// The level editor as a running program: the level being edited, its still preview in the
/// editor's own runtime, the tools a click uses, the panels (<see cref="EditorPanel"/>) and test
/// play. The window only feeds input, passes shortcuts and draws.
/// </summary>
public sealed class EditorApp : IDisposable
{
    public const float GridStep = 0.5f;

    readonly string _contentRoot;
    readonly Log _log;
    readonly JsonTemplateLoader _loader;
    readonly LevelPreview _preview;
    int _previewVersion = -1;
    int[]? _dragging;
    Vector2 _dragOffset;
    readonly List<Vector2> _stroke = new();

    public EditorApp(string contentRoot, Log log, int? levelId)
    {
        _contentRoot = contentRoot;
        _log = log;
        Runtime = new GameRuntime(log);
        _loader = new JsonTemplateLoader(contentRoot, log, new ComponentTypeRegistry(typeof(EditorApp).Assembly));
        Runtime.Services.Set<IAssetLoader>(_loader);
        // Animated objects (the tutorial hand, enemies) find their controllers here, as in the game.
        Runtime.Services.Set(AnimationClipLoader.LoadFolder(Path.Combine(contentRoot, Scenes.UiScene.AnimationFolder), log));
        var scene = Runtime.Scenes.CreateScene("Editor");
        Runtime.Scenes.SetActiveScene(scene);
        var cameraNode = scene.CreateNode("Camera");
        cameraNode.Tag = "MainCamera"; // a level's own authoring camera must not take over the editor's view
        Camera = cameraNode.AddComponent<Camera>();
        Camera.orthographicSize = AuthoringView.HalfHeight + 1.5f;
        Camera.backgroundColor = new Color(0.11f, 0.12f, 0.15f);
        cameraNode.Position = new Vector3(0, 0, -10);
        _preview = new LevelPreview(Runtime, _loader);
        var problems = new List<string>();
        Palette = brevik.Corvalune.Editor.Palette.Load(contentRoot, problems);
        foreach (var p in problems) log.Error($"Palette: {p}");
        Editor = Open(levelId);
        GameWaterTarget = ReadGameWaterTarget();
        Panel = scene.CreateNode("Panels").AddComponent<EditorPanel>();
        Panel.App = this;
        UiEventSystem.Of(Runtime);
    }

    public GameRuntime Runtime { get; }

    public EditorPanel Panel { get; }

    public Camera Camera { get; }

    public LevelEditor Editor { get; }

    public int LevelId { get; private set; }

    public IReadOnlyList<PaletteEntry> Palette { get; }

    /// <summary>The game's water target, which a level without its own uses.</summary>
    public int GameWaterTarget { get; }

    public int PaletteChoice { get; set; }

    public EditorTool Tool { get; set; } = EditorTool.Select;

    public TerrainMaterial Material { get; set; } = TerrainMaterial.Sand;

    public bool Erasing { get; set; }

    public float BrushRadius { get; set; } = 0.6f;

    public bool Grid { get; set; }

    /// <summary>Corners of the polygon being drawn, in world units.</summary>
    public IReadOnlyList<Vector2> PolygonPoints => _polygon;

    readonly List<Vector2> _polygon = new();

    /// <summary>The brush path while the button is held.</summary>
    public IReadOnlyList<Vector2> Stroke => _stroke;

    /// <summary>The pointer in world units this frame.</summary>
    public Vector2 PointerWorld { get; private set; }

    public LevelPreview Preview => _preview;

    public TestPlay? Play { get; private set; }

    /// <summary>The digs of the last test play and its result, kept after returning to the editor.</summary>
    public IReadOnlyList<LevelSolution.Stroke> LastDig { get; private set; } = [];

    public bool? LastResult { get; private set; }

    /// <summary>Pixels of the window's left and right panels; the level is edited between them.</summary>
    public float LeftPanel { get; set; } = 250f;

    public float RightPanel { get; set; } = 330f;

    public string LevelPath => Path.Combine(_contentRoot, "Map", $"Level_{LevelId}.json");

    LevelEditor Open(int? levelId)
    {
        LevelId = levelId ?? NextFreeId();
        var path = Path.Combine(_contentRoot, "Map", $"Level_{LevelId}.json");
        if (File.Exists(path))
        {
            var editor = new LevelEditor(LevelDocument.Load(path), path);
            _log.Info($"Editing {path}");
            return editor;
        }
        var fresh = NewLevel(_contentRoot, LevelId);
        _log.Info($"New level {LevelId}; Ctrl+S writes {path}");
        return new LevelEditor(fresh, path);
    }

    /// <summary>A new level with id <paramref name="id"/>, from the content's starting level; the game knows a level by its name.</summary>
    public static LevelDocument NewLevel(string contentRoot, int id)
    {
        var fresh = LevelDocument.Load(Path.Combine(contentRoot, "Editor", "NewLevel.json"));
        fresh.Root["name"] = string.Format(CultureInfo.InvariantCulture, "Level_{0}", id);
        return fresh;
    }

    int ReadGameWaterTarget()
    {
        try { return _loader.LoadRecord<GamePlay.GameConfig>(Scenes.GamePlayScene.GameConfigKey).targetAmountWater; }
        catch (ContentException) { return new GamePlay.GameConfig().targetAmountWater; } // the loader has said why
    }

    int NextFreeId()
    {
        int id = 1;
        while (File.Exists(Path.Combine(_contentRoot, "Map", $"Level_{id}.json"))) id++;
        return id;
    }

    /// <summary>
    /// The outline of the player's view: the level's authoring camera (<see cref="CameraInPrefab"/>)
    /// when it has one that shows its outline, else the game's camera at the origin.
    /// </summary>
    public IReadOnlyList<Vector2> ViewOutline()
    {
        var authoring = _preview.Template?.SelfAndDescendants().Select(n => n.GetComponent<CameraInPrefab>()).FirstOrDefault(c => c != null);
        if (authoring is { showGizmos: true } && (authoring.camera ?? authoring.GetComponent<Camera>()) != null)
            return authoring.CalculateFrustumCorners(0f, null).Select(c => new Vector2(c.X, c.Y)).ToList();
        var (min, max) = (AuthoringView.Min, AuthoringView.Max);
        return [min, new(min.X, max.Y), max, new(max.X, min.Y)];
    }

    public Vector2 Snap(Vector2 world) => Grid ? new Vector2(MathF.Round(world.X / GridStep) * GridStep, MathF.Round(world.Y / GridStep) * GridStep) : world;

    /// <summary>One frame: the preview follows the document, the pointer works the current tool, or the test play runs.</summary>
    public void Tick(float seconds)
    {
        if (_previewVersion != Editor.Version && Play == null)
        {
            _previewVersion = Editor.Version;
            _preview.Rebuild(Editor.Document);
        }
        Runtime.Tick(0f);
        if (Play != null)
        {
            Play.Tick(seconds);
            return;
        }
        var input = (PointerInput)Runtime.Input;
        var screen = input.PointerPosition;
        var w = Camera.ScreenToWorldPoint(new Vector3(screen, 0));
        PointerWorld = new Vector2(w.X, w.Y);
        bool overWorld = screen.X > LeftPanel && screen.X < Runtime.ScreenSize.X - RightPanel;
        if (overWorld && input.GetPointerButtonDown(0)) PointerDown(Snap(PointerWorld));
        if (input.GetPointerButton(0) && !input.GetPointerButtonDown(0)) PointerHeld(Snap(PointerWorld));
        if (input.GetPointerButtonUp(0)) PointerUp(Snap(PointerWorld));
    }

    void PointerDown(Vector2 world)
    {
        switch (Tool)
        {
            case EditorTool.Select:
                Editor.Select(Pick(world));
                if (Editor.Selection is { Length: > 0 } path)
                {
                    _dragging = path;
                    _dragOffset = LevelNodes.WorldPosition(Editor.Root, path) - world;
                }
                break;
            case EditorTool.Brush:
                _stroke.Clear();
                _stroke.Add(world);
                break;
            case EditorTool.Polygon:
                if (_polygon.Count >= 3 && Vector2.Distance(_polygon[0], world) < 0.3f) ClosePolygon();
                else _polygon.Add(world);
                break;
            case EditorTool.Place:
                if (PaletteChoice >= 0 && PaletteChoice < Palette.Count) Editor.Place(Palette[PaletteChoice], world);
                break;
        }
    }

    void PointerHeld(Vector2 world)
    {
        if (Tool == EditorTool.Brush && _stroke.Count > 0 && Vector2.Distance(_stroke[^1], world) > 0.05f) _stroke.Add(world);
        if (Tool == EditorTool.Select && _dragging != null && _preview.At(_dragging) is { } node)
        {
            // The picture follows the drag; the document changes once, on release.
            var target = world + _dragOffset;
            node.Position = new Vector3(target, node.Position.Z);
        }
    }

    void PointerUp(Vector2 world)
    {
        if (Tool == EditorTool.Brush && _stroke.Count > 0)
        {
            Editor.Paint(Material, TerrainOutlines.Brush(_stroke, BrushRadius), Erasing);
            _stroke.Clear();
        }
        if (Tool == EditorTool.Select && _dragging != null)
        {
            var target = world + _dragOffset;
            if (Vector2.Distance(target, LevelNodes.WorldPosition(Editor.Root, _dragging)) > 0.01f) Editor.MoveTo(_dragging, target);
            _dragging = null;
        }
    }

    public void ClosePolygon()
    {
        if (_polygon.Count >= 3) Editor.Paint(Material, TerrainOutlines.Polygon(_polygon), Erasing);
        _polygon.Clear();
    }

    public void CancelPolygon() => _polygon.Clear();

    /// <summary>The object nearest the click within half a unit; the terrain and empty groups are not picked.</summary>
    public int[]? Pick(Vector2 world)
    {
        int[]? best = null;
        float bestDistance = 0.6f;
        foreach (var (path, node) in LevelNodes.All(Editor.Root))
        {
            if (!IsObject(path, node)) continue;
            float d = Vector2.Distance(LevelNodes.WorldPosition(Editor.Root, path), world);
            if (d < bestDistance) { bestDistance = d; best = path; }
        }
        return best;
    }

    /// <summary>A node worth a marker: anything but the root, the terrain and groups without a place of their own.</summary>
    public static bool IsObject(int[] path, JsonObject node)
    {
        if (path.Length == 0) return false;
        var types = LevelNodes.Components(node).OfType<JsonObject>().Select(LevelNodes.TypeOf).ToList();
        if (types.Contains(LevelEditor.SandType) || types.Contains(LevelEditor.RockType) || types.Contains("SpriteRenderer") && path.Length == 1) return false;
        return node["position"] != null || types.Count > 0;
    }

    // ---- shortcuts ----

    public void Save()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(LevelPath)!);
            Editor.Save(LevelPath);
            _log.Info($"Saved {LevelPath}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The level could not be saved to {LevelPath}: {ex.Message}");
        }
    }

    public void DeleteSelected()
    {
        if (Editor.Selection != null) Editor.Delete(Editor.Selection);
    }

    public void RotateSelected(float degrees)
    {
        if (Editor.Selection is { Length: > 0 } p) Editor.Rotate(p, degrees);
    }

    /// <summary>Plays the level as it is now, in place of the editor, until <see cref="StopPlay"/>.</summary>
    public void StartPlay(Vector2 screenSize, IAudioDevice? audio)
    {
        if (Play != null) return;
        try
        {
            Play = new TestPlay(Editor.Document.ToText(), LevelId, _contentRoot, _log, screenSize, audio);
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException)
        {
            _log.Error($"The level could not be played: {ex.Message}");
        }
    }

    public void StopPlay()
    {
        if (Play == null) return;
        Play.Recorder.Finish();
        LastDig = Play.Recorder.Strokes.ToList();
        LastResult = Play.Won;
        Play.Dispose();
        Play = null;
    }

    /// <summary>Writes the last test play's digs as the level's winning solution or its careless dig.</summary>
    public void SaveDig(bool winning)
    {
        if (LastDig.Count == 0)
        {
            _log.Error("There is no recorded dig: play the level (P) and dig first");
            return;
        }
        var file = SolutionFile.PathFor(LevelPath);
        try
        {
            SolutionFile.Write(file, winning ? SolutionFile.Winning : SolutionFile.Losing, LastDig);
            _log.Info(string.Format(CultureInfo.InvariantCulture, "Saved {0} strokes as \"{1}\" in {2}", LastDig.Count, winning ? SolutionFile.Winning : SolutionFile.Losing, file));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The dig could not be saved to {file}: {ex.Message}");
        }
    }

    public void Dispose() => StopPlay();
}
