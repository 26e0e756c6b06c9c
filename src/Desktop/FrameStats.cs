namespace Corvalune.Desktop;

/// <summary>Frame times and drawing allocations of a run, for the --stats summary.</summary>
public sealed class FrameStats
{
    /// <summary>Frames left out at the start, while textures and shaders are first made.</summary>
    public const int WarmupFrames = 60;

    readonly List<double> _tick = new(4096);
    readonly List<double> _cpu = new(4096);
    readonly List<double> _frame = new(4096);
    int _seen;
    long _drawBytes;

    public int AllocationFrames { get; private set; }

    /// <summary>Milliseconds from the process start to the end of the first drawn frame.</summary>
    public double FirstFrameMs { get; set; }

    public double BytesPerFrame => AllocationFrames == 0 ? 0 : (double)_drawBytes / AllocationFrames;

    /// <summary>The game's own frame (simulation and scripts), without drawing.</summary>
    public void AddTick(double ms)
    {
        if (_seen >= WarmupFrames) _tick.Add(ms);
    }

    /// <summary>Game tick plus drawing, before the buffer swap and pacing.</summary>
    public void AddCpu(double ms)
    {
        if (_seen >= WarmupFrames) _cpu.Add(ms);
    }

    /// <summary>The whole frame including swap and pacing.</summary>
    public void AddFrame(double ms)
    {
        if (_seen++ >= WarmupFrames) _frame.Add(ms);
    }

    /// <summary>Managed bytes allocated by drawing one frame.</summary>
    public void AddDrawAllocation(long bytes)
    {
        if (_seen < WarmupFrames) return;
        _drawBytes += bytes;
        AllocationFrames++;
    }

    public string Summary() =>
        $"first frame {FirstFrameMs:F0} ms after start; frames measured {_frame.Count} (after {WarmupFrames} warm-up): tick ms median {Percentile(_tick, 0.5):F2} p99 {Percentile(_tick, 0.99):F2}; tick+draw ms median {Percentile(_cpu, 0.5):F2} p99 {Percentile(_cpu, 0.99):F2}; " +
        $"whole frame ms median {Percentile(_frame, 0.5):F2} p99 {Percentile(_frame, 0.99):F2}";

    public static double Percentile(List<double> values, double q)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
