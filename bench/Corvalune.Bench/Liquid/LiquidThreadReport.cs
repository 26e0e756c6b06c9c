using System.Diagnostics;

namespace Corvalune.Bench.Liquid;

/// <summary>
/// Which thread counts the liquid chose in the settled pool, and what its steps cost at each: the
/// steps of the timed window grouped by the count they ran on (the cheapest most of the time, the
/// others while they were probed). Run with <c>bench -- liquid-threads [--counts 5000,20000] [--steps 400]</c>.
/// </summary>
internal static class LiquidThreadReport
{
    public static void Run(string[] args)
    {
        int at = Array.IndexOf(args, "--counts");
        int[] counts = at >= 0 && at + 1 < args.Length ? args[at + 1].Split(',').Select(int.Parse).ToArray() : [5000, 20000];
        at = Array.IndexOf(args, "--steps");
        int steps = at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1]) : 400;
        Console.WriteLine("Settled pool, all cores: steps per thread count used, and their median ms (after 220 warm-up steps)");
        foreach (int n in counts)
        {
            var (runtime, liquid) = SettledPoolBenchmark.Build(n, 0);
            runtime.Run(SettledPoolBenchmark.SettleSteps, 0.02f);
            for (int i = 0; i < 20; i++) SettledPoolBenchmark.Step(runtime, liquid);
            var byThreads = new SortedDictionary<int, List<double>>();
            for (int i = 0; i < steps; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                SettledPoolBenchmark.Step(runtime, liquid);
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (!byThreads.TryGetValue(liquid.ThreadsUsed, out var list)) byThreads[liquid.ThreadsUsed] = list = new();
                list.Add(ms);
            }
            Console.WriteLine($"{n,9}: " + string.Join("  ", byThreads.Select(p => $"{p.Key} threads {p.Value.Count} steps {Median(p.Value):F3} ms")));
        }
    }

    static double Median(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
