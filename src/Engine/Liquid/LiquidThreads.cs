using System.Runtime.InteropServices;

namespace Corvalune.Engine.Liquid;

/// <summary>
/// Worker threads shared by every liquid of the process, started once, spinning between the loops of
/// the step that holds them and parked between steps, so a parallel loop costs a few microseconds
/// instead of tasks and allocates nothing. Items are claimed one by one
/// from a ticket; which thread runs an item never changes what it computes, so results do not depend
/// on it. The caller works too and waits only for items that were claimed, never for a worker that
/// was slow to wake, so a busy machine costs at most the parallelism. One liquid uses the threads at
/// a time; a liquid that finds them taken runs its loops on its own thread, with the same result.
/// </summary>
internal sealed class LiquidThreads
{
    /// <summary>
    /// Spins (of about a microsecond) before a parked worker sleeps: a step's loops follow each other
    /// within microseconds, but longer spinning steals the core from threads that have work.
    /// </summary>
    const int SpinsBeforeSleep = 50;

    /// <summary>Spins between yields of a held worker.</summary>
    const int YieldEvery = 64;

    /// <summary>Ints between two workers' sleep marks, so each sits on a cache line of its own.</summary>
    const int MarkStride = 16;

    // Ticket: loop number (16 bits) | item count (24 bits) | next item (24 bits), claimed atomically,
    // so a late claim can never be mistaken for an item of a newer loop.
    const int IndexBits = 24;
    const long IndexMask = (1L << IndexBits) - 1;
    public const int MaxItems = (1 << IndexBits) - 1;

    // 1 + the worker's index on a worker thread, 0 on any other.
    [ThreadStatic] static int t_thread;

    /// <summary>
    /// Every value <see cref="CurrentThread"/> can take is below this: the caller and one worker for
    /// every core but one. Per-thread scratch is sized by it.
    /// </summary>
    public static readonly int ThreadSlots = Math.Max(1, Environment.ProcessorCount);

    static readonly Lazy<LiquidThreads> Shared = new(() => new LiquidThreads(ThreadSlots - 1));

    public static LiquidThreads Instance => Shared.Value;

    readonly Thread[] _threads;
    // Per worker: what it sleeps on, and whether it does (1) or may be about to.
    readonly object[] _gates;
    readonly int[] _asleep;
    Counters _c;
    Action<int> _body = _ => { };
    Exception? _failure;
    int _owner;

    LiquidThreads(int workers)
    {
        _threads = new Thread[workers];
        _gates = new object[workers];
        _asleep = new int[Math.Max(1, workers) * MarkStride];
        for (int i = 0; i < workers; i++) _gates[i] = new object();
        for (int i = 0; i < workers; i++)
        {
            int index = i;
            _threads[i] = new Thread(() => Work(index)) { IsBackground = true, Name = "Liquid worker " + (i + 1) };
            _threads[i].Start();
        }
    }

    /// <summary>Which thread this is: 0 for the caller (any thread not a worker), 1 + its index for a worker.</summary>
    public static int CurrentThread => t_thread;

    /// <summary>Threads besides the caller.</summary>
    public int Workers => _threads.Length;

    /// <summary>Takes the threads for one liquid's step; false when another liquid holds them.</summary>
    public bool TryAcquire() => Interlocked.CompareExchange(ref _owner, 1, 0) == 0;

    /// <summary>
    /// Takes the threads and keeps <paramref name="helpers"/> of them spinning until <see cref="Release"/>:
    /// a step's loops come within microseconds of each other, and waking a sleeping thread for each costs
    /// more than many of them take. Sleepers are woken now, while the caller still has serial work.
    /// </summary>
    public bool TryAcquire(int helpers)
    {
        if (!TryAcquire()) return false;
        int held = Math.Min(helpers, _threads.Length);
        // A full fence, so a worker going to sleep either sees the count or is seen asleep.
        Interlocked.Exchange(ref _c.Held, held);
        Wake(0, held);
        return true;
    }

    /// <summary>
    /// Wakes workers <paramref name="index"/> and below it in a binary tree, up to <paramref name="limit"/>:
    /// a worker woken wakes the two below it, so the caller pays for one or two wakes instead of
    /// every one, and the last worker is up after a few wake-ups in turn rather than a dozen.
    /// </summary>
    void Wake(int index, int limit)
    {
        if (index >= limit) return;
        if (Volatile.Read(ref _asleep[index * MarkStride]) != 0)
        {
            lock (_gates[index]) Monitor.Pulse(_gates[index]);
            return;
        }
        Wake(2 * index + 1, limit);
        Wake(2 * index + 2, limit);
    }

    public void Release()
    {
        Volatile.Write(ref _c.Held, 0);
        Volatile.Write(ref _owner, 0);
    }

    /// <summary>Runs body(0..items-1) on the caller and up to <paramref name="helpers"/> workers; returns when all are done.</summary>
    public void Run(int items, int helpers, Action<int> body)
    {
        helpers = Math.Min(Math.Min(helpers, _threads.Length), items - 1);
        if (helpers <= 0 || items > MaxItems)
        {
            for (int i = 0; i < items; i++) body(i);
            return;
        }
        _body = body;
        _failure = null;
        Volatile.Write(ref _c.Completed, 0);
        Volatile.Write(ref _c.Helpers, helpers);
        int loop = (Volatile.Read(ref _c.Loop) + 1) & 0xFFFF;
        Volatile.Write(ref _c.Ticket, ((long)loop << (2 * IndexBits)) | ((long)items << IndexBits));
        Interlocked.Exchange(ref _c.Loop, loop);
        // The held workers are awake already; waking the others for every loop would have each of
        // them wake and go back to sleep, which cost more than a small loop takes.
        if (helpers > Volatile.Read(ref _c.Held)) Wake(0, helpers);
        Drain();
        // Each item is counted once, so the count ends at exactly the items.
        AwaitValue(ref _c.Completed, items);
        if (_failure != null) throw new AggregateException("A liquid worker failed", _failure);
    }

    /// <summary>
    /// Waits until <paramref name="value"/> is <paramref name="target"/>: polled closely at first, as
    /// the others are most often microseconds from done and a backing-off spin oversleeps that many times
    /// over; then backing off, so a thread descheduled on a busy machine gets its core.
    /// </summary>
    public static void AwaitValue(ref int value, int target)
    {
        for (int i = 0; i < ClosePolls; i++)
        {
            if (Volatile.Read(ref value) == target) return;
            Thread.SpinWait(1);
        }
        var spin = new SpinWait();
        while (Volatile.Read(ref value) != target) spin.SpinOnce(-1);
    }

    /// <summary>Close polls before a wait backs off: about a tenth of a millisecond.</summary>
    const int ClosePolls = 2000;

    void Drain()
    {
        while (true)
        {
            long ticket = Interlocked.Increment(ref _c.Ticket) - 1;
            int index = (int)(ticket & IndexMask), items = (int)((ticket >> IndexBits) & IndexMask);
            if (index >= items) return;
            try
            {
                _body(index);
            }
            catch (Exception ex)
            {
                _failure = ex;
            }
            Interlocked.Increment(ref _c.Completed);
        }
    }

    void Work(int index)
    {
        t_thread = index + 1;
        int seen = 0, idle = 0;
        while (true)
        {
            int loop = Volatile.Read(ref _c.Loop);
            if (loop != seen)
            {
                seen = loop;
                if (index < Volatile.Read(ref _c.Helpers))
                {
                    Drain();
                    idle = 0;
                    continue;
                }
            }
            if (index < Volatile.Read(ref _c.Held))
            {
                Thread.SpinWait(10);
                // Held, it keeps its core between loops, yet gives way to other threads now and then.
                if (++idle % YieldEvery == 0) Thread.Yield();
                continue;
            }
            // Not held: a loop that does not want it leaves its spinning time running down.
            if (idle++ < SpinsBeforeSleep)
            {
                Thread.SpinWait(10);
                continue;
            }
            ref int asleep = ref _asleep[index * MarkStride];
            var gate = _gates[index];
            lock (gate)
            {
                Interlocked.Exchange(ref asleep, 1);
                while (index >= Volatile.Read(ref _c.Held) && !Wanted(index, seen)) Monitor.Wait(gate);
                Volatile.Write(ref asleep, 0);
            }
            int limit = Math.Max(Volatile.Read(ref _c.Held), Volatile.Read(ref _c.Helpers));
            Wake(2 * index + 1, limit);
            Wake(2 * index + 2, limit);
            idle = 0;
        }
    }

    /// <summary>A loop newer than <paramref name="seen"/> asks for this worker.</summary>
    bool Wanted(int index, int seen) => Volatile.Read(ref _c.Loop) != seen && index < Volatile.Read(ref _c.Helpers);

    /// <summary>
    /// The shared counters, each written by different threads at different times on a cache line of
    /// its own: every claim and every finished item would otherwise pull the line the parked workers
    /// are watching away from all of them.
    /// </summary>
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    struct Counters
    {
        [FieldOffset(64)] public long Ticket;
        [FieldOffset(128)] public int Completed;
        [FieldOffset(192)] public int Loop;
        // Workers below this index spin instead of sleeping between loops (the step holding the threads).
        [FieldOffset(196)] public int Held;
        [FieldOffset(200)] public int Helpers;
    }
}
