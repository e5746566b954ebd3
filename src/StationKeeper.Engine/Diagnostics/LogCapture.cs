/*
 * Registers itself with Log on construction and buffers each entry Log passes to Add until it is
 * disposed.
 */
namespace StationKeeper.Engine.Diagnostics;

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

    /// <summary>
    /// Call it on the constructing thread: Log keeps its captures in a thread-static list. Entries
    /// collected so far stay readable.
    /// </summary>
    public void Dispose() => Log.Unregister(this);
}
