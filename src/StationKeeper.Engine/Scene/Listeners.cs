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
    private int _calls;
    // A running call walks the current array: a change meanwhile works on a copy, leaving the call's as it was.
    private bool _walked;

    public int Count => _count;

    public void Add(TDelegate? listener)
    {
        if (listener is null) return;
        if (_walked || _count == _items.Length) Reallocate(_count == _items.Length ? Math.Max(4, _count * 2) : _items.Length);
        _items[_count++] = listener;
    }

    public void Remove(TDelegate? listener)
    {
        if (listener is null) return;
        for (var i = _count - 1; i >= 0; i--)
        {
            if (!_items[i]!.Equals(listener)) continue;
            if (_walked) Reallocate(_items.Length);
            Array.Copy(_items, i + 1, _items, i, _count - i - 1);
            _items[--_count] = null;
            return;
        }
    }

    /// <summary>Every subscriber leaves.</summary>
    public void Clear()
    {
        if (_walked) Reallocate(_items.Length);
        Array.Clear(_items, 0, _count);
        _count = 0;
    }

    /// <summary>The subscribers as they stand when a call starts; pair with <see cref="EndCall"/>.</summary>
    protected TDelegate?[] BeginCall(out int count)
    {
        _calls++;
        _walked = true;
        count = _count;
        return _items;
    }

    protected void EndCall()
    {
        if (--_calls == 0) _walked = false;
    }

    private void Reallocate(int size)
    {
        var items = new TDelegate?[size];
        Array.Copy(_items, items, _count);
        _items = items;
        _walked = false;
    }
}

/// <summary>Subscribers without arguments.</summary>
public sealed class Listeners : ListenerList<Action>
{
    public void Invoke()
    {
        var items = BeginCall(out var count);
        try
        {
            for (var i = 0; i < count; i++) items[i]!();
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
    public void Invoke(T arg)
    {
        var items = BeginCall(out var count);
        try
        {
            for (var i = 0; i < count; i++) items[i]!(arg);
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
    public void Invoke(T1 arg1, T2 arg2, T3 arg3)
    {
        var items = BeginCall(out var count);
        try
        {
            for (var i = 0; i < count; i++) items[i]!(arg1, arg2, arg3);
        }
        finally
        {
            EndCall();
        }
    }
}
