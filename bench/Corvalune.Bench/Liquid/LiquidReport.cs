using System.Diagnostics;
using System.Numerics;
using Corvalune.Engine.Liquid;
using Corvalune.Engine.Runtime;

namespace Corvalune.Bench.Liquid;

/// <summary>
/// Measurements that are not timings of one call: how a deep column settles, how a released column
/// spreads (dam break, in the dimensionless form of the laboratory experiments), and a quick table
/// of step cost, pairs and allocation per particle count, one core and all cores.
/// Run with <c>dotnet run -c Release --project bench/Corvalune.Bench -- liquid</c>.
/// </summary>
internal static class LiquidReport
{
    const float Gravity = 9.81f;

    /// <summary>The peer library on this machine: particles and milliseconds per 1/60 s step (4 particle iterations).</summary>
    static readonly (int Particles, double Ms)[] Peer = [(968, 0.32), (2080, 0.79), (5050, 2.36), (10296, 5.1), (20301, 11.4)];

    /// <summary>Settings overridden from the command line (<c>--set Name=value</c>), for trying out tunings.</summary>
    static readonly List<(string Name, float Value)> Overrides = new();

    /// <summary>Whether the deep column prints its height and speeds every 0.1 s (<c>--trace</c>).</summary>
    static bool _trace;

    public static void Run(string[] args)
    {
        bool quick = args.Contains("--quick");
        OneCoreOnly = args.Contains("--one-core");
        _trace = args.Contains("--trace");
        int at = Array.IndexOf(args, "--counts");
        if (at >= 0 && at + 1 < args.Length) Counts = args[at + 1].Split(',').Select(int.Parse).ToArray();
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--set" && args[i + 1].Split('=') is [var name, var value])
                Overrides.Add((name, float.Parse(value, System.Globalization.CultureInfo.InvariantCulture)));
        if (args.Contains("--costs"))
        {
            StepCosts();
            return;
        }
        float d0 = RestSpacing();
        Console.WriteLine($"Rest spacing of shallow water: {d0:F4} units (particle radius 0.1)");
        DeepColumn(d0);
        DamBreak(d0, 2f, "game scale, 2-unit column");
        DamBreak(d0, 1f, "1 m column");
        if (!quick) StepCosts();
    }

    static LiquidWorld Liquid(GameRuntime runtime)
    {
        var liquid = LiquidWorld.Of(runtime);
        foreach (var (name, value) in Overrides)
        {
            var property = typeof(LiquidSettings).GetProperty(name) ?? throw new ArgumentException($"no liquid setting named '{name}'");
            property.SetValue(liquid.Settings, property.PropertyType == typeof(int) ? (object)(int)value : value);
        }
        return liquid;
    }

    static List<Vector2> Positions(LiquidWorld liquid)
    {
        var list = new List<Vector2>(liquid.LiveParticles.Length);
        foreach (var p in liquid.LiveParticles) list.Add(p.Position);
        return list;
    }

    /// <summary>Distance from each particle to its nearest neighbour (brute force; the scenes are small).</summary>
    static float[] Nearest(List<Vector2> ps)
    {
        var d = new float[ps.Count];
        for (int i = 0; i < ps.Count; i++)
        {
            float best = float.MaxValue;
            for (int j = 0; j < ps.Count; j++)
                if (j != i) best = MathF.Min(best, Vector2.DistanceSquared(ps[i], ps[j]));
            d[i] = MathF.Sqrt(best);
        }
        return d;
    }

    static float Median(IEnumerable<float> values)
    {
        var a = values.OrderBy(v => v).ToArray();
        return a.Length == 0 ? float.NaN : a[a.Length / 2];
    }

    /// <summary>Water level of a box <paramref name="width"/> wide: the median of the highest particle of each spacing-wide bin away from the walls, plus half a spacing.</summary>
    static float Surface(List<Vector2> ps, float width, float d, out float range)
    {
        // Whole bins only: a bin cut by the margin holds a sliver whose top may lie anywhere.
        float edge = width / 2f - 2f * d;
        var tops = ps.GroupBy(p => (int)MathF.Floor(p.X / d)).Where(g => g.Key * d >= -edge && (g.Key + 1) * d <= edge).Select(g => g.Max(p => p.Y)).ToList();
        range = tops.Max() - tops.Min();
        return Median(tops) + d / 2f;
    }

    /// <summary>Spacing of resting shallow water (four layers): the square root of the area each particle takes.</summary>
    static float RestSpacing()
    {
        var (runtime, scene) = LiquidBenchScene.Create();
        LiquidBenchScene.Box(scene, -3f, 3f, 4f);
        LiquidBenchScene.Water(scene, new Vector2(0f, 0.4f), new Vector2(6f, 0.7f), 150);
        var liquid = Liquid(runtime);
        runtime.Run(300, 0.02f);
        var ps = Positions(liquid);
        float d = 0.15f;
        for (int i = 0; i < 3; i++) d = MathF.Sqrt(6f * Surface(ps, 6f, d, out _) / ps.Count);
        return d;
    }

    /// <summary>A column 40 particles deep in a 3-unit box: volume kept, spacing bottom to top, rest, surface, spray.</summary>
    static void DeepColumn(float d0)
    {
        const float width = 3f;
        int cols = (int)MathF.Round(width / d0), rows = 40;
        var (runtime, scene) = LiquidBenchScene.Create();
        LiquidBenchScene.Box(scene, -width / 2f, width / 2f, rows * d0 * 2f);
        LiquidBenchScene.Water(scene, new Vector2(0f, rows * d0 / 2f), new Vector2(width, rows * d0), cols * rows);
        var liquid = Liquid(runtime);
        float restAt = float.NaN, quietSince = float.NaN, keptLow = float.MaxValue, keptHigh = 0f;
        var watch = Stopwatch.StartNew();
        for (int step = 1; step <= 500; step++)
        {
            runtime.Tick(0.02f);
            float median = Median(Speeds(liquid));
            float t = step * 0.02f;
            if (median < 0.01f) { if (float.IsNaN(quietSince)) quietSince = t; }
            else quietSince = float.NaN;
            if (float.IsNaN(restAt) && !float.IsNaN(quietSince) && t - quietSince >= 1f) restAt = quietSince;
            if (_trace && step % 5 == 0) Trace(liquid, t, median);
            if (t > 8f - 1e-3f && step % 10 == 0)
            {
                // Whether the level still rises and falls: the pool breathing.
                var now = Positions(liquid);
                float keptNow = width * Surface(now, width, d0, out _) / (now.Count * d0 * d0);
                keptLow = MathF.Min(keptLow, keptNow);
                keptHigh = MathF.Max(keptHigh, keptNow);
            }
        }
        watch.Stop();
        var ps = Positions(liquid);
        var nn = Nearest(ps);
        float level = Surface(ps, width, d0, out float flat);
        float Spacing(float from, float to)
        {
            int inBand = ps.Count(p => p.Y >= from && p.Y < to);
            return MathF.Sqrt(width * (to - from) / Math.Max(1, inBand));
        }
        float bottom = Spacing(0f, level * 0.2f), upper = Spacing(level * 0.6f, level * 0.8f);
        float kept = width * level / (ps.Count * d0 * d0);
        int spray = nn.Count(d => d > 0.36f) + ps.Count(p => p.Y > level + 2f * d0);
        Console.WriteLine();
        Console.WriteLine($"Deep column: {ps.Count} particles, {cols} wide x {rows} deep in a {width}-unit box, 10 s simulated ({watch.Elapsed.TotalMilliseconds:F0} ms)");
        Console.WriteLine($"  volume kept (water level against the level at shallow-water spacing): {100f * kept:F1} % (8 to 10 s: {100f * keptLow:F1} to {100f * keptHigh:F1} %)");
        Console.WriteLine($"  spacing (from particles per area) bottom fifth / upper layers: {bottom:F4} / {upper:F4} = {bottom / upper:F3}; bottom / rest = {bottom / d0:F3}");
        Console.WriteLine($"  median speed after 10 s: {Median(Speeds(liquid)):F4} u/s; at rest (median < 0.01 u/s for 1 s) from: {(float.IsNaN(restAt) ? "never" : $"{restAt:F2} s")}");
        Console.WriteLine($"  surface height range: {flat:F4} units = {flat / d0:F2} spacings; spray (isolated or above the surface): {spray}");
        var spacings = new System.Text.StringBuilder("  spacing by tenth of the depth, floor up:");
        var densities = new System.Text.StringBuilder($"  kernel density by tenth, floor up (rest {liquid.Settings.RestDensity:F2}):");
        for (int b = 0; b < 10; b++)
        {
            float from = level * b / 10f, to = level * (b + 1) / 10f;
            spacings.Append($" {Spacing(from, to):F4}");
            densities.Append($" {KernelDensity(ps, from, to, width / 2f - 2f * d0, liquid.Settings.InteractionRadius):F2}");
        }
        Console.WriteLine(spacings.ToString());
        Console.WriteLine(densities.ToString());
    }

    /// <summary>
    /// Mean kernel-weight sum (the density the pressure acts on) of the particles between two heights
    /// and away from the walls, brute force.
    /// </summary>
    static float KernelDensity(List<Vector2> ps, float from, float to, float halfWidth, float h)
    {
        float sum = 0f;
        int count = 0;
        foreach (var a in ps)
        {
            if (a.Y < from || a.Y >= to || MathF.Abs(a.X) > halfWidth) continue;
            foreach (var b in ps)
            {
                float d = Vector2.Distance(a, b);
                if (d > 0f && d < h) sum += (1f - d / h) * (1f - d / h);
            }
            count++;
        }
        return sum / Math.Max(1, count);
    }

    /// <summary>One line of the deep column over time: mean height and vertical velocity, then the median speed overall and by tenth of the depth.</summary>
    static void Trace(LiquidWorld liquid, float t, float median)
    {
        var ps = liquid.LiveParticles;
        double y = 0, vy = 0;
        foreach (var p in ps) { y += p.Position.Y; vy += p.Velocity.Y; }
        float depth = (float)(2.0 * y / ps.Length);
        var tenths = new System.Text.StringBuilder();
        for (int b = 0; b < 10; b++)
        {
            var band = new List<float>();
            foreach (var p in ps) if ((int)(p.Position.Y / depth * 10f) == b) band.Add(p.Velocity.Length());
            tenths.Append($" {Median(band):F3}");
        }
        Console.WriteLine($"  t {t:F2}  mean y {y / ps.Length:F4}  mean vy {vy / ps.Length:F4}  median speed {median:F4}, by tenth floor up:{tenths}");
    }

    static IEnumerable<float> Speeds(LiquidWorld liquid)
    {
        var list = new List<float>(liquid.LiveParticles.Length);
        foreach (var p in liquid.LiveParticles) list.Add(p.Velocity.Length());
        return list;
    }

    /// <summary>A column <paramref name="a"/> wide and 2a high released against the left wall; front x/a against t·√(2g/a).</summary>
    static void DamBreak(float d0, float a, string label)
    {
        var (runtime, scene) = LiquidBenchScene.Create();
        LiquidBenchScene.Box(scene, 0f, 8f * a, 4f * a);
        int count = (int)MathF.Round(a * 2f * a / (d0 * d0));
        LiquidBenchScene.Water(scene, new Vector2(a / 2f, a), new Vector2(a, 2f * a), count);
        var liquid = Liquid(runtime);
        float scale = MathF.Sqrt(2f * Gravity / a);
        Console.WriteLine();
        Console.WriteLine($"Dam break, {label}: {count} particles; front Z = x/a against T = t*sqrt(2g/a)");
        var line = new System.Text.StringBuilder("  ");
        float nextT = 0.5f;
        for (int step = 1; step <= 400 && nextT <= 3.51f; step++)
        {
            runtime.Tick(0.02f);
            float T = step * 0.02f * scale;
            if (T < nextT) continue;
            var xs = Positions(liquid).Select(p => p.X).OrderBy(x => x).ToArray();
            // The front: where the last 0.5 % of the particles begin, so a lone droplet does not count.
            float front = xs[(int)(xs.Length * 0.995f)] + 0.1f;
            line.Append($"T {T:F2}: Z {front / a:F2}   ");
            nextT += 0.5f;
        }
        Console.WriteLine(line.ToString());
    }

    /// <summary>Settled pools of 1k to 20k particles: milliseconds per 0.02 s step, pairs, allocation, against the peer.</summary>
    static int[] Counts = [1000, 2000, 5000, 10000, 20000];

    /// <summary>Skip the all-cores column (<c>--one-core</c>), for profiling the one-core step alone.</summary>
    static bool OneCoreOnly;

    static void StepCosts()
    {
        Console.WriteLine();
        Console.WriteLine("Settled pool (sand lumps, three bodies), one 0.02 s step (median, and mean with every probe); peer ratio is cost per simulated second");
        Console.WriteLine("particles  pairs/p  1 core ms  peer ratio  all cores ms  threads  speed-up  alloc B/step  mean 1 ms  mean all ms");
        var ones = new List<(double N, double Ms)>();
        // A throwaway round first: the step's code is only fully compiled after a few hundred
        // milliseconds of running, which the first count alone does not give it.
        Time(Counts[0], 1, out _, out _, out _, out _);
        if (!OneCoreOnly) Time(Counts[0], 0, out _, out _, out _, out _);
        foreach (int n in Counts)
        {
            double one = Time(n, 1, out float pairs, out _, out long oneAlloc, out double oneMean);
            double all = double.NaN, allMean = double.NaN;
            int threads = 0;
            long alloc = 0;
            if (!OneCoreOnly) all = Time(n, 0, out _, out threads, out alloc, out allMean);
            alloc = Math.Max(alloc, oneAlloc);
            ones.Add((n, one));
            double peer = PeerMsPerStep(n) * 60.0;
            Console.WriteLine($"{n,9}  {pairs,7:F2}  {one,9:F3}  {one * 50.0 / peer,10:F2}  {all,12:F3}  {threads,7}  {one / all,8:F2}  {alloc,12}  {oneMean,9:F3}  {allMean,9:F3}");
        }
        double slope = Math.Log(ones[^1].Ms / ones[0].Ms) / Math.Log(ones[^1].N / ones[0].N);
        Console.WriteLine($"log-log slope of one-core cost, 1k to 20k: {slope:F3}");
    }

    static double PeerMsPerStep(int n)
    {
        for (int i = 1; i < Peer.Length; i++)
            if (n <= Peer[i].Particles || i == Peer.Length - 1)
            {
                var (n0, m0) = Peer[i - 1];
                var (n1, m1) = Peer[i];
                return m0 + (m1 - m0) * (n - n0) / (n1 - n0);
            }
        return Peer[^1].Ms;
    }

    static double Time(int n, int workers, out float pairsPerParticle, out int threads, out long allocPerStep, out double mean)
    {
        var (runtime, liquid) = SettledPoolBenchmark.Build(n, workers);
        Liquid(runtime);
        runtime.Run(SettledPoolBenchmark.SettleSteps, 0.02f);
        for (int i = 0; i < 20; i++) SettledPoolBenchmark.Step(runtime, liquid);
        int steps = Math.Clamp(2_000_000 / n, 40, 400);
        var times = new double[steps];
        long before = GC.GetTotalAllocatedBytes(true);
        for (int i = 0; i < steps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            SettledPoolBenchmark.Step(runtime, liquid);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        allocPerStep = (GC.GetTotalAllocatedBytes(true) - before) / steps;
        pairsPerParticle = liquid.PairCount / (float)Math.Max(1, liquid.LiveCount);
        threads = liquid.ThreadsUsed;
        mean = times.Average();
        Array.Sort(times);
        return times[steps / 2];
    }
}
