using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Runtime;
using Corvalune.Engine.Terrain;

namespace Corvalune.Bench.Terrain;

/// <summary>
/// One finger stroke (a 12-point capsule, radius 0.6, length 0.3) cut into the 11 × 20 sand field
/// of a level, with re-triangulation and collider rebuild. Strokes walk the field row by row so
/// every cut bites fresh sand, as a digging finger does.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(Strokes)]
public class TerrainCutBenchmark
{
    const int Strokes = 512;

    readonly List<PolygonClip> _strokes = new();
    DestructibleTerrain _terrain = null!;
    int _next;

    [GlobalSetup]
    public void BuildStrokes()
    {
        for (float y = 19.4f; y > 0.5f && _strokes.Count < Strokes; y -= 1.2f)
            for (float x = 0.3f; x < 10.4f && _strokes.Count < Strokes; x += 0.3f)
                _strokes.Add(PolygonClip.Capsule(new Vector2(x, y), new Vector2(x + 0.3f, y), 0.6f, 10));
    }

    [IterationSetup]
    public void FreshField()
    {
        _terrain = SandField.Create();
        _next = 0;
    }

    [Benchmark]
    public void FingerStroke() => _terrain.ExecuteClip(_strokes[_next++]);
}

/// <summary>Builds the full 11 × 20 sand field as a level loads it.</summary>
[MemoryDiagnoser]
public class TerrainBuildBenchmark
{
    [Benchmark]
    public DestructibleTerrain BuildSandField() => SandField.Create();
}

/// <summary>The level-sized field both benchmarks use: 11 × 20 world units in blocks of 1.</summary>
public static class SandField
{
    public static DestructibleTerrain Create()
    {
        var runtime = new GameRuntime(new Log());
        var node = runtime.Scenes.CreateScene("Bench").CreateNode("Sand");
        return (DestructibleTerrain)node.AddComponent(new DestructibleTerrain
        {
            sandOutlines = [[new(0f, 0f), new(11f, 0f), new(11f, 20f), new(0f, 20f)]],
        });
    }
}
