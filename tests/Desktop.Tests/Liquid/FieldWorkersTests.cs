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
            workers.Run(items, i => Interlocked.Increment(ref counts[i]));
            for (int i = 0; i < counts.Length; i++)
                Assert.True(counts[i] == (i < items ? 1 : 0), $"run {run}: item {i} of {items} ran {counts[i]} times");
        }
    }
}
