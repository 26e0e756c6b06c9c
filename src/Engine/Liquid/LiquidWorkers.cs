namespace Corvalune.Engine.Liquid;

/// <summary>
/// Runs the solver's loops on one thread or several. Work is cut into pieces that do not depend on
/// the thread count (stripes, fixed blocks of particles), so any number of workers gives bit-identical
/// results. The number of threads follows the work: a small liquid stays on the calling thread, where
/// waking workers would cost more than it saves.
/// </summary>
internal sealed class LiquidWorkers
{
    /// <summary>Simulated particles that make one more thread worth waking.</summary>
    public const int ParticlesPerThread = 700;

    /// <summary>Particles per block of a per-particle loop.</summary>
    public const int BlockSize = 512;

    readonly Action<int> _even, _odd, _block;
    Action<int> _stripeBody = _ => { };
    Action<int, int> _blockBody = (_, _) => { };
    LiquidThreads? _pool;
    int _count;

    public LiquidWorkers()
    {
        _even = i => _stripeBody(2 * i);
        _odd = i => _stripeBody(2 * i + 1);
        _block = b => _blockBody(b * BlockSize, Math.Min(_count, (b + 1) * BlockSize));
    }

    /// <summary>Threads this step uses (the calling thread included); decided from the settings and the liquid's size.</summary>
    public int Threads { get; private set; } = 1;

    /// <summary>Takes the shared workers for one step, if the step is big enough to want them; pair with <see cref="End"/>.</summary>
    public void Begin(int requested, int particles)
    {
        int cap = requested > 0 ? requested : Math.Max(1, Environment.ProcessorCount - 1);
        int wanted = Math.Min(cap, particles / ParticlesPerThread);
        Threads = 1;
        if (wanted <= 1) return;
        var pool = LiquidThreads.Instance;
        if (pool.Workers == 0 || !pool.TryAcquire()) return;
        _pool = pool;
        Threads = Math.Min(wanted, pool.Workers + 1);
    }

    public void End()
    {
        _pool?.Release();
        _pool = null;
    }

    /// <summary>Every even stripe (at once), then every odd stripe.</summary>
    public void Coloured(int stripes, Action<int> body)
    {
        if (_pool == null)
        {
            for (int s = 0; s < stripes; s += 2) body(s);
            for (int s = 1; s < stripes; s += 2) body(s);
            return;
        }
        _stripeBody = body;
        _pool.Run((stripes + 1) / 2, Threads - 1, _even);
        _pool.Run(stripes / 2, Threads - 1, _odd);
    }

    /// <summary>Independent items, each run once, on as many threads as the step has.</summary>
    public void Each(int items, Action<int> body)
    {
        if (_pool == null)
        {
            for (int i = 0; i < items; i++) body(i);
            return;
        }
        _pool.Run(items, Threads - 1, body);
    }

    /// <summary>Per-particle work over [0, count) in blocks; the body gets a half-open range.</summary>
    public void Blocks(int count, Action<int, int> body)
    {
        if (_pool == null || count <= BlockSize)
        {
            body(0, count);
            return;
        }
        _blockBody = body;
        _count = count;
        _pool.Run((count + BlockSize - 1) / BlockSize, Threads - 1, _block);
    }
}
