namespace Corvalune.Engine.Liquid;

/// <summary>
/// Runs the solver's loops on one thread or several. Work is cut into pieces that do not depend on
/// the thread count (stripes, fixed blocks of particles), so any number of workers gives bit-identical
/// results. The number of threads follows the work: a small liquid stays on the calling thread, where
/// waking workers would cost more than it saves. Beyond that, each step is timed, and the liquid goes
/// on with the thread count (alone, 2, 4, 8 … all it wants) whose last few steps took least per
/// particle (their median), timing the others again now and then: on a machine busy with other work
/// fewer threads often beat all of them, and alone can beat any.
/// </summary>
internal sealed class LiquidWorkers
{
    /// <summary>Simulated particles that make one more thread worth waking.</summary>
    public const int ParticlesPerThread = 700;

    /// <summary>
    /// Left to choose, the liquid stays alone below this many particles: two or three threads gain
    /// too little there to pay for their hand-outs, and timing them costs more than it finds.
    /// </summary>
    public const int ChosenFrom = 4 * ParticlesPerThread;

    /// <summary>Particles per block of a per-particle loop.</summary>
    public const int BlockSize = 512;

    /// <summary>Every this many steps another thread count is timed again (the next fewer, then more, in turn).</summary>
    const int ProbeEvery = 16;

    /// <summary>
    /// Steps a probe lasts: with <see cref="Samples"/> 3 they outvote the choice's older figure, so a
    /// count timed when the code was still cold or the machine busy is seen afresh at its next probe.
    /// </summary>
    const int ProbeSteps = 2;

    /// <summary>Latest step costs kept per choice; their median is the choice's cost, so one slow step is not.</summary>
    const int Samples = 3;

    /// <summary>How much cheaper per particle a choice with more threads must be to win over one with fewer.</summary>
    const double MoreThreadsMargin = 0.1;

    /// <summary>Thread counts tried: 1, 2, 4, 8, then all the step wants.</summary>
    const int Choices = 5;

    /// <summary>Ints between two stripes' done marks, so the marks sit on different cache lines.</summary>
    const int DoneStride = 16;

    readonly Action<int> _stripe, _block;
    int[] _done = [];
    int _mark, _stripes;
    // Per choice: the latest costs per particle of a step, how many of them are kept, where the next
    // goes, and the thread count they were timed with.
    readonly double[] _samples = new double[Choices * Samples];
    readonly int[] _sampled = new int[Choices], _nextSample = new int[Choices], _sampledThreads = new int[Choices], _sampledAt = new int[Choices];
    long _started;
    int _steps, _stepParticles, _choice, _probe = -1, _probeLeft;
    Action<int> _stripeBody = _ => { };
    Action<int, int> _blockBody = (_, _) => { };
    LiquidThreads? _pool;
    int _count;

    public LiquidWorkers()
    {
        _stripe = RunStripe;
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
        var pool = LiquidThreads.Instance;
        int wanted = Math.Min(Math.Min(cap, particles / ParticlesPerThread), pool.Workers + 1);
        if (requested <= 0 && particles < ChosenFrom) wanted = 1;
        Threads = 1;
        _choice = 0;
        if (wanted <= 1) return;
        _steps++;
        _choice = Choose(wanted);
        int threads = ThreadsOf(_choice, wanted);
        if (threads <= 1 || !pool.TryAcquire(threads - 1)) { _choice = 0; return; }
        _pool = pool;
        Threads = threads;
    }

    static int ThreadsOf(int choice, int wanted) => choice == Choices - 1 ? wanted : Math.Min(1 << choice, wanted);

    /// <summary>
    /// Each thread count until it has its samples, most threads first, in turn; then the cheapest, and
    /// every <see cref="ProbeEvery"/> steps another for <see cref="ProbeSteps"/> steps, in turn the next
    /// fewer threads and the count with more that was timed longest ago: a probe downwards never costs
    /// much more than the best, and a machine growing busier walks the count down step by step, to the
    /// calling thread alone if need be.
    /// </summary>
    int Choose(int wanted)
    {
        Span<int> valid = stackalloc int[Choices];
        int n = 0, best = -1;
        for (int c = 0; c < Choices; c++)
        {
            // A choice that comes to the same count as a larger one (8 when 6 are wanted) is that one.
            if (c < Choices - 1 && ThreadsOf(c, wanted) >= wanted) continue;
            // Costs timed with another count (all the step wanted, before the liquid grew) are not this one's.
            if (_sampledThreads[c] != ThreadsOf(c, wanted)) _sampled[c] = 0;
            valid[n++] = c;
        }
        if (_probeLeft > 0)
        {
            _probeLeft--;
            if (valid[..n].Contains(_probe)) return _probe;
            _probeLeft = 0;
        }
        int least = n - 1;
        for (int i = n - 1; i >= 0; i--)
            if (_sampled[valid[i]] < _sampled[valid[least]]) least = i;
        if (_sampled[valid[least]] < Samples) return valid[least];
        // More threads must be clearly cheaper to be chosen: a near tie is noise, and fewer threads
        // leave the machine's other work its cores.
        for (int i = 0; i < n; i++)
            if (best < 0 || Cost(valid[i]) < Cost(valid[best]) * (1.0 - MoreThreadsMargin)) best = i;
        if (_steps % ProbeEvery != 0 || n == 1) return valid[best];
        int probe = best > 0 ? best - 1 : best + 1;
        if (_steps / ProbeEvery % 2 == 1 && best < n - 1)
        {
            // Upwards the one timed longest ago: a count that lost once in a busy moment is not left
            // out for good because the ones between it and the best stay behind.
            probe = best + 1;
            for (int i = best + 2; i < n; i++)
                if (_sampledAt[valid[i]] < _sampledAt[valid[probe]]) probe = i;
        }
        _probe = valid[probe];
        _probeLeft = ProbeSteps - 1;
        return _probe;
    }

    /// <summary>The median of a choice's kept costs.</summary>
    double Cost(int choice)
    {
        double a = _samples[choice * Samples], b = _samples[choice * Samples + 1], c = _samples[choice * Samples + 2];
        return Math.Max(Math.Min(a, b), Math.Min(Math.Max(a, b), c));
    }

    public void End()
    {
        _pool?.Release();
        _pool = null;
        if (_stepParticles < 2 * ParticlesPerThread) return;
        double cost = System.Diagnostics.Stopwatch.GetElapsedTime(_started).TotalMilliseconds / _stepParticles;
        int c = _choice;
        _sampledThreads[c] = Threads;
        _sampledAt[c] = _steps;
        if (_sampled[c] == 0) _nextSample[c] = 0;
        _samples[c * Samples + _nextSample[c]] = cost;
        _nextSample[c] = (_nextSample[c] + 1) % Samples;
        if (_sampled[c] < Samples) _sampled[c]++;
    }

    /// <summary>
    /// Every even stripe, then every odd stripe, as if in two rounds. An odd stripe shares particles
    /// only with the even stripes on either side, so it starts as soon as those two are done instead
    /// of waiting for every even one: one hand-out per loop, and no thread idles at a barrier.
    /// </summary>
    public void Coloured(int stripes, Action<int> body)
    {
        if (_pool == null)
        {
            for (int s = 0; s < stripes; s += 2) body(s);
            for (int s = 1; s < stripes; s += 2) body(s);
            return;
        }
        _stripeBody = body;
        _stripes = stripes;
        if (_done.Length < stripes * DoneStride) _done = new int[Math.Max(stripes, 64) * 2 * DoneStride];
        // A fresh mark per loop, so the marks never need clearing; 0 is never a mark.
        _mark = _mark == int.MaxValue ? 1 : _mark + 1;
        _pool.Run(stripes, Threads - 1, _stripe);
    }

    /// <summary>
    /// Item i of a coloured loop: the even stripes come first in the hand-out, so by the time an odd
    /// stripe is claimed both its neighbours are claimed, and running; waiting on them cannot deadlock.
    /// </summary>
    void RunStripe(int item)
    {
        int evens = (_stripes + 1) / 2, mark = _mark;
        if (item < evens)
        {
            int s = 2 * item;
            try
            {
                _stripeBody(s);
            }
            finally
            {
                Volatile.Write(ref _done[s * DoneStride], mark);
            }
            return;
        }
        int odd = 2 * (item - evens) + 1;
        WaitFor(odd - 1, mark);
        if (odd + 1 < _stripes) WaitFor(odd + 1, mark);
        _stripeBody(odd);
    }

    void WaitFor(int stripe, int mark)
    {
        ref int done = ref _done[stripe * DoneStride];
        if (Volatile.Read(ref done) == mark) return;
        var spin = new SpinWait();
        while (Volatile.Read(ref done) != mark) spin.SpinOnce(-1);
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
    public const int LightParallelCount = 4096;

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
