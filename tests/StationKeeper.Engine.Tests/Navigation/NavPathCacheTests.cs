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
        // are emptied before each of its answers (rewriting a cell as it is counts as a floor change): a search.
        var reference = Maze(3);
        foreach (var (start, goal) in queries.Concat(again).SelectMany(q => new[] { q, q }))
        {
            var kept = Search(grid, start, goal, out var keptStatus);
            reference.ClearRegion(0, 0, 0, 0, reference.Blocked[0]);
            var fresh = Search(reference, start, goal, out var freshStatus);
            Assert.Equal(freshStatus, keptStatus);
            Assert.Equal(fresh, kept);
        }
        Assert.True(grid.CachedPaths >= queries.Count + again.Count, $"repeated queries are answered from the cache: {grid.CachedPaths}");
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
