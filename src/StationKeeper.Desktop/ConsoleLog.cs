using StationKeeper.Engine.Diagnostics;

namespace StationKeeper.Desktop;

/// <summary>Writes the game's log to standard error, one entry per line block, with its level.</summary>
public static class ConsoleLog
{
    private static readonly object _gate = new();
    private static bool _attached;

    public static void Attach()
    {
        lock (_gate)
        {
            if (_attached) return;
            _attached = true;
        }
        Log.AddListener(Write);
    }

    private static void Write(LogEntry entry)
    {
        var level = entry.Level switch
        {
            LogLevel.Error => "ERROR",
            LogLevel.Warning => "WARNING",
            _ => "INFO",
        };
        lock (_gate) Console.Error.WriteLine($"[{level}] {entry.Message}");
    }
}
