/*
 * Checks that DrawErrors counts each reported drawing failure but limits how often a repeated one
 * reaches the log, using a capturing sink and times passed in by the test, so nothing waits on a
 * real clock.
 */
using Corvalune.Desktop.Rendering;
using Corvalune.Engine.Logging;

namespace Corvalune.Desktop.Tests;

public class DrawErrorsTests
{
    [Fact]
    public void A_failure_every_frame_is_logged_once_then_with_a_count_every_few_seconds()
    {
        var sink = new CapturingLogSink();
        var errors = new DrawErrors(new Log(sink));
        var boom = new InvalidOperationException("boom");

        // Times run from 0 s to just under 10 s. The count of 299 fits frames 1 to 299 being held
        // back until frame 300, at 5 s.
        for (int frame = 0; frame < 600; frame++) errors.Report(boom, "'fish'", frame / 60.0);

        Assert.Equal(600, errors.Count);
        var lines = sink.Errors.ToList();
        Assert.Equal(2, lines.Count);
        Assert.StartsWith("Unhandled error in drawing 'fish': System.InvalidOperationException: boom", lines[0]);
        Assert.StartsWith("Unhandled error in drawing 'fish' (and 299 more times)", lines[1]);
    }

    [Fact]
    public void Different_failures_are_each_logged()
    {
        var sink = new CapturingLogSink();
        var errors = new DrawErrors(new Log(sink));

        // All three share time 0, so a different message or a different subject alone must be
        // enough for a new line.
        errors.Report(new InvalidOperationException("a"), "'fish'", 0);
        errors.Report(new InvalidOperationException("b"), "'fish'", 0);
        errors.Report(new InvalidOperationException("a"), "'shark'", 0);

        Assert.Equal(3, sink.Errors.Count());
    }
}
