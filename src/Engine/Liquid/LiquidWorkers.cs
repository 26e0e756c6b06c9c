namespace Corvalune.Engine.Liquid;

/// <summary>
/// Runs the solver's loops on one thread or several. Work is cut into pieces that do not depend on
/// the thread count (stripes, fixed blocks of particles), so any number of workers gives bit-identical
/// results; small liquids stay on the calling thread, where starting workers would cost more than it saves.
/// </summary>
internal sealed class LiquidWorkers
{
    /// <summary>Fewer simulated particles than this run on the calling thread.</summary>
    public const int ParallelFrom = 1024;

    /// <summary>Particles per block of a per-particle loop.</summary>
    public const int BlockSize = 512;

    readonly ParallelOptions _options = new();
    readonly Action<int> _even, _odd, _block;
    Action<int> _stripeBody = _ => { };
    Action<int, int> _blockBody = (_, _) => { };
    int _count;
    bool _parallel;

    public LiquidWorkers()
    {
        _even = i => _stripeBody(2 * i);
        _odd = i => _stripeBody(2 * i + 1);
        _block = b => _blockBody(b * BlockSize, Math.Min(_count, (b + 1) * BlockSize));
    }

    /// <summary>Threads one step may use (the calling thread included); decided from the settings and the liquid's size.</summary>
    public int Threads { get; private set; } = 1;

    public void Begin(int requested, int particles)
    {
        int threads = requested > 0 ? requested : Math.Max(1, Environment.ProcessorCount - 1);
        _parallel = threads > 1 && particles >= ParallelFrom;
        Threads = _parallel ? threads : 1;
        _options.MaxDegreeOfParallelism = Threads;
    }

    /// <summary>Every even stripe (at once), then every odd stripe.</summary>
    public void Coloured(int stripes, Action<int> body)
    {
        if (!_parallel)
        {
            for (int s = 0; s < stripes; s += 2) body(s);
            for (int s = 1; s < stripes; s += 2) body(s);
            return;
        }
        _stripeBody = body;
        Parallel.For(0, (stripes + 1) / 2, _options, _even);
        Parallel.For(0, stripes / 2, _options, _odd);
    }

    /// <summary>Per-particle work over [0, count) in blocks; the body gets a half-open range.</summary>
    public void Blocks(int count, Action<int, int> body)
    {
        if (!_parallel || count <= BlockSize)
        {
            body(0, count);
            return;
        }
        _blockBody = body;
        _count = count;
        Parallel.For(0, (count + BlockSize - 1) / BlockSize, _options, _block);
    }
}
