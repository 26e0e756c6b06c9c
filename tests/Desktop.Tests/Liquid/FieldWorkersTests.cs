/*
 * Checks that FieldWorkers hands out each item exactly once, with and without helper threads, both
 * through the blocking Run and through Start followed by Wait.
 */
using Corvalune.Desktop.Liquid;

namespace Corvalune.Desktop.Tests.Liquid;

public class FieldWorkersTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    public void Every_item_runs_once_in_every_run(int helpers)
    {
        using var workers = new FieldWorkers(helpers);
        var random = new Random(3);
        var counts = new int[64];
        for (int run = 0; run < 3000; run++)
        {
            // Runs of one item, of fewer items than threads and of more, back to back, so helpers
            // still leaving one run meet the next.
            int items = random.Next(1, counts.Length + 1);
            Array.Clear(counts);
            // Interlocked keeps a doubled item visible, since two plain increments at once could
            // both write 1. The check below covers all 64 slots, so an index past the end of the
            // run is caught too.
            workers.Run(items, i => Interlocked.Increment(ref counts[i]));
            for (int i = 0; i < counts.Length; i++)
                Assert.True(counts[i] == (i < items ? 1 : 0), $"run {run}: item {i} of {items} ran {counts[i]} times");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Started_items_are_all_done_once_waited_and_a_run_left_unwaited_is_finished_before_the_next(int helpers)
    {
        using var workers = new FieldWorkers(helpers);
        var first = new int[40];
        var second = new int[40];
        workers.Start(first.Length, i =>
        {
            // Slows the first run so that it is likely still going when the second Start comes;
            // the single Wait must then cover both.
            Thread.SpinWait(2000);
            Interlocked.Increment(ref first[i]);
        });
        workers.Start(second.Length, i => Interlocked.Increment(ref second[i]));
        workers.Wait();
        Assert.All(first, c => Assert.Equal(1, c));
        Assert.All(second, c => Assert.Equal(1, c));
    }
}
