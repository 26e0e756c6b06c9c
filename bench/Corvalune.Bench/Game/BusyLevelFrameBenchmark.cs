/*
 * Times frames of a running level in a headless host, either under BenchmarkDotNet or in a plain
 * stopwatch loop. Setup starts a host on its own temporary profile folder, adds water and begins
 * play; Step advances it, and Cleanup disposes it and deletes the folder. Step relies on the host
 * and camera that Setup assigns, so the order is Setup, Step, Cleanup. BenchmarkDotNet follows it
 * through the attributes, while PrintFrameTimes makes the calls by hand to keep each frame's time.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using Corvalune.Engine.Content;
using Corvalune.Engine.Liquid;
using Corvalune.Engine.Rendering;
using Corvalune.Hosting;

namespace Corvalune.Bench.Game;

/// <summary>
/// The whole headless frame of a busy level: level 1 with 1,000 water particles while the finger digs
/// a new stroke every frame. One operation is one frame; each iteration starts from a fresh level.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(PercentileConfig))]
public class BusyLevelFrameBenchmark
{
    const int FramesPerIteration = 120;

    string _folder = "";
    HeadlessHost _host = null!;
    Camera _camera = null!;
    int _frame;

    [Params(false, true)]
    public bool Digging { get; set; }

    /// <summary>The level played (its objects and pools, plus the extra water).</summary>
    public int Level { get; set; } = 1;

    [IterationSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "corvalune-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _host = HeadlessHost.Start(new HostOptions { ProfilePath = Path.Combine(_folder, "profile.db"), Log = new Corvalune.Engine.Logging.Log() });
        GameBase.CurrentLevel = Level;
        // Loading takes frames, and the extra water below needs the map's node as its parent.
        _host.RunUntil(() => _host.Game is { } gm && gm.levelManager.currentMap != null && gm.currentPlayer != null, 10f);
        var level = _host.Game!.levelManager.currentMap!.Node;
        var extra = _host.Runtime.CreateNode("ExtraWater");
        extra.Position = new Vector3(0f, 1.5f, 0f);
        var spawner = extra.AddComponent<LiquidSpawner>();
        spawner.template = _host.Runtime.Services.Get<IAssetLoader>().LoadTemplate("Liquids/Water");
        spawner.prefillSize = new Vector2(9.5f, 3f);
        spawner.prefillCount = 700;
        spawner.defaultCount = 0;
        extra.SetParent(level);
        _host.RunSeconds(1.6f);
        _host.Game.StartGame();
        _camera = Camera.Main(_host.Runtime)!;
        _frame = 0;
        // The press lands at Screen(0) and gets a frame of its own, so the first measured move,
        // Screen(1), continues a stroke already begun.
        if (Digging) _host.PointerDown(Screen(0f));
        _host.Step();
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Repeatable zigzag: x advances 3.33 units a frame and wraps within -4.5 to 4.5, y falls
    /// 0.4575 and wraps between 3 and -4.5. For t = 3, 1.11 wraps to 0.11, giving x = -3.51 and y =
    /// 1.6275.
    /// </summary>
    Vector2 Screen(float t) => _camera.WorldToScreenPoint(new Vector3(-4.5f + 9f * ((t * 0.37f) % 1f), 3f - 7.5f * ((t * 0.061f) % 1f), 0f));

    [Benchmark(OperationsPerInvoke = FramesPerIteration)]
    public void Frame()
    {
        for (int i = 0; i < FramesPerIteration; i++) Step();
    }

    /// <summary>One frame, moving the finger first when digging.</summary>
    public void Step()
    {
        if (Digging) _host.PointerMove(Screen(++_frame));
        _host.Step();
    }

    /// <summary>Per-frame times (median and p99) over fresh levels, which BenchmarkDotNet's blocks cannot show.</summary>
    public static void PrintFrameTimes(int level = 1)
    {
        foreach (var digging in new[] { false, true })
        {
            var times = new List<double>();
            for (int run = 0; run < 8; run++)
            {
                var b = new BusyLevelFrameBenchmark { Digging = digging, Level = level };
                b.Setup();
                for (int i = 0; i < FramesPerIteration; i++)
                {
                    long start = System.Diagnostics.Stopwatch.GetTimestamp();
                    b.Step();
                    times.Add(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                }
                b.Cleanup();
            }
            times.Sort();
            // Needs the sorted list: with 960 times, P(0.99) reads index 950; the Min keeps q = 1
            // inside the list.
            double P(double q) => times[Math.Min(times.Count - 1, (int)(q * times.Count))];
            Console.WriteLine($"busy level {level}, digging={digging}: {times.Count} frames, median {P(0.5):0.000} ms, p99 {P(0.99):0.000} ms, max {times[^1]:0.000} ms");
        }
    }

    /// <summary>
    /// These columns rank iterations, each already a mean over 120 frames, so one slow frame is
    /// averaged away here.
    /// </summary>
    sealed class PercentileConfig : BenchmarkDotNet.Configs.ManualConfig
    {
        public PercentileConfig() => AddColumn(StatisticColumn.Median, StatisticColumn.P95, StatisticColumn.Max);
    }
}
