using BenchmarkDotNet.Attributes;
using brevik.Corvalune.Core;
using Corvalune.Engine.UI;
using Corvalune.Hosting;

namespace Corvalune.Bench.UI;

/// <summary>
/// The cost of a screen: one whole headless frame and one build of the UI draw list, with the home
/// screen, the HUD or the win screen up over level 1.
/// </summary>
[MemoryDiagnoser]
public class ScreenBenchmarks
{
    readonly List<UiDrawCommand> _commands = new();
    string _folder = "";
    HeadlessHost _host = null!;

    [Params("home", "hud", "win")]
    public string Screen { get; set; } = "home";

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("corvalune-bench-ui-").FullName;
        _host = HeadlessHost.Start(new HostOptions { ProfilePath = Path.Combine(_folder, "profile.db") });
        if (!_host.RunUntil(() => _host.Game is { currentPlayer: not null } gm && gm.levelManager.currentMap != null, 10f))
            throw new InvalidOperationException("the level did not load");
        var game = _host.Game!;
        if (Screen != "home") game.StartGame();
        if (Screen == "win") game.EndGame(EndGameType.WIN, 0f);
        _host.RunSeconds(2f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void Frame() => _host.Step();

    [Benchmark]
    public int DrawList()
    {
        UiDrawList.Build(_host.Runtime, _commands);
        return _commands.Count;
    }
}
