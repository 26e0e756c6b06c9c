using Corvalune.Engine.Liquid;

namespace Corvalune.Engine.Tests.Liquid;

public sealed class LiquidThreadsTests
{
    [Fact]
    public void Every_item_of_every_loop_runs_exactly_once_whatever_the_loop_sizes()
    {
        var pool = LiquidThreads.Instance;
        // Another liquid test may hold the threads for a moment; wait for them.
        var spin = new SpinWait();
        while (!pool.TryAcquire()) spin.SpinOnce();
        try
        {
            var random = new Random(5);
            var runs = new int[200];
            for (int loop = 0; loop < 3000; loop++)
            {
                int items = random.Next(1, runs.Length), helpers = random.Next(0, pool.Workers + 1);
                Array.Clear(runs);
                // Uneven items, so workers are still busy or just waking when the next loop begins.
                pool.Run(items, helpers, i =>
                {
                    if (i % 7 == 0) Thread.SpinWait(200);
                    Interlocked.Increment(ref runs[i]);
                });
                for (int i = 0; i < runs.Length; i++)
                    if (runs[i] != (i < items ? 1 : 0)) Assert.Fail($"loop {loop}: item {i} of {items} ran {runs[i]} times");
            }
        }
        finally
        {
            pool.Release();
        }
    }
}
