namespace Corvalune.Engine.Liquid;

/// <summary>
/// Picks how many threads a liquid step uses from what its last steps cost: alone, 2, 4, 8 or all the
/// step wants. Each count keeps its last two costs per particle and counts as the lower, so one slow
/// step (a thread preempted for a moment) does not decide, and a count with more threads, whose steps
/// are slowed more often on a busy machine, is not judged by its slow ones; the cheapest is used, and every
/// <see cref="ProbeEvery"/> steps another count is timed again for <see cref="ProbeSteps"/> steps, so a
/// count that was timed while the code was still cold, or the machine busy, is seen afresh. Knowing
/// nothing yet, it starts on the most threads (a liquid big enough to want workers gains most from
/// them on a quiet machine) and times the others one probe at a time, never back to back, and never
/// in a step that catches up on a late frame: those steps are already behind the clock.
/// </summary>
internal sealed class ThreadCountChooser
{
    /// <summary>Every this many steps another thread count is timed again (the next fewer, the next more, then more, in turn).</summary>
    const int ProbeEvery = 16;

    /// <summary>
    /// Steps a probe lasts: one more than <see cref="Samples"/>, so a probe replaces the count's older
    /// figures and its first step, which wakes the threads it adds, does not count.
    /// </summary>
    const int ProbeSteps = Samples + 1;

    /// <summary>Latest costs kept per count.</summary>
    const int Samples = 2;

    /// <summary>How much cheaper per particle a count with more threads must be to win over one with fewer.</summary>
    const double MoreThreadsMargin = 0.1;

    /// <summary>Thread counts tried: 1, 2, 4, 8, then all the step wants.</summary>
    const int Choices = 5;

    // Per choice: the latest costs, how many are kept, where the next goes, the thread count they
    // were timed with, and the step of the latest.
    readonly double[] _samples = new double[Choices * Samples];
    readonly int[] _sampled = new int[Choices], _nextSample = new int[Choices], _sampledThreads = new int[Choices], _sampledAt = new int[Choices];
    int _steps, _wanted = 1, _choice, _probe = -1, _probeLeft;
    bool _probeDue;

    static int ThreadsOf(int choice, int wanted) => choice == Choices - 1 ? wanted : Math.Min(1 << choice, wanted);

    /// <summary>
    /// Threads for a step that could use up to <paramref name="wanted"/>: the cheapest count timed, or,
    /// when a probe is due and <paramref name="mayProbe"/>, a probe: a count not timed yet next to the
    /// cheapest (more threads first), else in turn the next fewer threads, the next more, and the count
    /// with more that was timed longest ago. A probe downwards never costs much more than the best, and a
    /// machine growing busier walks the count down step by step, to the calling thread alone if need be.
    /// A probe that is due waits for a step that may take it; one under way is stopped by a step that may
    /// not, and taken afresh.
    /// </summary>
    public int Choose(int wanted, bool mayProbe = true)
    {
        _steps++;
        if (_steps % ProbeEvery == 0) _probeDue = true;
        _wanted = wanted;
        Span<int> valid = stackalloc int[Choices];
        int n = 0;
        for (int c = 0; c < Choices; c++)
        {
            // A choice that comes to the same count as a larger one (8 when 6 are wanted) is that one.
            if (c < Choices - 1 && ThreadsOf(c, wanted) >= wanted) continue;
            if (_sampledThreads[c] != ThreadsOf(c, wanted)) Forget(c, wanted);
            valid[n++] = c;
        }
        _choice = Pick(valid[..n], mayProbe);
        return ThreadsOf(_choice, wanted);
    }

    /// <summary>
    /// Costs timed with another count (all the step wanted, before the liquid grew) are not this
    /// choice's; they go to the choice that now has that count, if it has none of its own.
    /// </summary>
    void Forget(int choice, int wanted)
    {
        if (_sampled[choice] > 0 && _sampledThreads[choice] > 0)
        {
            for (int c = 0; c < Choices - 1; c++)
            {
                if (c == choice || _sampled[c] != 0 || ThreadsOf(c, wanted) != _sampledThreads[choice] || ThreadsOf(c, wanted) >= wanted) continue;
                Array.Copy(_samples, choice * Samples, _samples, c * Samples, Samples);
                _sampled[c] = _sampled[choice];
                _nextSample[c] = _nextSample[choice];
                _sampledThreads[c] = _sampledThreads[choice];
                _sampledAt[c] = _sampledAt[choice];
                break;
            }
        }
        _sampled[choice] = 0;
    }

    bool Known(int choice) => _sampled[choice] >= Samples;

    int Pick(ReadOnlySpan<int> valid, bool mayProbe)
    {
        int n = valid.Length;
        if (_probeLeft > 0 && !mayProbe)
        {
            // A probe under way stops for a step that catches up, and is taken afresh later.
            _probeLeft = 0;
            _probeDue = true;
        }
        if (_probeLeft > 0)
        {
            _probeLeft--;
            if (valid.Contains(_probe)) return _probe;
            _probeLeft = 0;
        }
        // More threads must be clearly cheaper to be chosen: a near tie is noise, and fewer threads
        // leave the machine's other work its cores.
        int best = -1;
        for (int i = 0; i < n; i++)
            if (Known(valid[i]) && (best < 0 || Cost(valid[i]) < Cost(valid[best]) * (1.0 - MoreThreadsMargin))) best = i;
        if (best < 0)
        {
            // Nothing timed yet: the most threads, until they are; a count timed once goes on being used.
            for (int i = n - 1; i >= 0; i--)
                if (_sampled[valid[i]] > 0) return valid[i];
            return valid[n - 1];
        }
        if (!_probeDue || !mayProbe || n == 1) return valid[best];
        _probeDue = false;
        int probe;
        if (best < n - 1 && !Known(valid[best + 1])) probe = best + 1;
        else if (best > 0 && !Known(valid[best - 1])) probe = best - 1;
        else
        {
            probe = best > 0 ? best - 1 : best + 1;
            int turn = _steps / ProbeEvery % 3;
            if (turn > 0 && best < n - 1)
            {
                probe = best + 1;
                // Every third probe upwards the count timed longest ago: one that lost once in a busy
                // moment is not left out for good because the ones between it and the best stay behind.
                if (turn == 2)
                    for (int i = best + 2; i < n; i++)
                        if (_sampledAt[valid[i]] < _sampledAt[valid[probe]]) probe = i;
            }
        }
        _probe = valid[probe];
        _probeLeft = ProbeSteps - 1;
        return _probe;
    }

    /// <summary>The cost per particle of a step that ran on <paramref name="threads"/> (1 when it could not have the workers).</summary>
    public void Record(int threads, double cost)
    {
        int c = threads == 1 ? 0 : _choice;
        _sampledThreads[c] = ThreadsOf(c, _wanted);
        _sampledAt[c] = _steps;
        if (_sampled[c] == 0) _nextSample[c] = 0;
        _samples[c * Samples + _nextSample[c]] = cost;
        _nextSample[c] = (_nextSample[c] + 1) % Samples;
        if (_sampled[c] < Samples) _sampled[c]++;
    }

    /// <summary>The lower of a choice's kept costs.</summary>
    double Cost(int choice)
    {
        return Math.Min(_samples[choice * Samples], _samples[choice * Samples + 1]);
    }
}
