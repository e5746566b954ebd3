using System.Numerics;

namespace StationKeeper.Engine.Navigation;

/// <summary>
/// One step's agents sorted into small square cells over the rectangle they stand in, row by row, each cell's agents
/// side by side (a counting sort): a neighbour search reads the few cells round an agent as a handful of runs of the
/// sorted agents. Storage only grows.
/// </summary>
internal sealed class CrowdGrid
{
    /// <summary>Beyond this distance from the origin a position is not sorted into cells (their numbers would lose precision).</summary>
    private const float MAX_COORDINATE = 1e4f;

    /// <summary>Share of a cell taken off how far an agent stands inside its own, far more than the rounding of its position.</summary>
    private const float EDGE_MARGIN = 0.01f;

    /// <summary>Rings a search reads one by one before it reads the rest of its rectangle row by row.</summary>
    private const int RINGS = 4;

    /// <summary>The cells may number this many per agent (or <see cref="MIN_CELLS"/>); a wider spread gets bigger cells.</summary>
    private const int CELLS_PER_AGENT = 64;

    private const int MIN_CELLS = 1024;

    private int[] _start = Array.Empty<int>();
    private int[] _cellOf = Array.Empty<int>();
    private int[] _cellX = Array.Empty<int>();
    private int[] _cellZ = Array.Empty<int>();
    private Entry[] _entries = Array.Empty<Entry>();
    private int _width;
    private int _depth;
    private int _originX;
    private int _originZ;
    private float _cell;

    /// <summary>False when some agent stands where cells cannot be numbered (not finite, or far off): then none is sorted.</summary>
    public bool Usable { get; private set; }

    /// <summary>
    /// Sorts the first <paramref name="count"/> filed agents into cells of side <paramref name="cell"/> (doubled until the
    /// rectangle they stand in holds few enough cells); within a cell they keep their order.
    /// </summary>
    public void Fill(NavigationWorld.FiledAgent[] filed, int count, float cell)
    {
        Usable = false;
        if (count == 0) return;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < count; i++)
        {
            var p = filed[i].From;
            if (!(MathF.Abs(p.X) <= MAX_COORDINATE && MathF.Abs(p.Y) <= MAX_COORDINATE)) return;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var limit = CellsFor(count);
        while (((double)(max.X - min.X) / cell + 2) * ((double)(max.Y - min.Y) / cell + 2) > limit) cell *= 2f;
        _cell = cell;
        _originX = (int)MathF.Floor(min.X / cell);
        _originZ = (int)MathF.Floor(min.Y / cell);
        _width = (int)MathF.Floor(max.X / cell) - _originX + 1;
        _depth = (int)MathF.Floor(max.Y / cell) - _originZ + 1;
        var cells = _width * _depth;
        // Room for as many agents as are filed and the cells they may have: a crowd moving about, or growing until the
        // filed agents need more room, does not grow it.
        Reserve(filed.Length);
        Array.Clear(_start, 0, cells + 2);
        for (var i = 0; i < count; i++)
        {
            var p = filed[i].From;
            var x = (int)MathF.Floor(p.X / cell) - _originX;
            var z = (int)MathF.Floor(p.Y / cell) - _originZ;
            _cellX[i] = x;
            _cellZ[i] = z;
            var c = z * _width + x;
            _cellOf[i] = c;
            _start[c + 2]++;
        }
        // Counted two ahead and summed, each cell's first slot stands one ahead of it; placing the agents moves it on
        // to the next cell's first slot, so that cell c ends up holding _start[c] up to _start[c + 1].
        for (var c = 1; c <= cells; c++) _start[c + 1] += _start[c];
        for (var i = 0; i < count; i++)
        {
            ref readonly var agent = ref filed[i];
            _entries[_start[_cellOf[i] + 1]++] = new Entry(agent.From, agent.GridX, agent.GridZ, i);
        }
        Usable = true;
    }

    private void Reserve(int agents)
    {
        if (_start.Length < CellsFor(agents) + 2) _start = new int[CellsFor(agents) + 2];
        if (_entries.Length >= agents) return;
        _entries = new Entry[agents];
        _cellOf = new int[agents];
        _cellX = new int[agents];
        _cellZ = new int[agents];
    }

    private static int CellsFor(int agents) => Math.Max(MIN_CELLS, agents * CELLS_PER_AGENT);

    /// <summary>
    /// The nearest few to agent <paramref name="self"/> (at most <paramref name="nearest"/>'s length) among those filed in
    /// the agents' grid cells <paramref name="x0"/>..<paramref name="x1"/> by <paramref name="z0"/>..<paramref name="z1"/>,
    /// searched ring by ring of these small cells outwards from its own and stopped once the next ring lies farther
    /// than the farthest kept. Which ones are kept is then the same whatever order they were met in, unless one left
    /// out is exactly as near as the farthest kept: then nothing is answered (false) and the caller searches in its
    /// own order; so too where the crowd is so spread out that the search would read many cells. They are handed back
    /// unsorted, with the grid cells and entries of a plain sweep of the agents' grid.
    /// </summary>
    public bool FindNearest(int self, Vector2 from, float gridCell, int x0, int z0, int x1, int z1, NavigationWorld.Neighbour[] nearest, ref int checks, out int count)
    {
        var search = new Search(_entries, self, from, x0, z0, x1, z1, nearest);
        var f = _cell;
        // The cells that can hold an agent of those grid cells (one more each side for rounding), within the rectangle.
        var bx0 = Within((double)x0 * gridCell / f - 1 - _originX, _width);
        var bx1 = Within((double)(x1 + 1) * gridCell / f + 1 - _originX, _width);
        var bz0 = Within((double)z0 * gridCell / f - 1 - _originZ, _depth);
        var bz1 = Within((double)(z1 + 1) * gridCell / f + 1 - _originZ, _depth);
        int cx = _cellX[self], cz = _cellZ[self];
        // How far the agent stands inside its own cell: ring r's cells are at least r - 1 cells and this much away.
        float left = (cx + _originX) * f, bottom = (cz + _originZ) * f;
        var edge = MathF.Min(MathF.Min(from.X - left, left + f - from.X), MathF.Min(from.Y - bottom, bottom + f - from.Y));
        edge = MathF.Max(edge, 0f) - f * EDGE_MARGIN;
        var rings = Math.Max(Math.Max(cx - bx0, bx1 - cx), Math.Max(cz - bz0, bz1 - cz));
        for (var r = 0; r <= rings; r++)
        {
            if (search.Count == nearest.Length && r > 0)
            {
                var bound = (r - 1) * f + edge;
                if (bound > 0f && bound * bound > search.Farthest) break;
            }
            if (r > RINGS)
            {
                // Spread out: the rest of the rectangle is read row by row, a run or two each, instead of ring by ring.
                for (var z = bz0; z <= bz1; z++)
                {
                    if (Math.Abs(z - cz) >= r) Row(ref search, z, bx0, bx1);
                    else
                    {
                        Row(ref search, z, bx0, Math.Min(bx1, cx - r));
                        Row(ref search, z, Math.Max(bx0, cx + r), bx1);
                    }
                }
                break;
            }
            int xa = Math.Max(bx0, cx - r), xb = Math.Min(bx1, cx + r);
            if (r == 0)
            {
                if (cz >= bz0) Row(ref search, cz, xa, xb);
                continue;
            }
            if (cz - r >= bz0) NearRow(ref search, cz - r, xa, xb, cx, cz);
            if (cz + r <= bz1) NearRow(ref search, cz + r, xa, xb, cx, cz);
            for (int z = Math.Max(bz0, cz - r + 1), zb = Math.Min(bz1, cz + r - 1); z <= zb; z++)
            {
                if (cx - r >= bx0) NearRow(ref search, z, cx - r, cx - r, cx, cz);
                if (cx + r <= bx1) NearRow(ref search, z, cx + r, cx + r, cx, cz);
            }
        }
        checks += search.Checks;
        count = search.Count;
        return count < nearest.Length || search.Left > search.Farthest;
    }

    /// <summary>Considers the agents of cells <paramref name="xa"/>..<paramref name="xb"/> of row <paramref name="z"/>: one run of the sorted agents.</summary>
    private void Row(ref Search search, int z, int xa, int xb)
    {
        var row = z * _width;
        if (xa <= xb) search.Run(_start[row + xa], _start[row + xb + 1]);
    }

    /// <summary>
    /// As <see cref="Row"/>, once the nearest few are found leaving out the cells at either end that lie wholly farther
    /// than the farthest kept (their agents would not be kept, and none of them is as near as it).
    /// </summary>
    private void NearRow(ref Search search, int z, int xa, int xb, int cx, int cz)
    {
        if (search.Count == search.Room)
        {
            var from = search.From;
            var farthest = search.Farthest;
            var gz = Gap(z, cz, _originZ, from.Y);
            var room = farthest - gz * gz;
            if (room < 0f) return;
            while (xa <= xb && Gap(xa, cx, _originX, from.X) is var gx && gx * gx > room) xa++;
            while (xb >= xa && Gap(xb, cx, _originX, from.X) is var gx && gx * gx > room) xb--;
        }
        Row(ref search, z, xa, xb);
    }

    /// <summary>
    /// How far <paramref name="at"/> (in cell <paramref name="own"/>) is at least from every point of cell
    /// <paramref name="cell"/> along one axis, less a margin far above the rounding of positions and distances.
    /// </summary>
    private float Gap(int cell, int own, int origin, float at)
    {
        var f = _cell;
        var gap = cell < own ? at - (cell + 1 + origin) * f : cell > own ? (cell + origin) * f - at : 0f;
        return MathF.Max(gap - f * EDGE_MARGIN, 0f);
    }

    private static int Within(double at, int size) => (int)Math.Clamp(Math.Floor(at), 0, size - 1);

    /// <summary>One nearest-few search: the ones kept, the farthest of them, and the nearest of those met but not kept.</summary>
    private struct Search
    {
        private readonly Entry[] _entries;
        private readonly NavigationWorld.Neighbour[] _nearest;
        private readonly Vector2 _from;
        private readonly int _self;
        private readonly int _x0;
        private readonly int _z0;
        private readonly int _x1;
        private readonly int _z1;
        private int _worst;

        public int Count;
        public int Checks;
        public float Left;

        public Search(Entry[] entries, int self, Vector2 from, int x0, int z0, int x1, int z1, NavigationWorld.Neighbour[] nearest)
        {
            _entries = entries;
            _self = self;
            _from = from;
            _x0 = x0;
            _z0 = z0;
            _x1 = x1;
            _z1 = z1;
            _nearest = nearest;
            _worst = -1;
            Count = 0;
            Checks = 0;
            Left = float.PositiveInfinity;
        }

        public readonly float Farthest => _nearest[_worst].DistanceSq;

        /// <summary>How many are kept at most.</summary>
        public readonly int Room => _nearest.Length;

        public readonly Vector2 From => _from;

        /// <summary>Considers the sorted agents from <paramref name="first"/> up to (not including) <paramref name="end"/>.</summary>
        public void Run(int first, int end)
        {
            for (var e = first; e < end; e++)
            {
                ref readonly var other = ref _entries[e];
                if (other.Index == _self || other.GridX < _x0 || other.GridX > _x1 || other.GridZ < _z0 || other.GridZ > _z1) continue;
                Checks++;
                Consider(other, Vector2.DistanceSquared(other.From, _from));
            }
        }

        private void Consider(in Entry other, float d)
        {
            var nearest = _nearest;
            if (Count < nearest.Length)
            {
                nearest[Count] = new NavigationWorld.Neighbour(other.Index, d, other.GridX, other.GridZ, other.Index);
                if (_worst < 0 || d > nearest[_worst].DistanceSq) _worst = Count;
                Count++;
                return;
            }
            var far = nearest[_worst].DistanceSq;
            if (d >= far)
            {
                Left = MathF.Min(Left, d);
                return;
            }
            Left = MathF.Min(Left, far);
            nearest[_worst] = new NavigationWorld.Neighbour(other.Index, d, other.GridX, other.GridZ, other.Index);
            _worst = 0;
            for (var k = 1; k < Count; k++)
                if (nearest[k].DistanceSq > nearest[_worst].DistanceSq) _worst = k;
        }
    }

    /// <summary>One agent sorted into its cell: where it starts the step, its cell of the agents' grid and its index.</summary>
    private readonly struct Entry
    {
        public readonly Vector2 From;
        public readonly int GridX;
        public readonly int GridZ;
        public readonly int Index;

        public Entry(Vector2 from, int gridX, int gridZ, int index)
        {
            From = from;
            GridX = gridX;
            GridZ = gridZ;
            Index = index;
        }
    }
}
