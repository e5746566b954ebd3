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
    private int[] _blockedSums = Array.Empty<int>();
    private bool _sumsStale = true;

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
        if (_blockedSums.Length != (Width + 1) * (Depth + 1)) _blockedSums = new int[(Width + 1) * (Depth + 1)];
        _paths.Clear();
        _sumsStale = true;
        _paths.Reserve();
    }

    /// <summary>
    /// Makes the open list big enough for the longest searches over a level (an hour of the bot's play peaks at
    /// about 5,100 entries): the navigation asks for it as it lays the floor out, before play, so searches in play
    /// do not grow it. A grid used on its own starts small and grows as its searches need.
    /// </summary>
    public void ReserveOpenList()
    {
        if (_heap.Length < HEAP_RESERVE) _heap = new HeapEntry[HEAP_RESERVE];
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
        FloorChanged(x0, z0, x1, z1);
        for (var z = z0; z <= z1; z++) Array.Fill(Blocked, flags, z * Width + x0, x1 - x0 + 1);
    }

    /// <summary>Blocks the cells of the rectangle whose centres lie within clearance of the footprint.</summary>
    public void Carve(in NavFootprint f, float clearance, int x0, int z0, int x1, int z1)
    {
        FloorChanged(x0, z0, x1, z1);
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
        FloorChanged(x0, z0, x1, z1);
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

    /// <summary>The cells of the rectangle are about to change: the paths whose searches read them and the blocked-cell sums no longer hold.</summary>
    private void FloorChanged(int x0, int z0, int x1, int z1)
    {
        _paths.Forget(x0, z0, x1, z1);
        _sumsStale = true;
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
        var marginX = dx > 0 ? ex + 1 - gx1 : gx1 - ex;
        var marginZ = dz > 0 ? ez + 1 - gz1 : gz1 - ez;
        if (StaysInFreeBox(x, z, ex, ez, marginX, dx, tDeltaX, marginZ, dz, tDeltaZ, limit)) return true;
        // The walk keeps the cell's index beside its coordinates, and reads the grid's size and cells once.
        int w = Width, d = Depth;
        var blocked = Blocked;
        var rowStep = stepZ * w;
        var i = z * w + x;
        for (var n = 0; n <= limit; n++)
        {
            if (!Open(blocked, w, d, x, z, i, skipA, skipB)) return false;
            if (x == ex && z == ez) return true;
            // Past a blocked stretch near the start, the rest of the way may lie in a free rectangle: looked at every fourth cell.
            if ((n & 3) == 3 && StaysInFreeBox(x, z, ex, ez, marginX, dx, tDeltaX, marginZ, dz, tDeltaZ, limit)) return true;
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

    /// <summary>
    /// Can the rest of the walk, from cell (x, z) to cell (ex, ez), be answered "clear" without taking it? It can when every cell
    /// of the rectangle between the two lies inside the grid and is walkable, and the walk cannot step past the end
    /// cell's row or column: the walk moves only toward the end, so it then meets only cells of that rectangle, all
    /// of them open. It could step past only where the end lies so close to its cell's far side (by
    /// <paramref name="marginX"/>, <paramref name="marginZ"/> cells) that the crossing times, summed step by step in
    /// floats and compared with the walk's corner tolerance, might order the last crossings wrongly; such walks are
    /// taken cell by cell as before. The rectangle is looked up in sums of blocked cells, kept until a cell changes.
    /// </summary>
    private bool StaysInFreeBox(int x, int z, int ex, int ez, float marginX, float dx, float tDeltaX, float marginZ, float dz, float tDeltaZ, int limit)
    {
        int x0 = Math.Min(x, ex), x1 = Math.Max(x, ex), z0 = Math.Min(z, ez), z1 = Math.Max(z, ez);
        if (x0 < 0 || z0 < 0 || x1 >= Width || z1 >= Depth || limit > MAX_BOX_WALK) return false;
        // Each crossing time carries at most one rounding per step taken (and a few more from its start); the
        // bound is that, four times over, on top of twice the corner tolerance. A NaN fails every comparison.
        var rounding = 4e-5f + (limit + 4) * 1e-6f;
        if (dx != 0f && !(marginX * tDeltaX > rounding)) return false;
        if (dz != 0f && !(marginZ * tDeltaZ > rounding)) return false;
        if (_sumsStale) SumBlocked();
        var row = Width + 1;
        ref var sums = ref MemoryMarshal.GetArrayDataReference(_blockedSums);
        var count = Unsafe.Add(ref sums, (z1 + 1) * row + x1 + 1) - Unsafe.Add(ref sums, z0 * row + x1 + 1)
                    - Unsafe.Add(ref sums, (z1 + 1) * row + x0) + Unsafe.Add(ref sums, z0 * row + x0);
        return count == 0;
    }

    /// <summary>Walks longer than this (in cells) are never answered from the sums: the rounding bound above is meant for shorter ones.</summary>
    private const int MAX_BOX_WALK = 50_000;

    /// <summary>Sums of blocked cells: entry (z + 1, x + 1) counts those in columns 0..x of rows 0..z.</summary>
    private void SumBlocked()
    {
        int w = Width, row = w + 1;
        var sums = _blockedSums;
        Array.Clear(sums, 0, row);
        for (var z = 0; z < Depth; z++)
        {
            var line = 0;
            var at = (z + 1) * row;
            sums[at] = 0;
            for (var x = 0; x < w; x++)
            {
                if (Blocked[z * w + x] != 0) line++;
                sums[at + x + 1] = sums[at - row + x + 1] + line;
            }
        }
        _sumsStale = false;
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
        _paths.Add(start, goal, cells, status, _readX0, _readZ0, _readX1, _readZ1);
        return status;
    }

    /// <summary>Drops every kept path: the next searches search the floor afresh.</summary>
    public void ForgetKeptPaths() => _paths.Clear();

    /// <summary>Paths answered from the kept searches, and searches run.</summary>
    public long CachedPaths => _paths.Hits;

    public long SearchedPaths => _paths.Misses;

    /// <summary>The rectangle of cells the last search read: the cells it expanded and their neighbours.</summary>
    private int _readX0, _readZ0, _readX1, _readZ1;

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
        // The loop walks the cells, nodes and heap by reference and keeps the heap's count in a local: the
        // bounds are known here, and the hot loop then holds what it needs in registers.
        ref var blocked = ref MemoryMarshal.GetArrayDataReference(Blocked);
        ref var nodes = ref MemoryMarshal.GetArrayDataReference(_nodes);
        ref var heap = ref MemoryMarshal.GetArrayDataReference(_heap);
        int gx = goal % w, gz = goal / w;
        ref var first = ref Unsafe.Add(ref nodes, start);
        first.G = 0f;
        first.Parent = -1;
        first.Mark = open;
        var bestH = Heuristic(start, gx, gz);
        heap = new HeapEntry(BitConverter.SingleToInt32Bits(bestH), start);
        var count = 1;
        var best = start;
        var expanded = 0;
        var found = false;
        int minX = gx, maxX = gx, minZ = gz, maxZ = gz;
        while (count > 0)
        {
            var c = heap.Cell;
            // The top's mark is read before the heap is mended (which leaves the nodes alone), so the read does
            // not wait behind the mending's branches.
            ref var node = ref Unsafe.Add(ref nodes, c);
            var wasClosed = node.Mark == closed;
            Pop(ref heap, --count);
            if (wasClosed) continue;
            node.Mark = closed;
            expanded++;
            if (c == goal)
            {
                found = true;
                break;
            }
            var z = c / w;
            var x = c - z * w;
            minX = Math.Min(minX, x);
            maxX = Math.Max(maxX, x);
            minZ = Math.Min(minZ, z);
            maxZ = Math.Max(maxZ, z);
            int dx = x - gx, dz = z - gz;
            var h = OctileDistance(dx, dz);
            if (h < bestH)
            {
                bestH = h;
                best = c;
            }
            // Room for this cell's neighbours and for the pops' look two levels down.
            if (2 * count + HEAP_SLACK > _heap.Length)
            {
                Array.Resize(ref _heap, _heap.Length * 2);
                heap = ref MemoryMarshal.GetArrayDataReference(_heap);
            }
            var left = x > 0 && Unsafe.Add(ref blocked, c - 1) == 0;
            var right = x < w - 1 && Unsafe.Add(ref blocked, c + 1) == 0;
            var down = z > 0 && Unsafe.Add(ref blocked, c - w) == 0;
            var up = z < depth - 1 && Unsafe.Add(ref blocked, c + w) == 0;
            var g = node.G;
            if (left) Relax(ref nodes, ref heap, ref count, c, c - 1, dx - 1, dz, g + 1f, open);
            if (right) Relax(ref nodes, ref heap, ref count, c, c + 1, dx + 1, dz, g + 1f, open);
            if (down) Relax(ref nodes, ref heap, ref count, c, c - w, dx, dz - 1, g + 1f, open);
            if (up) Relax(ref nodes, ref heap, ref count, c, c + w, dx, dz + 1, g + 1f, open);
            // Diagonal steps only where both cells beside the corner are free.
            if (left && down && Unsafe.Add(ref blocked, c - w - 1) == 0) Relax(ref nodes, ref heap, ref count, c, c - w - 1, dx - 1, dz - 1, g + SQRT2, open);
            if (right && down && Unsafe.Add(ref blocked, c - w + 1) == 0) Relax(ref nodes, ref heap, ref count, c, c - w + 1, dx + 1, dz - 1, g + SQRT2, open);
            if (left && up && Unsafe.Add(ref blocked, c + w - 1) == 0) Relax(ref nodes, ref heap, ref count, c, c + w - 1, dx - 1, dz + 1, g + SQRT2, open);
            if (right && up && Unsafe.Add(ref blocked, c + w + 1) == 0) Relax(ref nodes, ref heap, ref count, c, c + w + 1, dx + 1, dz + 1, g + SQRT2, open);
        }
        LastExpanded = expanded;
        // The expanded cells' neighbours were read too (the goal, taken into the rectangle from the start, only adds room).
        _readX0 = Math.Max(0, minX - 1);
        _readZ0 = Math.Max(0, minZ - 1);
        _readX1 = Math.Min(w - 1, maxX + 1);
        _readZ1 = Math.Min(depth - 1, maxZ + 1);
        var end = found ? goal : best;
        for (var c = end; c >= 0; c = _nodes[c].Parent) cells.Add(c);
        cells.Reverse();
        return found ? NavPathStatus.Complete : NavPathStatus.Partial;
    }

    /// <summary>Opens cell n from <paramref name="from"/> at cost ng unless it is closed or already open at no more; (dx, dz) is n's offset from the goal.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Relax(ref Node nodes, ref HeapEntry heap, ref int count, int from, int n, int dx, int dz, float ng, int open)
    {
        ref var node = ref Unsafe.Add(ref nodes, n);
        if (node.Mark == open + 1) return;
        if (node.Mark == open && ng >= node.G) return;
        node.Mark = open;
        node.G = ng;
        node.Parent = from;
        Push(ref heap, count++, BitConverter.SingleToInt32Bits(ng + OctileDistance(dx, dz) * 1.0001f), n);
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

    // The open list: a binary heap on the key, in an array kept at least twice as long as the heap plus
    // HEAP_SLACK, so that a pop may read four grandchildren ahead and a cell's eight neighbours fit. The
    // slot just past the last entry holds an infinite key while a pop runs, so a parent with one child
    // compares against it instead of testing the count.
    private const int HEAP_SLACK = 2 * 8 + 5;

    private const int HEAP_RESERVE = 16384;

    /// <summary>Adds a key at slot <paramref name="i"/> (the heap's count before it) and lets it climb.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Push(ref HeapEntry heap, int i, int key, int cell)
    {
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

    /// <summary>
    /// Takes the top off a heap that holds <paramref name="count"/> entries after it. The hole goes down along
    /// the smaller children to a leaf, then the last entry climbs back over those not smaller than it: the same
    /// places as sifting it down from the top, with no branch on which child is smaller. The way down takes two
    /// levels a step, reading both pairs of grandchildren before it is known which pair it needs, so the two
    /// levels' reads overlap.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Pop(ref HeapEntry heap, int count)
    {
        var last = Unsafe.Add(ref heap, count);
        Unsafe.Add(ref heap, count).Key = INFINITE_KEY;
        var i = 0;
        while (true)
        {
            var l = 2 * i + 1;
            if (l >= count) break;
            ref var left = ref Unsafe.Add(ref heap, l);
            ref var below = ref Unsafe.Add(ref heap, 2 * l + 1);
            int g0 = below.Key, g1 = Unsafe.Add(ref below, 1).Key, g2 = Unsafe.Add(ref below, 2).Key, g3 = Unsafe.Add(ref below, 3).Key;
            var right = Unsafe.Add(ref left, 1).Key < left.Key ? 1 : 0;
            var m = l + right;
            Unsafe.Add(ref heap, i) = Unsafe.Add(ref heap, m);
            var l2 = 2 * m + 1;
            if (l2 >= count)
            {
                i = m;
                break;
            }
            // The pair under the child taken, picked without a branch (keys are never negative, so no difference overflows).
            var pick = -right;
            var k0 = g0 + ((g2 - g0) & pick);
            var k1 = g1 + ((g3 - g1) & pick);
            var m2 = l2 + (k1 < k0 ? 1 : 0);
            Unsafe.Add(ref heap, m) = Unsafe.Add(ref heap, m2);
            i = m2;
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
