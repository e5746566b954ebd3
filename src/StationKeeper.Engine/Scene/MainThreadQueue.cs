using System.Collections.Concurrent;

namespace StationKeeper.Engine.Scene;

/// <summary>Callbacks posted from any thread, run on the game thread at the start of the next frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action) => _queue.Enqueue(action);

    public int Count => _queue.Count;

    /// <summary>Runs what was queued before this call; callbacks posted while running wait for the next frame.</summary>
    public void RunPending()
    {
        var n = _queue.Count;
        while (n-- > 0 && _queue.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception e) { Diagnostics.Log.Exception(e); }
        }
    }
}
