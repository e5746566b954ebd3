namespace StationKeeper.Engine.Physics;

/// <summary>
/// Colliders filed by the square cells of the floor plane they reach, kept from step to step: a collider is
/// taken out of its old cells and put into its new ones only when it moved. Each cell is a chain of entries,
/// the latest registered first. Entries come from one pool that is kept large enough for every filed
/// collider to reach four cells (or as many as it reaches now, when more), so colliders walking about
/// never allocate.
/// </summary>
internal sealed class ColliderGrid
{
    private const int RESERVE_PER_COLLIDER = 4;

    private readonly Dictionary<long, int> _heads = new();
    private Collider?[] _items = new Collider?[64];
    private int[] _next = new int[64];
    private int _free = -1;
    private int _used;
    private int _reserve;

    /// <summary>The first entry of the cell at (cx, cz), or -1; follow with <see cref="Next"/>.</summary>
    public int First(int cx, int cz) => _heads.TryGetValue(Key(cx, cz), out var head) ? head : -1;

    public int Next(int entry) => _next[entry];

    public Collider this[int entry] => _items[entry]!;

    /// <summary>Makes room for a collider filed under <paramref name="cells"/> cells.</summary>
    public void Reserve(int cells)
    {
        _reserve += Math.Max(RESERVE_PER_COLLIDER, cells);
        if (_reserve <= _items.Length) return;
        var size = _items.Length;
        while (size < _reserve) size *= 2;
        Array.Resize(ref _items, size);
        Array.Resize(ref _next, size);
        _heads.EnsureCapacity(size);
    }

    /// <summary>Gives back the room of a collider that was filed under <paramref name="cells"/> cells.</summary>
    public void Release(int cells) => _reserve -= Math.Max(RESERVE_PER_COLLIDER, cells);

    public void Add(int cx, int cz, Collider collider)
    {
        var e = TakeEntry();
        _items[e] = collider;
        var key = Key(cx, cz);
        if (!_heads.TryGetValue(key, out var head) || _items[head]!.Id < collider.Id)
        {
            _next[e] = _heads.TryGetValue(key, out head) ? head : -1;
            _heads[key] = e;
            return;
        }
        var prev = head;
        while (_next[prev] >= 0 && _items[_next[prev]]!.Id > collider.Id) prev = _next[prev];
        _next[e] = _next[prev];
        _next[prev] = e;
    }

    public void Remove(int cx, int cz, Collider collider)
    {
        var key = Key(cx, cz);
        if (!_heads.TryGetValue(key, out var e)) return;
        var prev = -1;
        while (e >= 0 && !ReferenceEquals(_items[e], collider))
        {
            prev = e;
            e = _next[e];
        }
        if (e < 0) return;
        if (prev >= 0) _next[prev] = _next[e];
        else if (_next[e] >= 0) _heads[key] = _next[e];
        else _heads.Remove(key);
        GiveBack(e);
    }

    public void Clear()
    {
        _heads.Clear();
        Array.Clear(_items);
        _free = -1;
        _used = 0;
        _reserve = 0;
    }

    private int TakeEntry()
    {
        if (_free >= 0)
        {
            var e = _free;
            _free = _next[e];
            return e;
        }
        if (_used == _items.Length)
        {
            Array.Resize(ref _items, _used * 2);
            Array.Resize(ref _next, _used * 2);
        }
        return _used++;
    }

    private void GiveBack(int e)
    {
        _items[e] = null;
        _next[e] = _free;
        _free = e;
    }

    private static long Key(int cx, int cz) => ((long)cx << 32) | (uint)cz;
}
