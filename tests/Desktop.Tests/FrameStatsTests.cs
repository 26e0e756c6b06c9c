namespace Corvalune.Desktop.Tests;

public class FrameStatsTests
{
    /// <summary>
    /// 700 frames of 16 ms, but a long first frame, a level load of 400 ms at frame 20 and a pour of
    /// 120 ms at frame 100 followed by nine frames of 30 ms; from frame 200 on, one frame in fifty takes 18 ms.
    /// </summary>
    static FrameStats Run()
    {
        var stats = new FrameStats();
        for (int frame = 0; frame < 700; frame++)
        {
            double ms = frame switch
            {
                0 => 230,
                20 => 400,
                100 => 120,
                > 100 and < 110 => 30,
                >= 200 when frame % 50 == 25 => 18,
                _ => 16,
            };
            stats.AddTick(ms / 4);
            stats.AddDrawAllocation(0);
            stats.AddCpu(ms / 2);
            stats.AddFrame(ms);
        }
        return stats;
    }

    [Fact]
    public void Gives_the_whole_run_the_settled_part_and_the_slowest_frames_beside_the_measured_part()
    {
        var lines = Run().Summary().Split('\n');

        Assert.Equal(4, lines.Length);
        // After the warm-up: 640 frames, of which ten are slow; the seventh slowest is the p99.
        Assert.Contains("frames measured 640 (after 60 warm-up)", lines[0]);
        Assert.EndsWith("whole frame ms median 16.00 p99 30.00", lines[0]);
        // The whole run's seven slowest include the first frame and the load.
        Assert.StartsWith("whole run (700 frames):", lines[1]);
        Assert.EndsWith("whole frame ms median 16.00 p99 30.00", lines[1]);
        Assert.StartsWith("from frame 200 (500 frames):", lines[2]);
        Assert.EndsWith("whole frame ms median 16.00 p99 18.00", lines[2]);
        Assert.Equal("slowest whole frames: #20 400.0 ms (tick 100.0), #0 230.0 ms (tick 57.5), #100 120.0 ms (tick 30.0), #101 30.0 ms (tick 7.5), #102 30.0 ms (tick 7.5)", lines[3]);
    }

    [Fact]
    public void Counts_drawing_allocations_only_after_the_warm_up()
    {
        var stats = new FrameStats();
        for (int frame = 0; frame < 100; frame++)
        {
            stats.AddTick(1);
            stats.AddDrawAllocation(frame < FrameStats.WarmupFrames ? 1000 : 40);
        }
        Assert.Equal(40, stats.AllocationFrames);
        Assert.Equal(40, stats.BytesPerFrame);
    }
}
