namespace Corvalune.Engine.Liquid;

/// <summary>
/// Runs the solver's loops on one thread or several. Work is cut into pieces that do not depend on
/// the thread count (stripes, fixed blocks of particles), so any number of workers gives bit-identical
/// results. The number of threads follows the work: a small liquid stays on the calling thread, where
/// waking workers would cost more than it saves. Beyond that, each step is timed, and a liquid whose
/// steps run slower with workers than without (a machine busy with other work) goes on without them,
/// trying the workers again now and then.
/// </summary>
internal sealed class LiquidWorkers
{
    /// <summary>Simulated particles that make one more thread worth waking.</summary>
    public const int ParticlesPerThread = 700;

    /// <summary>Particles per block of a per-particle loop.</summary>
    public const int BlockSize = 512;

    /// <summary>Every this many steps the mode that is not in use is timed again.</summary>
    const int ProbeEvery = 32;

    readonly Action<int> _even, _odd, _block;
    // Cost per particle of a step, alone and with workers, smoothed; 0 until measured.
    double _aloneCost, _sharedCost;
    long _started;
    int _steps, _stepParticles;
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
        _started = System.Diagnostics.Stopwatch.GetTimestamp();
        _stepParticles = particles;
        int cap = requested > 0 ? requested : Math.Max(1, Environment.ProcessorCount - 1);
        int wanted = Math.Min(cap, particles / ParticlesPerThread);
        Threads = 1;
        if (wanted <= 1 || !WorkersPayOff()) return;
        var pool = LiquidThreads.Instance;
        if (pool.Workers == 0 || !pool.TryAcquire()) return;
        _pool = pool;
        Threads = Math.Min(wanted, pool.Workers + 1);
    }

    /// <summary>Whether this step should use the workers: the cheaper mode so far, each mode timed at least now and then.</summary>
    bool WorkersPayOff()
    {
        _steps++;
        if (_sharedCost == 0.0) return true;
        if (_aloneCost == 0.0) return false;
        bool shared = _sharedCost <= _aloneCost;
        return _steps % ProbeEvery == 0 ? !shared : shared;
    }

    public void End()
    {
        bool shared = _pool != null;
        _pool?.Release();
        _pool = null;
        if (_stepParticles < 2 * ParticlesPerThread) return;
        double cost = System.Diagnostics.Stopwatch.GetElapsedTime(_started).TotalMilliseconds / _stepParticles;
        ref double smoothed = ref shared ? ref _sharedCost : ref _aloneCost;
        smoothed = smoothed == 0.0 ? cost : smoothed * 0.8 + cost * 0.2;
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

    /// <summary>
    /// Below this many particles a loop of a few operations per particle stays on the calling thread:
    /// handing it out costs more than it takes.
    /// </summary>
    public const int LightParallelCount = 32768;

    /// <summary>Like <see cref="Blocks"/>, for loops of a few operations per particle.</summary>
    public void LightBlocks(int count, Action<int, int> body)
    {
        if (count < LightParallelCount) body(0, count);
        else Blocks(count, body);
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
