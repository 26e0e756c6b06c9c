namespace Corvalune.Engine.Liquid;

/// <summary>
/// Runs the solver's loops on one thread or several. Stripes do not depend on the thread count, and
/// per-particle loops work each particle alone wherever their pieces are cut, so any number of
/// workers gives bit-identical results. In every loop each thread first takes its own run of the
/// items, the same run every loop, so the data it works on is still in its core's cache; then any
/// item left unclaimed.
/// The number of threads follows the work: a small liquid stays on the calling thread, where
/// waking workers would cost more than it saves. Beyond that, each step is timed, and the liquid goes
/// on with the thread count whose last steps were cheapest (<see cref="ThreadCountChooser"/>): on a
/// machine busy with other work fewer threads often beat all of them, and alone can beat any.
/// </summary>
internal sealed class LiquidWorkers
{
    /// <summary>
    /// Simulated particles that make one more thread worth waking: at 5,000 eight threads hold about two
    /// of the stripes each, where seven left some with three.
    /// </summary>
    public const int ParticlesPerThread = 600;

    /// <summary>
    /// Left to choose, the liquid stays alone below this many particles: two or three threads gain
    /// too little there to pay for their hand-outs, and timing them costs more than it finds.
    /// </summary>
    public const int ChosenFrom = 4 * ParticlesPerThread;

    /// <summary>
    /// Particles per block of a per-particle loop: small enough that a thread whose run holds more of
    /// the slow particles (those near walls, in the collision and the touches) is relieved by the others.
    /// </summary>
    public const int BlockSize = 256;

    /// <summary>Ints between two stripes' done marks, so the marks sit on different cache lines.</summary>
    const int DoneStride = 16;

    readonly Action<int> _stripeShare, _eachShare, _pieceShare;
    // Per thread: the first particle of its own run in a loop of pieces, and its first piece; per piece: its first particle.
    int[] _runStart = [], _runPiece = [], _pieceStart = [];
    // Per stripe: the mark of the last loop that finished it; per stripe or block: of the last that claimed it.
    int[] _done = [], _claimed = [];
    int _mark, _items;
    readonly ThreadCountChooser _chooser = new();
    long _started;
    int _stepParticles;
    Action<int> _stripeBody = _ => { };
    Action<int>? _settled;
    Action<int, int> _blockBody = (_, _) => { };
    LiquidThreads? _pool;

    public LiquidWorkers()
    {
        _stripeShare = StripeShare;
        _eachShare = EachShare;
        _pieceShare = PieceShare;
    }

    /// <summary>Threads this step uses (the calling thread included); decided from the settings and the liquid's size.</summary>
    public int Threads { get; private set; } = 1;

    /// <summary>
    /// Takes the shared workers for one step, if the step is big enough to want them; pair with <see cref="End"/>.
    /// <paramref name="mayProbe"/> false (a step catching up on a late frame) keeps the step on the count that has been cheapest.
    /// </summary>
    public void Begin(int requested, int particles, bool mayProbe = true)
    {
        _started = System.Diagnostics.Stopwatch.GetTimestamp();
        _stepParticles = particles;
        int cap = requested > 0 ? requested : Math.Max(1, Environment.ProcessorCount - 1);
        var pool = LiquidThreads.Instance;
        int wanted = Math.Min(Math.Min(cap, particles / ParticlesPerThread), pool.Workers + 1);
        if (requested <= 0 && particles < ChosenFrom) wanted = 1;
        Threads = 1;
        if (wanted <= 1) return;
        int threads = _chooser.Choose(wanted, mayProbe);
        if (threads <= 1 || !pool.TryAcquire(threads - 1)) return;
        _pool = pool;
        Threads = threads;
    }

    public void End()
    {
        _pool?.Release();
        _pool = null;
        if (_stepParticles < 2 * ParticlesPerThread) return;
        _chooser.Record(Threads, System.Diagnostics.Stopwatch.GetElapsedTime(_started).TotalMilliseconds / _stepParticles);
    }

    /// <summary>
    /// Every even stripe, then every odd stripe, as if in two rounds. An odd stripe shares particles
    /// only with the even stripes on either side, so it starts as soon as those two are done instead
    /// of waiting for every even one: one hand-out per loop, and no thread idles at a barrier.
    /// A stripe's particles are written by its own body and the one before it only, so
    /// <paramref name="settled"/>, if given, runs for each stripe once both are done and no other body
    /// reads them any more: for stripe 0 after its own body, for an odd stripe and the even one after it
    /// at the end of the odd one's. Per-particle work that waits for a loop's sums needs no loop of its own.
    /// </summary>
    public void Coloured(int stripes, Action<int> body, Action<int>? settled = null)
    {
        if (_pool == null)
        {
            for (int s = 0; s < stripes; s += 2)
            {
                body(s);
                if (s == 0) settled?.Invoke(0);
            }
            for (int s = 1; s < stripes; s += 2)
            {
                body(s);
                Settle(settled, s, stripes);
            }
            return;
        }
        _stripeBody = body;
        _settled = settled;
        _items = stripes;
        if (_done.Length < stripes * DoneStride) _done = new int[Math.Max(stripes, 64) * 2 * DoneStride];
        NextMark(stripes);
        _pool.Run(Threads, Threads - 1, _stripeShare);
    }

    /// <summary>After odd stripe <paramref name="s"/>: it and the even stripe after it are settled.</summary>
    static void Settle(Action<int>? settled, int s, int stripes)
    {
        if (settled == null) return;
        settled(s);
        if (s + 1 < stripes) settled(s + 1);
    }

    /// <summary>A fresh mark per loop, so the claims and done marks never need clearing; 0 is never a mark.</summary>
    void NextMark(int items)
    {
        if (_claimed.Length < items) _claimed = new int[Math.Max(items, 64) * 2];
        _mark = _mark == int.MaxValue ? 1 : _mark + 1;
    }

    /// <summary>Run i of <paramref name="runs"/> equal runs of <paramref name="items"/>: [from, to).</summary>
    static (int From, int To) RunOf(int i, int runs, int items) => ((int)((long)items * i / runs), (int)((long)items * (i + 1) / runs));

    /// <summary>
    /// One thread's share of a coloured loop: first the even, then the odd stripes of its own run
    /// (the same run from loop to loop, so the stripe's particles and pairs are still in its core's
    /// cache), then any stripe no one has claimed yet, so a thread that is late or slow holds no one up.
    /// </summary>
    void StripeShare(int _)
    {
        var (from, to) = RunOf(LiquidThreads.CurrentThread % Threads, Threads, _items);
        for (int s = from + (from & 1); s < to; s += 2) TryStripe(s);
        for (int s = from + 1 - (from & 1); s < to; s += 2) TryStripe(s);
        for (int s = 0; s < _items; s += 2) TryStripe(s);
        for (int s = 1; s < _items; s += 2) TryStripe(s);
    }

    /// <summary>Claims item <paramref name="item"/> of this loop for the calling thread; false when another has it.</summary>
    bool Claim(int item)
    {
        ref int claim = ref _claimed[item];
        int seen = Volatile.Read(ref claim);
        return seen != _mark && Interlocked.CompareExchange(ref claim, _mark, seen) == seen;
    }

    void TryStripe(int s)
    {
        if (!Claim(s)) return;
        if ((s & 1) == 0)
        {
            RunEven(s);
            return;
        }
        AwaitEven(s - 1);
        if (s + 1 < _items) AwaitEven(s + 1);
        _stripeBody(s);
        Settle(_settled, s, _items);
    }

    void RunEven(int s)
    {
        try
        {
            _stripeBody(s);
            if (s == 0) _settled?.Invoke(0);
        }
        finally
        {
            Volatile.Write(ref _done[s * DoneStride], _mark);
        }
    }

    /// <summary>
    /// An even stripe an odd one needs done: run here if no one has claimed it yet, else waited for.
    /// Even stripes wait for nothing, so whoever claimed it finishes it: the wait cannot deadlock.
    /// </summary>
    void AwaitEven(int s)
    {
        if (Claim(s))
        {
            RunEven(s);
            return;
        }
        ref int done = ref _done[s * DoneStride];
        if (Volatile.Read(ref done) == _mark) return;
        LiquidThreads.AwaitValue(ref done, _mark);
    }

    /// <summary>Independent items, each run once, on as many threads as the step has.</summary>
    public void Each(int items, Action<int> body)
    {
        if (_pool == null || items <= 1)
        {
            for (int i = 0; i < items; i++) body(i);
            return;
        }
        _stripeBody = body;
        _items = items;
        NextMark(items);
        _pool.Run(Threads, Threads - 1, _eachShare);
    }

    /// <summary>One thread's share of independent items: its own run (for stripes, the run it takes in a coloured loop), then any left.</summary>
    void EachShare(int _)
    {
        var (from, to) = RunOf(LiquidThreads.CurrentThread % Threads, Threads, _items);
        for (int i = from; i < to; i++) TryItem(i);
        for (int i = 0; i < _items; i++) TryItem(i);
    }

    void TryItem(int i)
    {
        if (Claim(i)) _stripeBody(i);
    }

    /// <summary>
    /// Per-particle work over the sorted particles, cut where the stripes are: each thread's own run is
    /// the particles of its own run of stripes, still in its core's cache from the stripe loop before,
    /// in pieces of at most <see cref="BlockSize"/> so the others can take over a late thread's part.
    /// <paramref name="stripeStart"/>[<paramref name="stripes"/>] is the count.
    /// </summary>
    public void SortedBlocks(int[] stripeStart, int stripes, Action<int, int> body)
    {
        int count = stripes > 0 ? stripeStart[stripes] : 0;
        if (_pool == null || count <= BlockSize)
        {
            body(0, count);
            return;
        }
        if (_runStart.Length < Threads + 1) _runStart = new int[Threads + 1];
        for (int t = 0; t <= Threads; t++) _runStart[t] = stripeStart[RunOf(t, Threads, stripes).From];
        Pieces(count, body);
    }

    /// <summary>
    /// Per-particle work over [0, count); the body gets a half-open range. Each thread's own run is an
    /// equal share of the particles (for a loop that leads up to a stripe loop, about the particles its
    /// own run of stripes will hold), so no thread is left with a block more than the others.
    /// </summary>
    public void Blocks(int count, Action<int, int> body)
    {
        if (_pool == null || count <= BlockSize)
        {
            body(0, count);
            return;
        }
        if (_runStart.Length < Threads + 1) _runStart = new int[Threads + 1];
        for (int t = 0; t <= Threads; t++) _runStart[t] = RunOf(t, Threads, count).From;
        Pieces(count, body);
    }

    /// <summary>Cuts each thread's run [_runStart[t], _runStart[t + 1]) into pieces of at most <see cref="BlockSize"/> and hands them out.</summary>
    void Pieces(int count, Action<int, int> body)
    {
        int threads = Threads, pieces = 0;
        if (_runPiece.Length < threads + 1) _runPiece = new int[threads + 1];
        for (int t = 0; t < threads; t++)
        {
            int from = _runStart[t], to = _runStart[t + 1];
            int n = (to - from + BlockSize - 1) / BlockSize;
            if (_pieceStart.Length < pieces + n + 1) Array.Resize(ref _pieceStart, Math.Max(64, 2 * (pieces + n + 1)));
            _runPiece[t] = pieces;
            for (int i = 0; i < n; i++) _pieceStart[pieces++] = from + (int)((long)(to - from) * i / n);
        }
        _runPiece[threads] = pieces;
        _pieceStart[pieces] = count;
        _blockBody = body;
        _items = pieces;
        NextMark(pieces);
        _pool!.Run(threads, threads - 1, _pieceShare);
    }

    void PieceShare(int _)
    {
        int t = LiquidThreads.CurrentThread % Threads;
        for (int i = _runPiece[t], end = _runPiece[t + 1]; i < end; i++) TryPiece(i);
        for (int i = 0; i < _items; i++) TryPiece(i);
    }

    void TryPiece(int i)
    {
        if (Claim(i)) _blockBody(_pieceStart[i], _pieceStart[i + 1]);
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
}
