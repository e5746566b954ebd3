namespace StationKeeper.Engine.Physics;

/// <summary>
/// A uniform grid of square cells on the floor plane, hashed into a table of chains, rebuilt each step
/// without clearing (buckets of an older step are ignored by their stamp). Storage only grows.
/// </summary>
internal sealed class SpatialGrid
{
    private int[] _head = new int[256];
    private int[] _stamp = new int[256];
    private int _mask = 255;
    private int _current = 1;
    private int[] _next = new int[256];
    private int[] _cellX = new int[256];
    private int[] _cellZ = new int[256];
    private int _count;

    public int[] Items = new int[256];

    public void Clear(int expectedEntries)
    {
        var want = 256;
        while (want < expectedEntries * 2) want <<= 1;
        if (want > _head.Length)
        {
            _head = new int[want];
            _stamp = new int[want];
            _mask = want - 1;
        }
        _current++;
        _count = 0;
    }

    public void Insert(int cx, int cz, int item)
    {
        if (_count == _next.Length)
        {
            var n = _next.Length * 2;
            Array.Resize(ref _next, n);
            Array.Resize(ref _cellX, n);
            Array.Resize(ref _cellZ, n);
            Array.Resize(ref Items, n);
        }
        var b = Bucket(cx, cz);
        var e = _count++;
        _cellX[e] = cx;
        _cellZ[e] = cz;
        Items[e] = item;
        _next[e] = _stamp[b] == _current ? _head[b] : -1;
        _stamp[b] = _current;
        _head[b] = e;
    }

    /// <summary>The first entry of the chain holding cell (cx, cz), or -1; follow with <see cref="Next"/>.</summary>
    public int First(int cx, int cz)
    {
        var b = Bucket(cx, cz);
        return _stamp[b] == _current ? Skip(_head[b], cx, cz) : -1;
    }

    public int Next(int entry, int cx, int cz) => Skip(_next[entry], cx, cz);

    private int Skip(int e, int cx, int cz)
    {
        while (e >= 0 && (_cellX[e] != cx || _cellZ[e] != cz)) e = _next[e];
        return e;
    }

    private int Bucket(int cx, int cz) => (int)(((uint)cx * 73856093u) ^ ((uint)cz * 19349663u)) & _mask;
}
