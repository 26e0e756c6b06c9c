using Corvalune.Engine.Liquid;

namespace Corvalune.Engine.Tests.Liquid;

public sealed class ThreadCountChooserTests
{
    // Step costs (ms) at 1, 2, 4, 8 and 14 threads.
    static readonly double[] Idle = [7.0, 4.6, 2.8, 1.9, 1.5];
    static readonly double[] Busy = [1.0, 1.3, 1.6, 2.0, 3.0];
    static readonly double[] Middle = [7.0, 4.6, 2.8, 1.6, 2.2];

    static readonly int[] Counts = [1, 2, 4, 8, 14];

    /// <summary>
    /// Steps the chooser against a machine whose step costs <paramref name="costs"/> gives, and every
    /// seventh step three times that (a thread preempted); when <paramref name="cold"/>, the first steps
    /// cost far more, the first most (code still being compiled), so the counts timed first look worst.
    /// Returns how many of the steps from <paramref name="from"/> on ran at each count.
    /// </summary>
    static Dictionary<int, int> Run(ThreadCountChooser chooser, Func<int, double[]> costs, int steps, int from, bool cold = false)
    {
        var used = new Dictionary<int, int>();
        for (int step = 0; step < steps; step++)
        {
            int threads = chooser.Choose(14);
            double cost = costs(step)[Array.IndexOf(Counts, threads)];
            if (cold) cost *= 1.0 + 20.0 / (step + 1);
            if (step % 7 == 3) cost *= 3.0;
            chooser.Record(threads, cost);
            if (step >= from) used[threads] = used.GetValueOrDefault(threads) + 1;
        }
        return used;
    }

    public static TheoryData<string, int> Machines => new() { { "idle", 14 }, { "busy", 1 }, { "middle", 8 } };

    static double[] Machine(string name) => name switch { "idle" => Idle, "busy" => Busy, _ => Middle };

    [Theory]
    [MemberData(nameof(Machines))]
    public void Settles_on_the_cheapest_count_despite_cold_first_steps_and_slow_ones(string machine, int cheapest)
    {
        var used = Run(new ThreadCountChooser(), _ => Machine(machine), 300, 100, cold: true);
        Assert.True(used.GetValueOrDefault(cheapest) >= 150, $"{machine}: {Format(used)} of 200 steps");
    }

    [Fact]
    public void Walks_down_when_the_machine_grows_busy_and_back_up_when_it_calms()
    {
        var chooser = new ThreadCountChooser();
        Run(chooser, _ => Idle, 300, 300, cold: true);
        // A level at a time, each found by a probe downwards (every other probe), some of them spoilt by a slow step.
        var busy = Run(chooser, _ => Busy, 300, 200);
        Assert.True(busy.GetValueOrDefault(1) >= 80, $"busy: {Format(busy)} of the last 100 steps");
        var calm = Run(chooser, _ => Idle, 300, 200);
        Assert.True(calm.GetValueOrDefault(14) >= 80, $"calm again: {Format(calm)} of the last 100 steps");
    }

    [Fact]
    public void Starts_on_the_most_threads_and_times_the_others_one_probe_at_a_time()
    {
        var chooser = new ThreadCountChooser();
        var threads = new List<int>();
        for (int step = 0; step < 100; step++)
        {
            int t = chooser.Choose(14);
            threads.Add(t);
            chooser.Record(t, Busy[Array.IndexOf(Counts, t)]);
        }
        Assert.All(threads.Take(15), t => Assert.Equal(14, t));
        // Each count other than the one in use gets one probe of three steps, at least a probe interval apart.
        var changes = Enumerable.Range(1, threads.Count - 1).Where(i => threads[i] != threads[i - 1]).ToList();
        Assert.All(changes.Zip(changes.Skip(1)), p => Assert.True(p.Second - p.First >= 3, $"counts changed at steps {string.Join(", ", changes)}"));
        Assert.Equal(1, threads[^1]);
    }

    [Fact]
    public void Takes_no_probe_in_a_step_that_catches_up()
    {
        var chooser = new ThreadCountChooser();
        Run(chooser, _ => Middle, 300, 300);
        for (int step = 0; step < 100; step++)
        {
            int t = chooser.Choose(14, mayProbe: false);
            Assert.Equal(8, t);
            chooser.Record(t, Middle[Array.IndexOf(Counts, t)]);
        }
        // The probe that fell due waits for the first step that may take it.
        int probed = chooser.Choose(14);
        Assert.NotEqual(8, probed);
        chooser.Record(probed, Middle[Array.IndexOf(Counts, probed)]);
        // A step that catches up in the middle of a probe runs on the cheapest count; the probe starts again after it.
        Assert.Equal(8, chooser.Choose(14, mayProbe: false));
        chooser.Record(8, Middle[3]);
        Assert.Equal([probed, probed, probed], Enumerable.Range(0, 3).Select(_ =>
        {
            int t = chooser.Choose(14);
            chooser.Record(t, Middle[Array.IndexOf(Counts, t)]);
            return t;
        }));
        Assert.Equal(8, chooser.Choose(14));
    }

    [Fact]
    public void Keeps_what_it_knew_when_the_liquid_grows()
    {
        var chooser = new ThreadCountChooser();
        // A liquid that wants 8 threads at most, cheapest on all 8 of them.
        for (int step = 0; step < 200; step++)
        {
            int t = chooser.Choose(8);
            chooser.Record(t, Idle[Array.IndexOf(Counts, t)] * (t == 8 ? 1.0 : 2.0));
        }
        Assert.Equal(8, chooser.Choose(8));
        chooser.Record(8, Idle[3]);
        // Grown to want 14: it goes on with 8 until a probe times 14, then keeps to 14 but for probes.
        var threads = new List<int>();
        for (int step = 0; step < 40; step++)
        {
            int t = chooser.Choose(14);
            threads.Add(t);
            chooser.Record(t, Idle[Array.IndexOf(Counts, t)]);
        }
        Assert.Equal(8, threads[0]);
        Assert.DoesNotContain(1, threads);
        Assert.True(threads.Skip(20).Count(t => t == 14) >= 14, string.Join(", ", threads));
    }

    static string Format(Dictionary<int, int> used) => string.Join(", ", used.OrderBy(p => p.Key).Select(p => $"{p.Key} threads {p.Value}"));
}
