using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Runtime;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.Tweening;

namespace Corvalune.Bench.Tweening;

/// <summary>
/// One headless frame of a scene of 10,000 nodes, without tweens and with 1,000 running ones
/// (plain moves, or looping sequences of a move, a scale, an interval and a callback), so the
/// difference is what the tween runner costs per frame.
/// </summary>
[MemoryDiagnoser]
public class TweenFrameBenchmarks
{
    const int NodeCount = 10_000;
    const int TweenCount = 1_000;

    GameRuntime _runtime = null!;
    int _callbacks;

    [Params("none", "tweens", "sequences")]
    public string Load { get; set; } = "none";

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new GameRuntime(new Log());
        var scene = _runtime.Scenes.CreateScene("Bench");
        var nodes = new Node[NodeCount];
        for (int i = 0; i < NodeCount; i++)
        {
            nodes[i] = scene.CreateNode($"n{i}");
            nodes[i].LocalPosition = new Vector3(i % 100, i / 100, 0f);
        }
        var runner = TweenRunner.Of(_runtime);
        for (int i = 0; i < TweenCount && Load != "none"; i++)
        {
            var node = nodes[i * (NodeCount / TweenCount)];
            var target = node.LocalPosition + new Vector3(0f, 1f, 0f);
            if (Load == "tweens")
            {
                node.TweenPosition(target, 1f + i % 7 * 0.1f).SetEase(Ease.InOutSine).SetLoops(-1);
                continue;
            }
            runner.Sequence()
                .Append(node.TweenPosition(target, 0.5f))
                .Join(node.TweenScale(1.2f, 0.5f).SetEase(Ease.OutBack))
                .AppendInterval(0.1f + i % 5 * 0.05f)
                .AppendCallback(() => _callbacks++)
                .SetLoops(-1);
        }
        _runtime.Run(10);
    }

    [Benchmark]
    public void Frame() => _runtime.Tick(1f / 60f);
}
