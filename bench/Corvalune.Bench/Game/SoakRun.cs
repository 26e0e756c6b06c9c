using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using brevik.Corvalune.Core;
using brevik.Corvalune.Utils;
using Corvalune.Engine.Platform;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.UI;
using Corvalune.Hosting;

namespace Corvalune.Bench.Game;

/// <summary>
/// Hours of headless play on the virtual clock: random digs and random clicks, the win and lose
/// screens continued, a level that is neither won nor lost within half a minute restarted. Prints
/// levels played, error lines, nodes (in the scenes, and alive anywhere), live heap and resident memory
/// at the start, every simulated hour and at the end, so memory that grows with play shows.
/// Run: <c>dotnet run -c Release --project bench/Corvalune.Bench -- soak [minutes] [seed]</c>.
/// </summary>
public sealed class SoakRun : IDisposable
{
    const float LevelPatience = 30f;
    const float StuckSeconds = 120f;
    const int FramesPerSecond = 60;

    readonly string _folder = Directory.CreateTempSubdirectory("corvalune-soak-").FullName;
    readonly HeadlessHost _host;
    readonly Random _random;
    // Every node ever seen in a scene, held weakly: what stays alive after a full collection was kept by something.
    readonly ConditionalWeakTable<Node, object> _seen = new();
    int _levels;
    int _stuck;
    float _levelSeconds;

    readonly int _seed;

    SoakRun(int seed)
    {
        _seed = seed;
        _random = new Random(seed);
        _host = HeadlessHost.Start(new HostOptions { ProfilePath = Path.Combine(_folder, "profile.db"), Seed = seed, Log = new Corvalune.Engine.Logging.Log() });
    }

    public static void Start(IReadOnlyList<string> args)
    {
        float minutes = args.Count > 0 ? float.Parse(args[0], CultureInfo.InvariantCulture) : 300f;
        int seed = args.Count > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        using var soak = new SoakRun(seed);
        soak.Run(minutes);
    }

    GameManager Game => _host.Game!;

    void Run(float minutes)
    {
        var wall = Stopwatch.StartNew();
        if (!_host.RunUntil(() => _host.Game is { } gm && gm.levelManager.currentMap != null, 10f))
            throw new InvalidOperationException("the game did not reach its first level:\n" + string.Join("\n", _host.Errors));
        Console.WriteLine($"soak: {minutes} simulated minutes, seed {_seed}");
        Report(0);
        int totalSeconds = (int)(minutes * 60f);
        for (int second = 1; second <= totalSeconds; second++)
        {
            PlayOneSecond();
            if (second % 5 == 0) Observe();
            if (second % 3600 == 0 || second == totalSeconds) Report(second / 60f);
        }
        Console.WriteLine($"wall time {wall.Elapsed.TotalMinutes:F1} min");
    }

    void PlayOneSecond()
    {
        for (int frame = 0; frame < FramesPerSecond; frame += 10)
        {
            Act();
            _host.Step(10);
            _levelSeconds += 10f / FramesPerSecond;
            Track();
        }
    }

    /// <summary>One move of a restless player, about six a second.</summary>
    void Act()
    {
        var ui = Game.uiManager;
        if (_levelSeconds > StuckSeconds)
        {
            Unstick();
            return;
        }
        if (Fading.Instance.NeedFadeOut) return;
        if (_host.Runtime.Services.TryGet<IAdNetwork>() is SimulatedAdNetwork { IsShowing: true } ads)
        {
            // A rewarded video a random click started: watched to its reward, then closed.
            if (ads.CanClose) ads.Close();
            return;
        }
        if (ui.popupEndgameWin.Node.ActiveSelf || ui.popupEndgamLose.Node.ActiveSelf)
        {
            var popup = ui.popupEndgameWin.Node.ActiveSelf ? ui.popupEndgameWin : ui.popupEndgamLose;
            if (popup.Node.Find("Card/BtnContinue")?.GetComponent<CustomButton>() is { } next) Click(next);
            return;
        }
        if (Game.currentGameState == GameState.PREPARE && ui.popupHome.Node.ActiveSelf)
        {
            if (ui.popupHome.Node.Find("BtnStart")?.GetComponent<CustomButton>() is { } start) Click(start);
            return;
        }
        if (Game.currentGameState == GameState.END_GAME && OpenScreenButton() is { } button)
        {
            // Another screen ends this level (the chest's): press what it offers, as a player would.
            Click(button);
            return;
        }
        if (Game.currentGameState != GameState.PLAYING) return;
        if (_levelSeconds > LevelPatience)
        {
            Restart();
            return;
        }
        if (_random.NextDouble() < 0.05) ClickAt(new Vector2(_random.NextSingle() * 1080f, _random.NextSingle() * 1920f));
        else Dig();
    }

    /// <summary>A button of an open popup other than the in-game bar, picked at random; null when there is none.</summary>
    CustomButton? OpenScreenButton()
    {
        var buttons = _host.Runtime.Scenes.LoadedScenes.SelectMany(s => s.AllNodes())
            .Where(n => n.ActiveInHierarchy && n.Name.StartsWith("Popup", StringComparison.Ordinal) && n.Name != "PopupInGame")
            .SelectMany(n => n.GetComponentsInChildren<CustomButton>())
            .Where(b => b.Node.ActiveInHierarchy && b.interactable)
            .ToList();
        return buttons.Count == 0 ? null : buttons[_random.Next(buttons.Count)];
    }

    /// <summary>A short stroke through the sand at a random place.</summary>
    void Dig()
    {
        var camera = Camera.Main(_host.Runtime);
        if (camera == null) return;
        var from = new Vector3(-5f + 10f * _random.NextSingle(), -8f + 11f * _random.NextSingle(), 0f);
        var to = from + new Vector3(-1.5f + 3f * _random.NextSingle(), -1.5f + 3f * _random.NextSingle(), 0f);
        _host.PointerDown(camera.WorldToScreenPoint(from));
        for (int i = 1; i <= 4; i++)
        {
            _host.Step();
            _host.PointerMove(camera.WorldToScreenPoint(Vector3.Lerp(from, to, i / 4f)));
        }
        _host.PointerUp(camera.WorldToScreenPoint(to));
    }

    /// <summary>Nothing has moved on for minutes: say where play stood (a trap a player would meet), then back out with Esc and restart.</summary>
    void Unstick()
    {
        _stuck++;
        var open = _host.Runtime.Scenes.LoadedScenes.SelectMany(s => s.AllNodes())
            .Where(n => n.ActiveInHierarchy && n.Name.StartsWith("Popup", StringComparison.Ordinal)).Select(n => n.Name);
        if (_stuck <= 5)
            Console.WriteLine($"    stuck for {StuckSeconds} s in {Game.currentGameState} (fade pending: {Fading.Instance.NeedFadeOut}, loading: {Game.levelManager.IsLoading}; open: {string.Join(", ", open)})");
        _host.KeyDown(Corvalune.Engine.Input.Key.Escape);
        _host.Step();
        _host.KeyUp(Corvalune.Engine.Input.Key.Escape);
        Restart();
    }

    void Restart()
    {
        _host.Runtime.Context.Post(_ => Fading.Instance.FadingIn(), null);
        _levelSeconds = 0f;
    }

    void Click(Button button)
    {
        var rect = button.Node.GetComponent<RectTransform>()!.ScreenRect;
        ClickAt(new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f));
    }

    void ClickAt(Vector2 point)
    {
        _host.PointerMove(point);
        _host.PointerDown(point);
        _host.Step();
        _host.PointerUp(point);
    }

    int _lastMap;

    void Track()
    {
        var map = Game.levelManager.currentMap;
        int id = map == null ? 0 : RuntimeHelpers.GetHashCode(map);
        if (id != 0 && id != _lastMap)
        {
            _lastMap = id;
            _levels++;
            _levelSeconds = 0f;
        }
    }

    static readonly object Seen = new();

    /// <summary>Notes every node now in a scene; returns how many there are.</summary>
    int Observe()
    {
        int inScenes = 0;
        foreach (var scene in _host.Runtime.Scenes.LoadedScenes)
            foreach (var node in scene.AllNodes())
            {
                inScenes++;
                _seen.TryAdd(node, Seen);
            }
        return inScenes;
    }

    void Report(float minute)
    {
        int inScenes = Observe();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        int alive = _seen.Count();
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        using var process = Process.GetCurrentProcess();
        process.Refresh();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{minute,6:F0} min  levels {_levels,5}  stuck {_stuck,3}  errors {_host.Errors.Count(),4}  nodes in scenes {inScenes,6}  nodes alive {alive,7}  live heap {heap / 1048576.0,6:F1} MiB  RSS {process.WorkingSet64 / 1048576.0,6:F1} MiB"));
        foreach (var error in _host.Errors.Distinct().Take(5)) Console.WriteLine("    error: " + error);
    }

    public void Dispose()
    {
        _host.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
