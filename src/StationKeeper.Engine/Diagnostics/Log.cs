namespace StationKeeper.Engine.Diagnostics;

public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The debug log. Entries go to the process-wide listeners (the host's console, the run report)
/// and to the captures open on the calling thread (tests).
/// </summary>
public static class Log
{
    private static readonly object _gate = new();
    private static Action<LogEntry>[] _listeners = [];
    [ThreadStatic] private static List<LogCapture>? _captures;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e) => Write(LogLevel.Error, e.ToString());

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        var listeners = _listeners;
        foreach (var l in listeners) l(entry);
        var caps = _captures;
        if (caps is null) return;
        for (var i = 0; i < caps.Count; i++) caps[i].Add(entry);
    }

    public static void AddListener(Action<LogEntry> listener)
    {
        lock (_gate) _listeners = [.. _listeners, listener];
    }

    public static void RemoveListener(Action<LogEntry> listener)
    {
        lock (_gate) _listeners = Array.FindAll(_listeners, l => l != listener);
    }

    internal static void Register(LogCapture capture) => (_captures ??= new()).Add(capture);
    internal static void Unregister(LogCapture capture) => _captures?.Remove(capture);
}

/// <summary>Collects the log entries written on the current thread while it is open.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();

    public LogCapture() => Log.Register(this);

    public IReadOnlyList<LogEntry> Entries => _entries;
    public IEnumerable<LogEntry> Errors => _entries.Where(e => e.Level == LogLevel.Error);
    public IEnumerable<LogEntry> Warnings => _entries.Where(e => e.Level == LogLevel.Warning);

    public bool Contains(LogLevel level, string message) => _entries.Any(e => e.Level == level && e.Message == message);

    internal void Add(LogEntry entry) => _entries.Add(entry);

    public void Dispose() => Log.Unregister(this);
}
