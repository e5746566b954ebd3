using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace StationKeeper.Engine.Navigation;

/// <summary>
/// The walkable floor as square cells on the floor plane: a cell is blocked when its centre lies within
/// the clearance of an obstacle's footprint. Holds the path search (8 neighbours, no cutting of blocked
/// corners), line-of-sight walks and nearest-walkable lookups; its buffers only grow.
/// </summary>
internal sealed class NavGrid
{
    private const float SQRT2 = 1.41421356f;

    private readonly NavPathCache _paths = new();
    private Node[] _nodes = Array.Empty<Node>();
    private int _search;
    private HeapEntry[] _heap = new HeapEntry[256];
    private int _heapCount;

    public float CellSize { get; private set; } = 0.25f;
    public float OriginX { get; private set; }
    public float OriginZ { get; private set; }
    public int Width { get; private set; }
    public int Depth { get; private set; }
    public byte[] Blocked { get; private set; } = Array.Empty<byte>();
    public int Count => Width * Depth;

    /// <summary>Cells expanded by the last search (for tests of the search cost).</summary>
    public int LastExpanded { get; private set; }

    public void Resize(Vector2 min, Vector2 max, float cellSize)
    {
        CellSize = cellSize;
        OriginX = min.X;
        OriginZ = min.Y;
        Width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cellSize));
        Depth = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cellSize));
        var n = Width * Depth;
        if (Blocked.Length != n)
        {
            Blocked = new byte[n];
            _nodes = new Node[n];
            _search = 0;
        }
        else Array.Clear(Blocked);
        _paths.Clear();
        _paths.Reserve();
    }

    public bool InBounds(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;
    public int CellX(float x) => (int)MathF.Floor((x - OriginX) / CellSize);
    public int CellZ(float z) => (int)MathF.Floor((z - OriginZ) / CellSize);

    /// <summary>Index of the cell holding p, or -1 outside the grid.</summary>
    public int IndexOf(Vector2 p)
    {
        int x = CellX(p.X), z = CellZ(p.Y);
        return InBounds(x, z) ? z * Width + x : -1;
    }

    public Vector2 CenterOf(int index) =>
        new(OriginX + (index % Width + 0.5f) * CellSize, OriginZ + (index / Width + 0.5f) * CellSize);

    public bool Walkable(int x, int z) => InBounds(x, z) && Blocked[z * Width + x] == 0;

    public bool Walkable(Vector2 p)
    {
        var i = IndexOf(p);
        return i >= 0 && Blocked[i] == 0;
    }

    /// <summary>Cell rectangle (clamped to the grid) that a footprint grown by clearance may cover; false when outside.</summary>
    public bool Region(Vector2 min, Vector2 max, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Max(0, CellX(min.X));
        z0 = Math.Max(0, CellZ(min.Y));
        x1 = Math.Min(Width - 1, CellX(max.X));
        z1 = Math.Min(Depth - 1, CellZ(max.Y));
        return x0 <= x1 && z0 <= z1;
    }

    /// <summary>A cell flag: an obstacle is within clearance of the cell's centre.</summary>
    public const byte OBSTACLE = 1;

    /// <summary>A cell flag: no floor under the cell's centre.</summary>
    public const byte NO_GROUND = 2;

    /// <summary>Resets the rectangle to <paramref name="flags"/> (no obstacle; ground or not).</summary>
    public void ClearRegion(int x0, int z0, int x1, int z1, byte flags)
    {
        _paths.Clear();
        for (var z = z0; z <= z1; z++) Array.Fill(Blocked, flags, z * Width + x0, x1 - x0 + 1);
    }

    /// <summary>Blocks the cells of the rectangle whose centres lie within clearance of the footprint.</summary>
    public void Carve(in NavFootprint f, float clearance, int x0, int z0, int x1, int z1)
    {
        _paths.Clear();
        for (var z = z0; z <= z1; z++)
        {
            var cz = OriginZ + (z + 0.5f) * CellSize;
            var row = z * Width;
            for (var x = x0; x <= x1; x++)
            {
                if ((Blocked[row + x] & OBSTACLE) != 0) continue;
                var cx = OriginX + (x + 0.5f) * CellSize;
                if (f.Distance(new Vector2(cx, cz)) <= clearance) Blocked[row + x] |= OBSTACLE;
            }
        }
    }

    /// <summary>Marks the cells of the rectangle whose centres lie on the floor piece as having ground.</summary>
    public void Cover(in NavFootprint f, int x0, int z0, int x1, int z1)
    {
        _paths.Clear();
        for (var z = z0; z <= z1; z++)
        {
            var cz = OriginZ + (z + 0.5f) * CellSize;
            var row = z * Width;
            for (var x = x0; x <= x1; x++)
            {
                if ((Blocked[row + x] & NO_GROUND) == 0) continue;
                var cx = OriginX + (x + 0.5f) * CellSize;
                if (f.Distance(new Vector2(cx, cz)) <= 0f) Blocked[row + x] &= unchecked((byte)~NO_GROUND);
            }
        }
    }

    /// <summary>Is there floor under p (false outside the grid)?</summary>
    public bool HasGround(Vector2 p)
    {
        var i = IndexOf(p);
        return i >= 0 && (Blocked[i] & NO_GROUND) == 0;
    }

    /// <summary>
    /// Does the segment a-b cross walkable cells only? Cells <paramref name="skipA"/> and <paramref name="skipB"/>
    /// (the cells of a start or an end that lie off the walkable floor) are let through.
    /// </summary>
    public bool LineOfSight(Vector2 a, Vector2 b, int skipA, int skipB)
    {
        var gx0 = (a.X - OriginX) / CellSize;
        var gz0 = (a.Y - OriginZ) / CellSize;
        var gx1 = (b.X - OriginX) / CellSize;
        var gz1 = (b.Y - OriginZ) / CellSize;
        int x = (int)MathF.Floor(gx0), z = (int)MathF.Floor(gz0);
        int ex = (int)MathF.Floor(gx1), ez = (int)MathF.Floor(gz1);
        var dx = gx1 - gx0;
        var dz = gz1 - gz0;
        var stepX = dx > 0 ? 1 : -1;
        var stepZ = dz > 0 ? 1 : -1;
        var tDeltaX = dx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        var tDeltaZ = dz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        var tMaxX = dx != 0 ? (dx > 0 ? x + 1 - gx0 : gx0 - x) * tDeltaX : float.PositiveInfinity;
        var tMaxZ = dz != 0 ? (dz > 0 ? z + 1 - gz0 : gz0 - z) * tDeltaZ : float.PositiveInfinity;
        var limit = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        // The walk keeps the cell's index beside its coordinates, and reads the grid's size and cells once.
        int w = Width, d = Depth;
        var blocked = Blocked;
        var rowStep = stepZ * w;
        var i = z * w + x;
        for (var n = 0; n <= limit; n++)
        {
            if (!Open(blocked, w, d, x, z, i, skipA, skipB)) return false;
            if (x == ex && z == ez) return true;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-5f)
            {
                // Through a corner: both cells beside it must be free.
                if (!Open(blocked, w, d, x + stepX, z, i + stepX, skipA, skipB) || !Open(blocked, w, d, x, z + stepZ, i + rowStep, skipA, skipB)) return false;
                x += stepX;
                z += stepZ;
                i += stepX + rowStep;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                x += stepX;
                i += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                z += stepZ;
                i += rowStep;
                tMaxZ += tDeltaZ;
            }
        }
        return true;
    }

    /// <summary>Is cell (x, z), index i, inside the grid and walkable, or one of the two cells let through?</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Open(byte[] blocked, int w, int d, int x, int z, int i, int skipA, int skipB) =>
        (uint)x < (uint)w && (uint)z < (uint)d && (Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(blocked), i) == 0 || i == skipA || i == skipB);

    /// <summary>The walkable cell nearest to p (by distance to the cell's square) within maxDistance, or -1.</summary>
    public int NearestWalkable(Vector2 p, float maxDistance)
    {
        if (Count == 0) return -1;
        var cx = Math.Clamp(CellX(p.X), 0, Width - 1);
        var cz = Math.Clamp(CellZ(p.Y), 0, Depth - 1);
        var best = -1;
        var bestD = float.MaxValue;
        var maxRing = (int)MathF.Ceiling(maxDistance / CellSize) + 1 + Math.Max(Math.Abs(CellX(p.X) - cx), Math.Abs(CellZ(p.Y) - cz));
        maxRing = Math.Min(maxRing, Math.Max(Width, Depth));
        for (var r = 0; r <= maxRing; r++)
        {
            if (best >= 0 && (r - 1) * CellSize > bestD) break;
            for (var z = cz - r; z <= cz + r; z++)
            {
                if ((uint)z >= (uint)Depth) continue;
                var edge = z == cz - r || z == cz + r;
                for (var x = cx - r; x <= cx + r; x += edge || r == 0 ? 1 : 2 * r)
                {
                    if ((uint)x >= (uint)Width) continue;
                    var i = z * Width + x;
                    if (Blocked[i] != 0) continue;
                    var d = DistanceToCell(p, x, z);
                    if (d < bestD)
                    {
                        bestD = d;
                        best = i;
                    }
                }
            }
        }
        return bestD <= maxDistance ? best : -1;
    }

    public float DistanceToCell(Vector2 p, int x, int z)
    {
        var minX = OriginX + x * CellSize;
        var minZ = OriginZ + z * CellSize;
        var qx = Math.Clamp(p.X, minX, minX + CellSize);
        var qz = Math.Clamp(p.Y, minZ, minZ + CellSize);
        return Vector2.Distance(p, new Vector2(qx, qz));
    }

    /// <summary>The point of cell <paramref name="index"/> nearest to p (kept just inside the cell).</summary>
    public Vector2 ClosestPointInCell(int index, Vector2 p)
    {
        var x = index % Width;
        var z = index / Width;
        var inset = CellSize * 0.01f;
        var minX = OriginX + x * CellSize + inset;
        var minZ = OriginZ + z * CellSize + inset;
        var size = CellSize - 2f * inset;
        return new Vector2(Math.Clamp(p.X, minX, minX + size), Math.Clamp(p.Y, minZ, minZ + size));
    }

    /// <summary>
    /// A* from walkable cell start to cell goal over 8 neighbours; fills <paramref name="cells"/> from start to
    /// the goal, or to the reached cell nearest the goal when the goal cannot be reached. The same start and
    /// goal over the same floor give the same path, kept from an earlier search while the floor stays as it is.
    /// </summary>
    public NavPathStatus FindPath(int start, int goal, List<int> cells)
    {
        cells.Clear();
        if (start < 0 || Blocked[start] != 0) return NavPathStatus.Invalid;
        if (_paths.TryGet(start, goal, cells, out var kept))
        {
            LastExpanded = 0;
            return kept;
        }
        var status = Search(start, goal, cells);
        _paths.Add(start, goal, cells, status);
        return status;
    }

    /// <summary>Paths answered from the kept searches, and searches run.</summary>
    public long CachedPaths => _paths.Hits;

    public long SearchedPaths => _paths.Misses;

    private NavPathStatus Search(int start, int goal, List<int> cells)
    {
        // One mark per cell and search: 2·search while open, 2·search + 1 once closed.
        if (_search >= int.MaxValue / 2 - 1)
        {
            Array.Clear(_nodes);
            _search = 0;
        }
        var open = 2 * ++_search;
        var closed = open + 1;
        var w = Width;
        var depth = Depth;
        var blocked = Blocked;
        var nodes = _nodes;
        int gx = goal % w, gz = goal / w;
        _heapCount = 0;
        ref var first = ref nodes[start];
        first.G = 0f;
        first.Parent = -1;
        first.Mark = open;
        Push(start, Heuristic(start, gx, gz));
        var best = start;
        var bestH = Heuristic(start, gx, gz);
        var expanded = 0;
        var found = false;
        while (_heapCount > 0)
        {
            var c = Pop();
            ref var node = ref nodes[c];
            if (node.Mark == closed) continue;
            node.Mark = closed;
            expanded++;
            if (c == goal)
            {
                found = true;
                break;
            }
            var z = c / w;
            var x = c - z * w;
            var h = OctileDistance(x - gx, z - gz);
            if (h < bestH)
            {
                bestH = h;
                best = c;
            }
            var left = x > 0 && blocked[c - 1] == 0;
            var right = x < w - 1 && blocked[c + 1] == 0;
            var down = z > 0 && blocked[c - w] == 0;
            var up = z < depth - 1 && blocked[c + w] == 0;
            var g = node.G;
            if (left) Relax(nodes, c, c - 1, x - 1, z, g + 1f, gx, gz, open);
            if (right) Relax(nodes, c, c + 1, x + 1, z, g + 1f, gx, gz, open);
            if (down) Relax(nodes, c, c - w, x, z - 1, g + 1f, gx, gz, open);
            if (up) Relax(nodes, c, c + w, x, z + 1, g + 1f, gx, gz, open);
            // Diagonal steps only where both cells beside the corner are free.
            if (left && down && blocked[c - w - 1] == 0) Relax(nodes, c, c - w - 1, x - 1, z - 1, g + SQRT2, gx, gz, open);
            if (right && down && blocked[c - w + 1] == 0) Relax(nodes, c, c - w + 1, x + 1, z - 1, g + SQRT2, gx, gz, open);
            if (left && up && blocked[c + w - 1] == 0) Relax(nodes, c, c + w - 1, x - 1, z + 1, g + SQRT2, gx, gz, open);
            if (right && up && blocked[c + w + 1] == 0) Relax(nodes, c, c + w + 1, x + 1, z + 1, g + SQRT2, gx, gz, open);
        }
        LastExpanded = expanded;
        var end = found ? goal : best;
        for (var c = end; c >= 0; c = nodes[c].Parent) cells.Add(c);
        cells.Reverse();
        return found ? NavPathStatus.Complete : NavPathStatus.Partial;
    }

    private void Relax(Node[] nodes, int from, int n, int nx, int nz, float ng, int gx, int gz, int open)
    {
        ref var node = ref nodes[n];
        if (node.Mark == open + 1) return;
        if (node.Mark == open && ng >= node.G) return;
        node.Mark = open;
        node.G = ng;
        node.Parent = from;
        Push(n, ng + OctileDistance(nx - gx, nz - gz) * 1.0001f);
    }

    private float Heuristic(int cell, int gx, int gz) => OctileDistance(cell % Width - gx, cell / Width - gz);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float OctileDistance(int dx, int dz)
    {
        dx = Math.Abs(dx);
        dz = Math.Abs(dz);
        return dx > dz ? dx - dz + SQRT2 * dz : dz - dx + SQRT2 * dx;
    }

    // A key is the bit pattern of its cost. Costs are never negative, -0 or NaN, and for such floats (and +inf)
    // the bit patterns order exactly as the values do, ties included, so the heap compares integers.
    private const int INFINITE_KEY = 0x7F800000; // +inf

    // The open list: a binary heap on the key. The slot past the last entry always holds an infinite key, so a
    // parent with one child compares against it instead of testing the count. Bounds are known here, so the
    // heap is walked by reference.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Push(int cell, float cost)
    {
        var key = BitConverter.SingleToInt32Bits(cost);
        if (_heapCount + 1 >= _heap.Length) GrowHeap();
        ref var heap = ref MemoryMarshal.GetArrayDataReference(_heap);
        var i = _heapCount++;
        Unsafe.Add(ref heap, _heapCount).Key = INFINITE_KEY;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            ref var p = ref Unsafe.Add(ref heap, parent);
            if (p.Key <= key) break;
            Unsafe.Add(ref heap, i) = p;
            i = parent;
        }
        Unsafe.Add(ref heap, i) = new HeapEntry(key, cell);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void GrowHeap() => Array.Resize(ref _heap, _heap.Length * 2);

    /// <summary>
    /// Takes the top off. The hole goes down along the smaller children to a leaf, then the last entry climbs
    /// back over those not smaller than it: the same places as sifting it down from the top, with no branch
    /// on which child is smaller.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Pop()
    {
        ref var heap = ref MemoryMarshal.GetArrayDataReference(_heap);
        var top = heap.Cell;
        var count = --_heapCount;
        var last = Unsafe.Add(ref heap, count);
        Unsafe.Add(ref heap, count).Key = INFINITE_KEY;
        var i = 0;
        while (true)
        {
            var l = 2 * i + 1;
            if (l >= count) break;
            ref var left = ref Unsafe.Add(ref heap, l);
            var m = l + (Unsafe.Add(ref left, 1).Key < left.Key ? 1 : 0);
            Unsafe.Add(ref heap, i) = Unsafe.Add(ref heap, m);
            i = m;
        }
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            ref var p = ref Unsafe.Add(ref heap, parent);
            if (p.Key < last.Key) break;
            Unsafe.Add(ref heap, i) = p;
            i = parent;
        }
        if (count > 0) Unsafe.Add(ref heap, i) = last;
        return top;
    }

    private struct Node
    {
        public float G;
        public int Parent;
        public int Mark;
    }

    private struct HeapEntry(int key, int cell)
    {
        public int Key = key;
        public int Cell = cell;
    }
}
