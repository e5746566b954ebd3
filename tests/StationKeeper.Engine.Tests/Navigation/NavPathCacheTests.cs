using System.Numerics;
using StationKeeper.Engine.Navigation;

namespace StationKeeper.Engine.Tests.Navigation;

/// <summary>Paths kept from earlier searches: the same answers as a fresh search, and never a path over a floor that changed.</summary>
public sealed class NavPathCacheTests
{
    private const int W = 40;
    private const int D = 30;

    /// <summary>A grid with scattered blocked cells and a few walls, the same for the same seed.</summary>
    private static NavGrid Maze(int seed)
    {
        var grid = new NavGrid();
        grid.Resize(Vector2.Zero, new Vector2(W, D), 1f);
        var random = new System.Random(seed);
        for (var i = 0; i < 180; i++)
        {
            int x = random.Next(W), z = random.Next(D);
            grid.ClearRegion(x, z, x, z, NavGrid.OBSTACLE);
        }
        grid.ClearRegion(10, 0, 10, D - 4, NavGrid.OBSTACLE);
        grid.ClearRegion(25, 3, 25, D - 1, NavGrid.OBSTACLE);
        grid.ClearRegion(12, 15, 22, 15, NavGrid.OBSTACLE);
        return grid;
    }

    private static NavGrid Open()
    {
        var grid = new NavGrid();
        grid.Resize(Vector2.Zero, new Vector2(W, D), 1f);
        return grid;
    }

    private static List<int> Search(NavGrid grid, int start, int goal, out NavPathStatus status)
    {
        var cells = new List<int>();
        status = grid.FindPath(start, goal, cells);
        return cells;
    }

    private static int FreeCell(NavGrid grid, System.Random random)
    {
        while (true)
        {
            var c = random.Next(grid.Count);
            if (grid.Blocked[c] == 0) return c;
        }
    }

    [Fact]
    public void Repeated_searches_answer_as_a_fresh_search_would_even_past_the_cache_capacity()
    {
        var grid = Maze(3);
        var random = new System.Random(11);
        var queries = new List<(int Start, int Goal)>();
        for (var i = 0; i < NavPathCache.CAPACITY + 60; i++) queries.Add((FreeCell(grid, random), random.Next(grid.Count)));
        // The same queries again in another order, then the first ones once more (long since dropped from the cache).
        var again = queries.OrderBy(_ => random.Next()).Concat(queries.Take(40)).ToList();

        // Asked twice in a row, the second answer comes from the cache at least. The reference grid's kept paths
        // are dropped before each of its answers: a search.
        var reference = Maze(3);
        foreach (var (start, goal) in queries.Concat(again).SelectMany(q => new[] { q, q }))
        {
            var kept = Search(grid, start, goal, out var keptStatus);
            reference.ForgetKeptPaths();
            var fresh = Search(reference, start, goal, out var freshStatus);
            Assert.Equal(freshStatus, keptStatus);
            Assert.Equal(fresh, kept);
        }
        Assert.True(grid.CachedPaths >= queries.Count + again.Count, $"repeated queries are answered from the cache: {grid.CachedPaths}");
    }

    /// <summary>
    /// A change of the floor drops only the kept paths whose searches looked at the cells changed; every answer,
    /// kept or searched, is the one a search over the floor as it is now gives. The cells changed are now anywhere,
    /// now right beside a path just found (where a search looked), by a cell rewritten or an obstacle carved.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Kept_paths_answer_as_a_fresh_search_would_while_cells_change_here_and_there(int seed)
    {
        var grid = Maze(seed);
        var reference = Maze(seed);
        var random = new System.Random(seed * 31);
        var queries = new List<(int Start, int Goal)>();
        for (var i = 0; i < 30; i++) queries.Add((FreeCell(grid, random), FreeCell(grid, random)));
        var last = new List<int>();
        long keptAfterChanges = 0;
        for (var round = 0; round < 1500; round++)
        {
            if (round % 4 == 3)
            {
                int x, z;
                if (last.Count > 0 && random.Next(2) == 0)
                {
                    var c = last[random.Next(last.Count)];
                    x = Math.Clamp(c % W + random.Next(-1, 2), 0, W - 1);
                    z = Math.Clamp(c / W + random.Next(-1, 2), 0, D - 1);
                }
                else
                {
                    x = random.Next(W);
                    z = random.Next(D);
                }
                var change = random.Next(3);
                foreach (var g in new[] { grid, reference })
                {
                    if (change == 0) g.ClearRegion(x, z, x, z, 0);
                    else if (change == 1) g.ClearRegion(x, z, x, z, NavGrid.OBSTACLE);
                    else
                    {
                        var box = NavFootprint.From(StationKeeper.Engine.Physics.WorldShape.Box(new Vector3(x + 0.5f, 0.5f, z + 0.5f), Quaternion.Identity, new Vector3(0.1f, 0.5f, 0.1f)));
                        g.Carve(box, 0.3f, Math.Max(0, x - 1), Math.Max(0, z - 1), Math.Min(W - 1, x + 1), Math.Min(D - 1, z + 1));
                    }
                }
            }
            var (start, goal) = queries[random.Next(queries.Count)];
            if (grid.Blocked[start] != 0) continue;
            var hitsBefore = grid.CachedPaths;
            var kept = Search(grid, start, goal, out var keptStatus);
            if (grid.CachedPaths > hitsBefore && round > 3) keptAfterChanges++;
            reference.ForgetKeptPaths();
            var fresh = Search(reference, start, goal, out var freshStatus);
            Assert.Equal(freshStatus, keptStatus);
            Assert.Equal(fresh, kept);
            last = kept;
        }
        Assert.True(keptAfterChanges > 100, $"paths away from the changes stay kept: {keptAfterChanges} answers kept");
    }

    /// <summary>
    /// Start and goal on either side of a long wall whose far end is the only way round; a second wall closes off
    /// the corner behind the start, one cell beyond where the search looked. Freeing that cell opens a short way
    /// through the corner, and the next search takes it. Turned four ways, so the cell lies beyond each side.
    /// </summary>
    [Theory]
    [InlineData("left")]
    [InlineData("right")]
    [InlineData("below")]
    [InlineData("above")]
    public void A_cell_freed_just_beyond_where_a_search_looked_opens_the_short_way(string side)
    {
        const int SIZE = 40;
        int Cell(int fx, int fz) => side switch
        {
            "left" => fz * SIZE + fx,
            "right" => fz * SIZE + (SIZE - 1 - fx),
            "below" => fx * SIZE + fz,
            _ => (SIZE - 1 - fx) * SIZE + fz,
        };
        void Set(NavGrid g, int fx, int fz, byte flags)
        {
            var c = Cell(fx, fz);
            g.ClearRegion(c % SIZE, c / SIZE, c % SIZE, c / SIZE, flags);
        }
        NavGrid Floor()
        {
            var g = new NavGrid();
            g.Resize(Vector2.Zero, new Vector2(SIZE, SIZE), 1f);
            for (var fx = 1; fx < 30; fx++) Set(g, fx, 6, NavGrid.OBSTACLE);
            for (var fz = 0; fz < 6; fz++) Set(g, 2, fz, NavGrid.OBSTACLE);
            return g;
        }

        var grid = Floor();
        int start = Cell(5, 5), goal = Cell(5, 7);
        var round = Search(grid, start, goal, out var status);
        Assert.Equal(NavPathStatus.Complete, status);
        Assert.True(round.Count > 40, $"the first way goes round the far end of the wall: {round.Count} cells");

        Set(grid, 2, 5, 0);
        var shortWay = Search(grid, start, goal, out status);
        var fresh = Floor();
        Set(fresh, 2, 5, 0);
        Assert.Equal(Search(fresh, start, goal, out var freshStatus), shortWay);
        Assert.Equal(freshStatus, status);
        Assert.Contains(Cell(2, 5), shortWay);
    }

    [Fact]
    public void A_cell_blocked_or_freed_after_a_search_is_walked_round_or_through_by_the_next()
    {
        var grid = Maze(5);
        var random = new System.Random(2);
        int start, goal;
        List<int> before;
        do
        {
            start = FreeCell(grid, random);
            goal = FreeCell(grid, random);
            before = Search(grid, start, goal, out var status);
            if (status == NavPathStatus.Complete && before.Count > 6) break;
        } while (true);

        // Block a cell in the middle of the path found: the next search must not walk through it.
        var cut = before[before.Count / 2];
        grid.ClearRegion(cut % W, cut / W, cut % W, cut / W, NavGrid.OBSTACLE);
        var around = Search(grid, start, goal, out _);
        Assert.DoesNotContain(cut, around);
        var fresh = Maze(5);
        fresh.ClearRegion(cut % W, cut / W, cut % W, cut / W, NavGrid.OBSTACLE);
        Assert.Equal(Search(fresh, start, goal, out _), around);

        // Freed again: the first path comes back.
        grid.ClearRegion(cut % W, cut / W, cut % W, cut / W, 0);
        Assert.Equal(before, Search(grid, start, goal, out _));

        // A new floor of the same size starts with nothing kept.
        grid.Resize(Vector2.Zero, new Vector2(W, D), 1f);
        Assert.Equal(Search(Open(), start, goal, out _), Search(grid, start, goal, out _));
    }

    [Fact]
    public void A_wall_put_up_across_a_way_searched_before_sends_the_next_path_round_it()
    {
        var s = new NavScene();
        s.Wall(0f, -1f, 0.4f, 18f); // from z -10 to 8: the way round is past its end at z 8..10
        var from = new Vector3(-4f, 0f, 0f);
        var to = new Vector3(4f, 0f, 0f);
        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Complete, s.Navigation.CalculatePath(from, to, corners));
        Assert.Contains(corners, c => c.Z > 8f);

        var gate = s.Wall(0f, 9f, 0.4f, 2.2f);
        s.Navigation.CalculatePath(from, to, corners);
        Assert.DoesNotContain(corners, c => c.Z > 8f && MathF.Abs(c.X) < 0.6f);

        gate.GameObject.DestroyImmediate();
        Assert.Equal(NavPathStatus.Complete, s.Navigation.CalculatePath(from, to, corners));
        Assert.Contains(corners, c => c.Z > 8f);
    }
}
