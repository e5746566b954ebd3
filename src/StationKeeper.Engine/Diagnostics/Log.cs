namespace StationKeeper.Engine.Diagnostics;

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
        for (var i = 0; i < listeners.Length; i++)
        {
            // Logging happens inside error handling all over the engine: a failing listener must not throw out of it.
            try { listeners[i](entry); }
            catch (Exception e) { Console.Error.WriteLine($"A log listener failed: {e.Message}"); }
        }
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
