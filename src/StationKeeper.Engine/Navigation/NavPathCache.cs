namespace StationKeeper.Engine.Navigation;

/// <summary>
/// The cell paths the grid found lately, by start and goal cell. A search from the same start to the same goal
/// over the same floor finds the same path, so it is answered from here. A search reads the floor only in the
/// rectangle round the cells it expanded (their neighbours included), so each path keeps that rectangle, and a
/// change of the floor drops just the paths whose rectangle it meets: elsewhere a new search would read the
/// same cells as the kept one and find the same path.
/// Paths are kept one after another in one buffer, made when the grid is first laid out; when it or the table is full,
/// everything kept is dropped and filling starts again, so keeping paths never allocates after the first. An
/// hour of the bot's play asks about three thousand distinct ways over one floor, and all of them fit.
/// </summary>
internal sealed class NavPathCache
{
    public const int CAPACITY = 4096;
    public const int CELLS = 1 << 18;

    private readonly Dictionary<long, int> _slotByKey = new();
    private Entry[] _entries = Array.Empty<Entry>();
    private int[] _cells = Array.Empty<int>();
    private int _count;
    private int _used;

    /// <summary>Searches answered from the cache, and searches run, since the grid was made.</summary>
    public long Hits { get; private set; }

    public long Misses { get; private set; }

    /// <summary>Forgets every path (the floor changed).</summary>
    public void Clear()
    {
        if (_count == 0) return;
        _slotByKey.Clear();
        _count = 0;
        _used = 0;
    }

    /// <summary>Drops the paths whose searches read a cell of the rectangle (cells about to change there).</summary>
    public void Forget(int x0, int z0, int x1, int z1)
    {
        for (var slot = 0; slot < _count; slot++)
        {
            ref var entry = ref _entries[slot];
            if (!entry.Kept || entry.X1 < x0 || entry.X0 > x1 || entry.Z1 < z0 || entry.Z0 > z1) continue;
            _slotByKey.Remove(entry.Key);
            entry.Kept = false;
        }
    }

    /// <summary>Copies the path kept for start → goal into <paramref name="cells"/>; false when none is kept.</summary>
    public bool TryGet(int start, int goal, List<int> cells, out NavPathStatus status)
    {
        if (!_slotByKey.TryGetValue(Key(start, goal), out var slot))
        {
            Misses++;
            status = NavPathStatus.Invalid;
            return false;
        }
        Hits++;
        ref readonly var entry = ref _entries[slot];
        cells.Clear();
        for (var i = 0; i < entry.Count; i++) cells.Add(_cells[entry.Offset + i]);
        status = entry.Status;
        return true;
    }

    /// <summary>Makes the buffers (once): the grid asks for them when it is laid out, before play, so the first search allocates nothing.</summary>
    public void Reserve()
    {
        if (_cells.Length != 0) return;
        _cells = new int[CELLS];
        _entries = new Entry[CAPACITY];
        _slotByKey.EnsureCapacity(CAPACITY);
    }

    /// <summary>Keeps the path just found for start → goal by a search that read the cells of columns x0..x1, rows z0..z1.</summary>
    public void Add(int start, int goal, List<int> cells, NavPathStatus status, int x0, int z0, int x1, int z1)
    {
        if (cells.Count > CELLS) return;
        Reserve();
        if (_count == CAPACITY || _used + cells.Count > CELLS) Clear();
        var slot = _count++;
        cells.CopyTo(_cells, _used);
        var key = Key(start, goal);
        _entries[slot] = new Entry
        {
            Offset = _used, Count = cells.Count, Status = status, Key = key, Kept = true,
            X0 = x0, Z0 = z0, X1 = x1, Z1 = z1,
        };
        _used += cells.Count;
        _slotByKey[key] = slot;
    }

    private static long Key(int start, int goal) => ((long)start << 32) | (uint)goal;

    /// <summary>A kept path: where its cells lie in the buffer, and the rectangle of cells its search read.</summary>
    private struct Entry
    {
        public int Offset;
        public int Count;
        public NavPathStatus Status;
        public long Key;
        public bool Kept;
        public int X0, Z0, X1, Z1;
    }
}
