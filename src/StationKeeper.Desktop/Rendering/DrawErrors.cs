using StationKeeper.Engine.Diagnostics;

namespace StationKeeper.Desktop.Rendering;

/// <summary>
/// Failures while drawing a frame: each different one is logged with its stack the first time; the same
/// failure in later frames is only counted, so a broken object does not flood the log at 60 frames a second.
/// </summary>
internal sealed class DrawErrors
{
    private readonly Dictionary<string, int> _seen = new(StringComparer.Ordinal);

    public void Report(Exception e)
    {
        var key = e.GetType().FullName + ": " + e.Message;
        if (_seen.TryGetValue(key, out var n))
        {
            _seen[key] = n + 1;
            return;
        }
        _seen[key] = 1;
        Log.Exception(e);
    }

    /// <summary>Tells how often each failure came back.</summary>
    public void Summarise()
    {
        foreach (var (key, count) in _seen)
            if (count > 1) Log.Warning($"Drawing failed {count} times in all with: {key}");
    }
}
