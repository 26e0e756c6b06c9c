namespace Corvalune.Desktop.Liquid;

/// <summary>
/// Threads that share one frame's field work: items are claimed from a counter, the calling thread
/// takes them too and waits for the last. The helpers sleep between frames. Each item writes only
/// its own rows, so the field is the same whichever thread takes an item.
/// </summary>
public sealed class FieldWorkers : IDisposable
{
    readonly Thread[] _threads;
    readonly SemaphoreSlim _wake = new(0);
    Action<int>? _work;
    int _items, _done, _run;
    // The run's number in the high half, the next item in the low half: a helper still leaving the
    // previous run cannot claim an item of the next one.
    long _claims;
    volatile bool _stopping;

    public FieldWorkers(int helpers)
    {
        _threads = new Thread[Math.Max(0, helpers)];
        for (int i = 0; i < _threads.Length; i++)
        {
            _threads[i] = new Thread(Loop) { IsBackground = true, Name = $"Field worker {i + 1}" };
            _threads[i].Start();
        }
    }

    /// <summary>One fewer than the cores, at most seven: a field is a few milliseconds of one core's work.</summary>
    public static FieldWorkers ForThisMachine() => new(Math.Clamp(Environment.ProcessorCount - 1, 0, 7));

    /// <summary>Runs <paramref name="work"/> for every item in [0, <paramref name="items"/>) and returns when all are done.</summary>
    public void Run(int items, Action<int> work)
    {
        Start(items, work, items - 1);
        Wait();
    }

    /// <summary>
    /// Hands the items to the helpers and returns at once, so the calling thread can do other work;
    /// <see cref="Wait"/> takes what is left and returns when all are done.
    /// </summary>
    public void Start(int items, Action<int> work) => Start(items, work, items);

    void Start(int items, Action<int> work, int wanted)
    {
        // A run left unwaited (a frame whose drawing failed halfway) is finished first.
        if (_work != null) Wait();
        // The claims are closed to the new run's number first: a helper that read the last run's
        // claims, then this run's work and count, could otherwise claim an item of this run with a
        // claim of the last one, which the reset below would then hand out again.
        long run = (long)++_run << 32;
        Interlocked.Exchange(ref _claims, run | int.MaxValue);
        _work = work;
        _items = Math.Max(0, items);
        Volatile.Write(ref _done, 0);
        Interlocked.Exchange(ref _claims, run);
        int helpers = Math.Min(_threads.Length, wanted);
        if (helpers > 0) _wake.Release(helpers);
    }

    public void Wait()
    {
        Drain();
        var spin = new SpinWait();
        while (Volatile.Read(ref _done) < _items) spin.SpinOnce(sleep1Threshold: -1);
        _work = null;
    }

    void Drain()
    {
        long claims = Volatile.Read(ref _claims);
        long run = claims >> 32;
        int items = _items;
        var work = _work;
        while (true)
        {
            if (claims >> 32 != run || (int)claims >= items || work == null) return;
            long seen = Interlocked.CompareExchange(ref _claims, claims + 1, claims);
            if (seen != claims)
            {
                claims = seen;
                continue;
            }
            work((int)claims);
            Interlocked.Increment(ref _done);
            claims = Volatile.Read(ref _claims);
        }
    }

    void Loop()
    {
        while (true)
        {
            _wake.Wait();
            if (_stopping) return;
            Drain();
        }
    }

    public void Dispose()
    {
        _stopping = true;
        if (_threads.Length > 0) _wake.Release(_threads.Length);
        foreach (var thread in _threads) thread.Join();
        _wake.Dispose();
    }
}
