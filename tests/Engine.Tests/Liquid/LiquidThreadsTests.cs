/*
 * Runs the liquid's parallel loops over and over with uneven work and counts how often each index
 * was worked on. The first test takes the shared LiquidThreads pool itself and must release it;
 * the other two go through a LiquidWorkers, with Begin before each loop and End after it even when
 * the loop throws. Loop bodies only spin, count and stamp, and the asserts run on the test's own
 * thread once the loop has returned.
 */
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
                    // Atomic, since a plain increment could lose one of two overlapping runs and
                    // make a double run look like a single one.
                    Interlocked.Increment(ref runs[i]);
                });
                // With 50 items, counters 0 to 49 must be 1 and 50 to 199 must be 0, so an index
                // past the end is caught as well as a skipped or repeated one.
                for (int i = 0; i < runs.Length; i++)
                    if (runs[i] != (i < items ? 1 : 0)) Assert.Fail($"loop {loop}: item {i} of {items} ran {runs[i]} times");
            }
        }
        finally
        {
            pool.Release();
        }
    }

    [Fact]
    public void Each_odd_stripe_runs_once_and_only_after_both_even_neighbours_are_done()
    {
        var workers = new LiquidWorkers();
        var random = new Random(11);
        for (int loop = 0; loop < 2000; loop++)
        {
            int stripes = random.Next(1, 40);
            var started = new long[stripes];
            var finished = new long[stripes];
            var runs = new int[stripes];
            // Gives each start and finish its own rising number, so a start numbered above a
            // neighbour's finish came after it; wall time could tie.
            long clock = 0;
            workers.Begin(0, 1_000_000);
            try
            {
                workers.Coloured(stripes, s =>
                {
                    started[s] = Interlocked.Increment(ref clock);
                    if (s % 3 == 0) Thread.SpinWait(100 + 50 * s);
                    Interlocked.Increment(ref runs[s]);
                    finished[s] = Interlocked.Increment(ref clock);
                });
            }
            finally
            {
                workers.End();
            }
            for (int s = 0; s < stripes; s++)
            {
                Assert.Equal(1, runs[s]);
                if (s % 2 == 0) continue;
                Assert.True(started[s] > finished[s - 1], $"loop {loop}: stripe {s} of {stripes} began before stripe {s - 1} was done");
                // With an even number of stripes the last one is odd and has only a left
                // neighbour: of 4 stripes, stripe 3 waits for stripe 2 alone.
                if (s + 1 < stripes) Assert.True(started[s] > finished[s + 1], $"loop {loop}: stripe {s} of {stripes} began before stripe {s + 1} was done");
            }
        }
    }

    public enum BlockLoop { Even, ByStripes }

    [Theory]
    [InlineData(513, BlockLoop.Even)]
    [InlineData(5000, BlockLoop.Even)]
    [InlineData(20_000, BlockLoop.Even)]
    [InlineData(100_000, BlockLoop.Even)]
    [InlineData(513, BlockLoop.ByStripes)]
    [InlineData(5000, BlockLoop.ByStripes)]
    [InlineData(20_000, BlockLoop.ByStripes)]
    [InlineData(100_000, BlockLoop.ByStripes)]
    public void Every_particle_of_a_block_loop_is_worked_on_exactly_once(int count, BlockLoop kind)
    {
        var workers = new LiquidWorkers();
        var runs = new int[count];
        // Stripes of uneven sizes, some longer than a block, the last one short.
        var stripeStart = new List<int> { 0 };
        // Sizes go 320, 417, 514 and so on, wrapping to 396 at the ninth, and Min cuts the last
        // one at count: for 513 the starts are 0, 320, 513, which makes two stripes.
        for (int n = 0; stripeStart[^1] < count; n++) stripeStart.Add(Math.Min(count, stripeStart[^1] + 320 + n * 97 % 700));
        int[] starts = [.. stripeStart];
        for (int loop = 0; loop < 200; loop++)
        {
            Array.Clear(runs);
            workers.Begin(0, 1_000_000);
            try
            {
                // Uneven blocks, so a thread's own run is taken over by others now and then.
                Action<int, int> body = (from, to) =>
                {
                    if (from % 3 == 0) Thread.SpinWait(300);
                    for (int k = from; k < to; k++) Interlocked.Increment(ref runs[k]);
                };
                // The starts end with count itself, so there is one stripe fewer than there are
                // entries.
                if (kind == BlockLoop.Even) workers.Blocks(count, body);
                else workers.SortedBlocks(starts, starts.Length - 1, body);
            }
            finally
            {
                workers.End();
            }
            for (int k = 0; k < count; k++)
                if (runs[k] != 1) Assert.Fail($"loop {loop}: particle {k} of {count} worked on {runs[k]} times");
        }
    }
}
