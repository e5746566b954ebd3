namespace StationKeeper.Engine.Scene;

/// <summary>
/// The subscribers of an event, heard as with a multicast delegate: in the order they subscribed, removing takes
/// the last equal one, and one that subscribes or leaves during a call is heard (or not) from the next call on.
/// They are kept in one array that grows, so the units that subscribe and leave all game long do not build a
/// new invocation list each time.
/// </summary>
public abstract class ListenerList<TDelegate> where TDelegate : Delegate
{
    private TDelegate?[] _items = [];
    private int _count;
    private int _holes;
    private int _calls;
    // A running call walks the current array: a change meanwhile must not move what it has yet to reach.
    private bool _walked;
    // How far the only running call has gone in the current array: one it has passed may simply be blanked (the
    // usual case, a subscriber leaving from its own call), the gap closed when the call ends.
    private int _at = -1;

    /// <param name="capacity">Room for that many subscribers from the start (a pooled object's list is made at load, not at its first use in play).</param>
    protected ListenerList(int capacity) => _items = capacity > 0 ? new TDelegate?[capacity] : [];

    public int Count => _count - _holes;

    public void Add(TDelegate? listener)
    {
        if (listener is null) return;
        if (_count == _items.Length)
        {
            if (_holes > 0 && !_walked) Compact();
            else Reallocate(Math.Max(4, _items.Length * 2));
        }
        // Past the end of what any running call walks, so it is heard from the next call on.
        _items[_count++] = listener;
    }

    public void Remove(TDelegate? listener)
    {
        if (listener is null) return;
        for (var i = _count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (item is null || !item.Equals(listener)) continue;
            if (_walked)
            {
                if (_calls == 1 && i <= _at)
                {
                    _items[i] = null;
                    _holes++;
                    return;
                }
                // Ahead of a running call, which must still hear it: that call keeps the array, the list a copy.
                Reallocate(_items.Length);
                Remove(listener);
                return;
            }
            Array.Copy(_items, i + 1, _items, i, _count - i - 1);
            _items[--_count] = null;
            return;
        }
    }

    /// <summary>Every subscriber leaves.</summary>
    public void Clear()
    {
        if (_walked) _items = new TDelegate?[_items.Length];
        else Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
        _walked = false;
    }

    /// <summary>The subscribers as they stand when a call starts (blanks are skipped); pair with <see cref="EndCall"/>.</summary>
    protected TDelegate?[] BeginCall(out int count)
    {
        _calls++;
        _walked = true;
        count = _count;
        return _items;
    }

    /// <summary>The call has reached <paramref name="index"/>.</summary>
    protected void Reached(int index)
    {
        if (_calls == 1) _at = index;
    }

    protected void EndCall()
    {
        if (--_calls > 0) return;
        _walked = false;
        _at = -1;
        if (_holes > 0) Compact();
    }

    private void Compact()
    {
        var kept = 0;
        for (var i = 0; i < _count; i++)
            if (_items[i] is { } item) _items[kept++] = item;
        Array.Clear(_items, kept, _count - kept);
        _count = kept;
        _holes = 0;
    }

    private void Reallocate(int size)
    {
        var items = new TDelegate?[Math.Max(size, _count - _holes)];
        var kept = 0;
        for (var i = 0; i < _count; i++)
            if (_items[i] is { } item) items[kept++] = item;
        _items = items;
        _count = kept;
        _holes = 0;
        _walked = false;
    }
}

/// <summary>Subscribers without arguments.</summary>
public sealed class Listeners : ListenerList<Action>
{
    public Listeners(int capacity = 0)
        : base(capacity)
    {
    }

    public void Invoke()
    {
        var items = BeginCall(out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                Reached(i);
                if (items[i] is { } listener) listener();
            }
        }
        finally
        {
            EndCall();
        }
    }
}

/// <summary>Subscribers with one argument.</summary>
public sealed class Listeners<T> : ListenerList<Action<T>>
{
    public Listeners(int capacity = 0)
        : base(capacity)
    {
    }

    public void Invoke(T arg)
    {
        var items = BeginCall(out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                Reached(i);
                if (items[i] is { } listener) listener(arg);
            }
        }
        finally
        {
            EndCall();
        }
    }
}

/// <summary>Subscribers with two arguments.</summary>
public sealed class Listeners<T1, T2> : ListenerList<Action<T1, T2>>
{
    public Listeners(int capacity = 0)
        : base(capacity)
    {
    }

    public void Invoke(T1 arg1, T2 arg2)
    {
        var items = BeginCall(out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                Reached(i);
                if (items[i] is { } listener) listener(arg1, arg2);
            }
        }
        finally
        {
            EndCall();
        }
    }
}

/// <summary>Subscribers with three arguments.</summary>
public sealed class Listeners<T1, T2, T3> : ListenerList<Action<T1, T2, T3>>
{
    public Listeners(int capacity = 0)
        : base(capacity)
    {
    }

    public void Invoke(T1 arg1, T2 arg2, T3 arg3)
    {
        var items = BeginCall(out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                Reached(i);
                if (items[i] is { } listener) listener(arg1, arg2, arg3);
            }
        }
        finally
        {
            EndCall();
        }
    }
}
