/*
 * Checks that disposing a VirtualDisplay that started its own server removes that display's lock
 * file and socket; skipped when DISPLAY is set or no server can be had.
 */
namespace StationKeeper.Desktop.Tests;

public sealed class VirtualDisplayTests
{
    [SkippableFact]
    public void StoppedServerLeavesNoLockFileOrSocket()
    {
        Skip.IfNot(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "the session's own display is used");
        var display = VirtualDisplay.Acquire(320, 200);
        // Null when no server could be started, which the skip below handles.
        var number = display.Display?.TrimStart(':');
        try
        {
            Skip.If(number is null, display.Reason);
            Assert.True(File.Exists($"/tmp/.X{number}-lock"));
        }
        finally
        {
            display.Dispose();
        }

        // Left behind, they would keep every later run off this display number.
        Assert.False(File.Exists($"/tmp/.X{number}-lock"));
        Assert.False(File.Exists($"/tmp/.X11-unix/X{number}"));
    }
}
