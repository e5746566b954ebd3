/*
 * Checks that an exception thrown by one log listener stays inside the log: the caller sees none,
 * and the other listener and the capture still receive the entry.
 */
using StationKeeper.Engine.Diagnostics;

namespace StationKeeper.Engine.Tests.Diagnostics;

public sealed class LogTests
{
    [Fact]
    public void A_failing_listener_neither_throws_out_of_the_log_nor_keeps_the_others_from_their_entry()
    {
        // Log is static, so a unique text lets the counter skip entries logged elsewhere in the
        // process.
        var message = "entry " + Guid.NewGuid().ToString("N");
        var heard = 0;
        Action<LogEntry> failing = _ => throw new InvalidOperationException("listener failed");
        Action<LogEntry> counting = e => { if (e.Message == message) Interlocked.Increment(ref heard); };
        Log.AddListener(failing);
        Log.AddListener(counting);
        try
        {
            using var capture = new LogCapture();

            Log.Error(message);

            Assert.Equal(1, heard);
            Assert.True(capture.Contains(LogLevel.Error, message));
        }
        finally
        {
            Log.RemoveListener(failing);
            Log.RemoveListener(counting);
        }
    }
}
