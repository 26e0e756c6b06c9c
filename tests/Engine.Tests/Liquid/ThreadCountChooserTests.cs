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

    static string Format(Dictionary<int, int> used) => string.Join(", ", used.OrderBy(p => p.Key).Select(p => $"{p.Key} threads {p.Value}"));
}
