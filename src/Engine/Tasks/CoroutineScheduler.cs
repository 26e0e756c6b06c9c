/*
 * Keeps a list of routines and moves each one forward from wait to wait. Start runs a routine to
 * its first wait; after that, Tick asks Ready whether the wait is over and, if so, lets Step
 * resume it. Step records the next wait in the Coroutine's own fields, which Ready reads on later
 * ticks. Stopping only clears IsRunning, and the end of Tick is the one place where entries leave
 * the list.
 */
using System.Collections;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.Timing;

namespace Corvalune.Engine.Tasks;

/// <summary>
/// Runs frame-stepped routines once per frame. A routine yields null (next frame),
/// <see cref="WaitForSeconds"/>, <see cref="WaitUntil"/>, a <see cref="SceneLoadOperation"/>, a
/// <see cref="Task"/> or a nested <see cref="IEnumerator"/>. An error ends that routine with a log line.
/// </summary>
public sealed class CoroutineScheduler
{
    readonly Clock _clock;
    readonly Log _log;
    readonly List<Coroutine> _routines = new();

    public CoroutineScheduler(Clock clock, Log log)
    {
        _clock = clock;
        _log = log;
    }

    /// <summary>
    /// Includes routines that have ended but that no Tick has removed yet.
    /// </summary>
    public int Count => _routines.Count;

    /// <summary>Starts a routine; its first step runs at once, like a call.</summary>
    public Coroutine Start(IEnumerator routine, Component? owner = null)
    {
        var co = new Coroutine(routine, owner);
        _routines.Add(co);
        Step(co);
        return co;
    }

    public void Stop(Coroutine? co)
    {
        // A routine that stops itself still runs on to its next wait, because Step does not check
        // the flag.
        if (co != null) co.IsRunning = false;
    }

    public void StopAll(Component owner)
    {
        foreach (var co in _routines)
            if (co.Owner == owner) co.IsRunning = false;
    }

    public void Tick()
    {
        // The count is fixed first, so a routine started during this loop, which Start has already
        // stepped, is not stepped twice in one tick.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var co = _routines[i];
            if (!co.IsRunning) continue;
            // A disabled owner ends the routine for good; enabling it again does not resume it.
            if (co.Owner != null && !co.Owner.IsActiveAndEnabled) { co.IsRunning = false; continue; }
            if (!Ready(co)) continue;
            Step(co);
        }
        _routines.RemoveAll(c => !c.IsRunning);
    }

    bool Ready(Coroutine co)
    {
        if (_clock.Time < co.WaitUntilTime) return false;
        if (co.WaitCondition != null)
        {
            if (!co.WaitCondition()) return false;
            co.WaitCondition = null;
        }
        if (co.WaitLoad != null)
        {
            if (!co.WaitLoad.IsDone) return false;
            co.WaitLoad = null;
        }
        if (co.WaitTask != null)
        {
            // Also true for a faulted or cancelled task, so the routine resumes and has to check
            // the outcome itself.
            if (!co.WaitTask.IsCompleted) return false;
            co.WaitTask = null;
        }
        return true;
    }

    void Step(Coroutine co)
    {
        try
        {
            // A nested routine starts, and its parent continues after it finishes, without losing
            // a frame.
            while (co.Frames.Count > 0)
            {
                var top = co.Frames.Peek();
                if (!top.MoveNext())
                {
                    co.Frames.Pop();
                    continue;
                }
                switch (top.Current)
                {
                    case null:
                        return;
                    case WaitForSeconds w:
                        // At time 2 with 0.5 seconds, the first tick at 2.5 or later resumes it.
                        co.WaitUntilTime = _clock.Time + w.Seconds;
                        return;
                    case WaitUntil u:
                        co.WaitCondition = u.Condition;
                        return;
                    case SceneLoadOperation op:
                        co.WaitLoad = op;
                        return;
                    case Task t:
                        co.WaitTask = t;
                        return;
                    case IEnumerator nested:
                        co.Frames.Push(nested);
                        continue;
                    // Any other value waits one tick, like null.
                    default:
                        return;
                }
            }
            co.IsRunning = false;
        }
        catch (Exception ex)
        {
            // An error in a nested routine ends the whole stack; the parent cannot catch it.
            co.IsRunning = false;
            _log.Exception(ex, "a routine");
        }
    }
}
