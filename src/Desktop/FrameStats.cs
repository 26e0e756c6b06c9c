namespace Corvalune.Desktop;

/// <summary>Frame times and drawing allocations of a run, for the --stats summary.</summary>
public sealed class FrameStats
{
    /// <summary>Frames left out at the start, while textures and shaders are first made.</summary>
    public const int WarmupFrames = 60;

    /// <summary>Frame from which the settled figures are counted: a level's first load and its first pours are over by then.</summary>
    public const int SettledFrom = 200;

    /// <summary>Slowest frames listed by number.</summary>
    const int SlowestListed = 5;

    readonly List<double> _tick = new(4096);
    readonly List<double> _cpu = new(4096);
    readonly List<double> _frame = new(4096);
    long _drawBytes;

    public int AllocationFrames { get; private set; }

    /// <summary>Milliseconds from the process start to the end of the first drawn frame.</summary>
    public double FirstFrameMs { get; set; }

    public double BytesPerFrame => AllocationFrames == 0 ? 0 : (double)_drawBytes / AllocationFrames;

    /// <summary>The game's own frame (simulation and scripts), without drawing.</summary>
    public void AddTick(double ms) => _tick.Add(ms);

    /// <summary>Game tick plus drawing, before the buffer swap and pacing.</summary>
    public void AddCpu(double ms) => _cpu.Add(ms);

    /// <summary>The whole frame including swap and pacing.</summary>
    public void AddFrame(double ms) => _frame.Add(ms);

    /// <summary>Managed bytes allocated by drawing one frame.</summary>
    public void AddDrawAllocation(long bytes)
    {
        // Called after the frame's tick: frame number _tick.Count - 1.
        if (_tick.Count <= WarmupFrames) return;
        _drawBytes += bytes;
        AllocationFrames++;
    }

    public string Summary()
    {
        int measured = Math.Max(0, _frame.Count - WarmupFrames);
        return $"first frame {FirstFrameMs:F0} ms after start; frames measured {measured} (after {WarmupFrames} warm-up): {Part(WarmupFrames)}\n" +
            $"whole run ({_frame.Count} frames): {Part(0)}\n" +
            $"from frame {SettledFrom} ({Math.Max(0, _frame.Count - SettledFrom)} frames): {Part(SettledFrom)}\n" +
            $"slowest whole frames: {string.Join(", ", Slowest(_frame, SlowestListed).Select(f => $"#{f.Frame} {f.Ms:F1} ms (tick {_tick[f.Frame]:F1})"))}";
    }

    string Part(int from) =>
        $"tick ms median {Percentile(From(_tick, from), 0.5):F2} p99 {Percentile(From(_tick, from), 0.99):F2}; " +
        $"tick+draw ms median {Percentile(From(_cpu, from), 0.5):F2} p99 {Percentile(From(_cpu, from), 0.99):F2}; " +
        $"whole frame ms median {Percentile(From(_frame, from), 0.5):F2} p99 {Percentile(From(_frame, from), 0.99):F2}";

    static List<double> From(List<double> values, int from) => from >= values.Count ? [] : values.GetRange(from, values.Count - from);

    /// <summary>The <paramref name="count"/> largest values with their frame numbers (from 0), largest first.</summary>
    public static IEnumerable<(int Frame, double Ms)> Slowest(List<double> values, int count) =>
        values.Select((ms, frame) => (Frame: frame, Ms: ms)).OrderByDescending(f => f.Ms).Take(count);

    public static double Percentile(List<double> values, double q)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
