namespace StationKeeper.Engine.Navigation;

/// <summary>
/// The cell paths the grid found lately, by start and goal cell. A search from the same start to the same goal
/// over the same floor finds the same path, so it is answered from here; any change of the floor empties it.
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

    /// <summary>Keeps the path just found for start → goal.</summary>
    public void Add(int start, int goal, List<int> cells, NavPathStatus status)
    {
        if (cells.Count > CELLS) return;
        Reserve();
        if (_count == CAPACITY || _used + cells.Count > CELLS) Clear();
        var slot = _count++;
        cells.CopyTo(_cells, _used);
        _entries[slot] = new Entry(_used, cells.Count, status);
        _used += cells.Count;
        _slotByKey[Key(start, goal)] = slot;
    }

    private static long Key(int start, int goal) => ((long)start << 32) | (uint)goal;

    private readonly record struct Entry(int Offset, int Count, NavPathStatus Status);
}
