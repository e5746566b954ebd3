namespace StationKeeper.Engine.Physics;

/// <summary>
/// Colliders filed by the square cells of the floor plane they reach, kept from step to step: a collider is
/// taken out of its old cells and put into its new ones only when it moved. Each cell is a chain of entries,
/// the latest registered first. Entries come from one pool that is kept large enough for every filed
/// collider to reach four cells (or as many as it reaches now, when more), so colliders walking about
/// never allocate. The heads of the cells lie in a flat table over the rectangle of cells used so far, grown
/// when a collider is filed outside it (up to <see cref="MAX_TABLE"/> cells; cells beyond stay in a dictionary).
/// </summary>
internal sealed class ColliderGrid
{
    private const int RESERVE_PER_COLLIDER = 4;

    /// <summary>The most cells the flat table of heads covers.</summary>
    public const int MAX_TABLE = 1 << 18;

    private const int TABLE_MARGIN = 4;

    private readonly Dictionary<long, int> _far = new();
    // Head entry + 1 of each cell of the rectangle from (_x0, _z0), _width × _depth cells; 0 = empty.
    private int[] _table = Array.Empty<int>();
    private int _x0, _z0, _width, _depth;
    private Entry[] _entries = new Entry[64];
    private int _free = -1;
    private int _used;
    private int _reserve;

    /// <summary>The first entry of the cell at (cx, cz), or -1; follow with <see cref="Next"/>.</summary>
    public int First(int cx, int cz)
    {
        int x = cx - _x0, z = cz - _z0;
        if ((uint)x < (uint)_width && (uint)z < (uint)_depth) return _table[z * _width + x] - 1;
        return _far.Count > 0 && _far.TryGetValue(Key(cx, cz), out var head) ? head : -1;
    }

    public int Next(int entry) => _entries[entry].Next;

    public Collider this[int entry] => _entries[entry].Item!;

    /// <summary>The low corner cell of the entry's collider as it was filed.</summary>
    public int CornerX(int entry) => _entries[entry].CornerX;

    public int CornerZ(int entry) => _entries[entry].CornerZ;

    /// <summary>Makes room for a collider filed under <paramref name="cells"/> cells.</summary>
    public void Reserve(int cells)
    {
        _reserve += Math.Max(RESERVE_PER_COLLIDER, cells);
        if (_reserve <= _entries.Length) return;
        var size = _entries.Length;
        while (size < _reserve) size *= 2;
        Resize(size);
    }

    /// <summary>Makes room for <paramref name="count"/> entries now (see <see cref="PhysicsWorld.Reserve"/>).</summary>
    public void ReserveEntries(int count)
    {
        if (_entries.Length < count) Resize(count);
    }

    /// <summary>Gives back the room of a collider that was filed under <paramref name="cells"/> cells.</summary>
    public void Release(int cells) => _reserve -= Math.Max(RESERVE_PER_COLLIDER, cells);

    /// <summary>Files <paramref name="collider"/>, whose cells begin at (<paramref name="x0"/>, <paramref name="z0"/>), in the cell at (cx, cz).</summary>
    public void Add(int cx, int cz, Collider collider, int x0, int z0)
    {
        var e = TakeEntry();
        var id = collider.Id;
        _entries[e] = new Entry { Item = collider, Id = id, CornerX = x0, CornerZ = z0 };
        if (!InTable(cx, cz)) Cover(cx, cz);
        var head = First(cx, cz);
        if (head < 0 || _entries[head].Id < id)
        {
            _entries[e].Next = head;
            SetFirst(cx, cz, e);
            return;
        }
        var prev = head;
        while (_entries[prev].Next >= 0 && _entries[_entries[prev].Next].Id > id) prev = _entries[prev].Next;
        _entries[e].Next = _entries[prev].Next;
        _entries[prev].Next = e;
    }

    public void Remove(int cx, int cz, Collider collider)
    {
        var e = First(cx, cz);
        if (e < 0) return;
        var prev = -1;
        while (e >= 0 && !ReferenceEquals(_entries[e].Item, collider))
        {
            prev = e;
            e = _entries[e].Next;
        }
        if (e < 0) return;
        if (prev >= 0) _entries[prev].Next = _entries[e].Next;
        else SetFirst(cx, cz, _entries[e].Next);
        GiveBack(e);
    }

    public void Clear()
    {
        _far.Clear();
        Array.Clear(_table);
        Array.Clear(_entries);
        _free = -1;
        _used = 0;
        _reserve = 0;
    }

    private int TakeEntry()
    {
        if (_free >= 0)
        {
            var e = _free;
            _free = _entries[e].Next;
            return e;
        }
        if (_used == _entries.Length)
        {
            Resize(_used * 2);
        }
        return _used++;
    }

    private void Resize(int size) => Array.Resize(ref _entries, size);

    private void GiveBack(int e)
    {
        _entries[e] = new Entry { Next = _free };
        _free = e;
    }

    private static long Key(int cx, int cz) => ((long)cx << 32) | (uint)cz;

    private bool InTable(int cx, int cz) => (uint)(cx - _x0) < (uint)_width && (uint)(cz - _z0) < (uint)_depth;

    /// <summary>Sets the cell's first entry (-1: the cell is empty).</summary>
    private void SetFirst(int cx, int cz, int e)
    {
        if (InTable(cx, cz)) _table[(cz - _z0) * _width + (cx - _x0)] = e + 1;
        else if (e >= 0) _far[Key(cx, cz)] = e;
        else _far.Remove(Key(cx, cz));
    }

    /// <summary>Grows the table to take in the cell, when it stays within <see cref="MAX_TABLE"/> cells.</summary>
    private void Cover(int cx, int cz)
    {
        long x0 = cx - TABLE_MARGIN, z0 = cz - TABLE_MARGIN, x1 = cx + TABLE_MARGIN, z1 = cz + TABLE_MARGIN;
        if (_width > 0)
        {
            x0 = Math.Min(x0, _x0);
            z0 = Math.Min(z0, _z0);
            x1 = Math.Max(x1, _x0 + _width - 1L);
            z1 = Math.Max(z1, _z0 + _depth - 1L);
        }
        long width = x1 - x0 + 1, depth = z1 - z0 + 1;
        if (width * depth > MAX_TABLE || x0 < int.MinValue / 2 || z0 < int.MinValue / 2 || x1 > int.MaxValue / 2 || z1 > int.MaxValue / 2) return;
        var table = new int[width * depth];
        for (var z = 0; z < _depth; z++)
            Array.Copy(_table, z * _width, table, (_z0 - z0 + z) * width + (_x0 - x0), _width);
        var oldFar = _far.Count > 0;
        (_table, _x0, _z0, _width, _depth) = (table, (int)x0, (int)z0, (int)width, (int)depth);
        if (!oldFar) return;
        // Cells kept aside until now and inside the table move into it.
        _moving.Clear();
        foreach (var (key, head) in _far)
        {
            int kx = (int)(key >> 32), kz = (int)key;
            if (!InTable(kx, kz)) continue;
            _table[(kz - _z0) * _width + (kx - _x0)] = head + 1;
            _moving.Add(key);
        }
        for (var i = 0; i < _moving.Count; i++) _far.Remove(_moving[i]);
    }

    private readonly List<long> _moving = new();

    /// <summary>
    /// One collider filed in one cell: the next entry of the cell's chain, and the collider's registration number
    /// and low corner cell kept beside it, so that walking a cell reads one small record per collider.
    /// </summary>
    private struct Entry
    {
        public Collider? Item;
        public int Next;
        public int Id;
        public int CornerX;
        public int CornerZ;
    }
}
