using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Corvalune.DevTools;

/// <summary>
/// Runs jobs in parallel, each in a game of its own: a fresh load context (its own statics) on a
/// thread of its own, unloaded afterwards, so a job's result depends on its request alone and not
/// on which jobs ran before or beside it. A job that throws is reported with its exception; one that
/// reports no progress for <see cref="IdleLimit"/> is reported as hung and its thread abandoned.
/// Outcomes come back in the order of the jobs.
/// </summary>
public sealed class IsolatedGames
{
    /// <summary>Overrides the worker count (a whole number of 1 or more).</summary>
    public const string WorkersVariable = "CORVALUNE_LEVEL_WORKERS";

    /// <summary>At most this many games at once by default: each holds a few hundred MB at its peak.</summary>
    public const int MaxDefaultWorkers = 8;

    /// <summary>Stack of a job's thread, as large as a main thread's.</summary>
    const int StackBytes = 8 * 1024 * 1024;

    /// <summary>One fewer than the processors (the caller and the liquid's helpers get a core), at most <see cref="MaxDefaultWorkers"/>, or the variable's value.</summary>
    public static int DefaultWorkers
    {
        get
        {
            var text = Environment.GetEnvironmentVariable(WorkersVariable);
            if (!string.IsNullOrEmpty(text))
                return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
                    ? n
                    : throw new InvalidOperationException($"{WorkersVariable}='{text}' is not a whole number of 1 or more");
            return Math.Clamp(Environment.ProcessorCount - 1, 1, MaxDefaultWorkers);
        }
    }

    public int Workers { get; init; } = DefaultWorkers;

    /// <summary>
    /// Wall-clock time a job may go without reporting progress before it counts as hung. Generous,
    /// since one step of a job (a replay of half a minute of play) takes seconds on a busy machine.
    /// </summary>
    public TimeSpan IdleLimit { get; init; } = TimeSpan.FromMinutes(3);

    sealed class Running(IsolatedJob job, int index)
    {
        public readonly IsolatedJob Job = job;
        public readonly int Index = index;
        public readonly Stopwatch Clock = Stopwatch.StartNew();
        public long LastProgress = Stopwatch.GetTimestamp();
        public volatile string Step = "starting";
        public string? Result;
        public string? Failure;
        public volatile bool Done;
    }

    /// <summary>Runs every job through <paramref name="entry"/>; <paramref name="finished"/> hears of each as it ends, on the calling thread.</summary>
    public IReadOnlyList<IsolatedOutcome> Run(IsolatedEntry entry, IReadOnlyList<IsolatedJob> jobs, Action<IsolatedOutcome>? finished = null)
    {
        var outcomes = new IsolatedOutcome?[jobs.Count];
        var running = new List<Running>();
        using var signal = new SemaphoreSlim(0);
        int next = 0;
        while (next < jobs.Count || running.Count > 0)
        {
            while (running.Count < Math.Max(1, Workers) && next < jobs.Count)
            {
                var r = new Running(jobs[next], next);
                next++;
                running.Add(r);
                var thread = new Thread(() => Execute(entry, r, signal), StackBytes) { IsBackground = true, Name = "Isolated game: " + r.Job.Name };
                thread.Start();
            }
            signal.Wait(TimeSpan.FromMilliseconds(500));
            foreach (var r in running.ToList())
            {
                IsolatedOutcome? outcome = null;
                if (r.Done)
                    outcome = new IsolatedOutcome(r.Job, r.Failure == null ? r.Result : null, r.Failure, r.Clock.Elapsed);
                else if (Stopwatch.GetElapsedTime(Interlocked.Read(ref r.LastProgress)) > IdleLimit)
                    outcome = new IsolatedOutcome(r.Job, null,
                        $"hung: no progress for {IdleLimit.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s (last step: {r.Step}); given up", r.Clock.Elapsed);
                if (outcome == null) continue;
                running.Remove(r);
                outcomes[r.Index] = outcome;
                finished?.Invoke(outcome);
            }
        }
        return outcomes.Select(o => o!).ToList();
    }

    static void Execute(IsolatedEntry entry, Running r, SemaphoreSlim signal)
    {
        var context = new GameLoadContext(Path.GetDirectoryName(Path.GetFullPath(entry.AssemblyPath))!);
        try
        {
            var method = context.LoadFromAssemblyPath(Path.GetFullPath(entry.AssemblyPath)).GetType(entry.TypeName, throwOnError: true)!
                .GetMethod(entry.MethodName, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static, [typeof(string), typeof(Action<string>)])
                ?? throw new MissingMethodException(entry.TypeName, entry.MethodName);
            void Progress(string step)
            {
                r.Step = step;
                Interlocked.Exchange(ref r.LastProgress, Stopwatch.GetTimestamp());
            }
            r.Result = (string?)method.Invoke(null, [r.Job.Request, (Action<string>)Progress]) ?? throw new InvalidOperationException("the entry returned no result");
        }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            r.Failure = "threw " + ex.InnerException;
        }
        catch (Exception ex)
        {
            r.Failure = "could not run: " + ex;
        }
        finally
        {
            r.Done = true;
            signal.Release();
            context.Unload();
        }
    }
}
