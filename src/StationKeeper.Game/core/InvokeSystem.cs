using StationKeeper.Engine.Container;

namespace StationKeeper.Game.Core;

/// <summary>
/// Deferred calls in game time, cancellable by function or by owner. Advanced by the frame loop after
/// every system; at most one call fires per frame, the earliest in the list whose time has run out.
/// </summary>
public static class InvokeSystem
{
    private static readonly List<InvokeClass> _invokeClasses = new();
    private static readonly Stack<InvokeClass> _free = new();

    /// <summary>Number of pending calls.</summary>
    public static int Count => _invokeClasses.Count;

    /// <summary>Number of pending calls owned by <paramref name="owner"/>.</summary>
    public static int CountOf(IInvoke owner)
    {
        var n = 0;
        for (var i = 0; i < _invokeClasses.Count; i++)
            if (ReferenceEquals(_invokeClasses[i].Owner, owner)) n++;
        return n;
    }

    /// <summary>Entries for pending calls made so far (pending and free).</summary>
    public static int Made { get; private set; }

    /// <summary>Makes entries up to <paramref name="count"/> in all (the most calls pending at once, given as data at load).</summary>
    public static void Reserve(int count)
    {
        _invokeClasses.EnsureCapacity(count);
        _free.EnsureCapacity(count);
        for (; Made < count; Made++) _free.Push(new InvokeClass());
    }

    /// <summary>
    /// Calls <paramref name="method"/> after <paramref name="time"/> seconds (zero or less: on the next tick).
    /// With <paramref name="checkExisting"/>, nothing is scheduled when any call bound to the same target is pending.
    /// </summary>
    public static void StartInvoke(InvokeCallback method, float time, bool checkExisting = false, IInvoke? owner = null)
    {
        if (checkExisting)
        {
            var target = method.Target;
            for (var i = 0; i < _invokeClasses.Count; i++)
                if (ReferenceEquals(_invokeClasses[i].Callback?.Target, target)) return;
        }
        InvokeClass entry;
        if (_free.Count > 0) entry = _free.Pop();
        else
        {
            entry = new InvokeClass();
            Made++;
        }
        entry.Callback = method;
        entry.Time = time;
        entry.Owner = owner;
        _invokeClasses.Add(entry);
    }

    /// <summary>Cancels the first (or every) pending call of this function on this target.</summary>
    public static void CancelInvoke(InvokeCallback method, bool all)
    {
        for (var i = 0; i < _invokeClasses.Count; i++)
        {
            var cb = _invokeClasses[i].Callback;
            if (cb is null || !ReferenceEquals(cb.Target, method.Target) || !cb.Equals(method)) continue;
            Release(i);
            if (!all) return;
            i--;
        }
    }

    /// <summary>Cancels the first (or every) pending call owned by <paramref name="owner"/>.</summary>
    public static void CancelInvoke(IInvoke owner, bool all)
    {
        for (var i = 0; i < _invokeClasses.Count; i++)
        {
            if (!ReferenceEquals(_invokeClasses[i].Owner, owner)) continue;
            Release(i);
            if (!all) return;
            i--;
        }
    }

    /// <summary>Drops every pending call (level teardown and restart).</summary>
    public static void Clear()
    {
        for (var i = _invokeClasses.Count - 1; i >= 0; i--) Release(i);
    }

    public static void Tick(float deltaTime)
    {
        // No copy of the list: nothing changes it before the one call of the frame, and the loop ends after that call.
        for (var i = 0; i < _invokeClasses.Count; i++)
        {
            var entry = _invokeClasses[i];
            entry.Time -= deltaTime;
            if (entry.Time > 0f) continue;
            var generation = entry.Generation;
            try
            {
                entry.Callback?.Invoke();
            }
            finally
            {
                // The callback may have cancelled its own entry (and the entry may even be reused since).
                if (entry.Generation == generation)
                {
                    var index = _invokeClasses.IndexOfSame(entry);
                    if (index >= 0) Release(index);
                }
            }
            break;
        }
    }

    private static void Release(int index)
    {
        var entry = _invokeClasses[index];
        _invokeClasses.RemoveAt(index);
        entry.Callback = null;
        entry.Owner = null;
        entry.Generation++;
        _free.Push(entry);
    }
}
