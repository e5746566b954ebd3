using System.Numerics;
using StationKeeper.Engine.Navigation;

namespace StationKeeper.Engine.Tests.Navigation;

/// <summary>
/// Long searches over a big floor, where the open list grows to thousands of entries: every path found is a
/// walkable chain of neighbouring cells, as short as the shortest way a plain search finds (within the search's
/// slight lean toward the goal), and an unreachable goal gives the path to the reached cell nearest it.
/// </summary>
public sealed class NavGridSearchTests
{
    private const int W = 220;
    private const int D = 160;
    private const float SQRT2 = 1.41421356f;

    /// <summary>Scattered blocks and long walls with gaps, the same for the same seed.</summary>
    private static NavGrid Maze(int seed)
    {
        var grid = new NavGrid();
        grid.Resize(Vector2.Zero, new Vector2(W, D), 1f);
        var random = new Random(seed);
        for (var i = 0; i < W * D / 12; i++)
        {
            int x = random.Next(W), z = random.Next(D);
            grid.ClearRegion(x, z, Math.Min(W - 1, x + random.Next(3)), z, NavGrid.OBSTACLE);
        }
        for (var x = 15; x < W; x += 30)
        {
            grid.ClearRegion(x, 0, x, D - 1, NavGrid.OBSTACLE);
            var gap = random.Next(D - 4);
            grid.ClearRegion(x, gap, x, gap + 2, 0);
        }
        // A walled-in pocket: goals inside it cannot be reached.
        grid.ClearRegion(100, 60, 110, 60, NavGrid.OBSTACLE);
        grid.ClearRegion(100, 70, 110, 70, NavGrid.OBSTACLE);
        grid.ClearRegion(100, 60, 100, 70, NavGrid.OBSTACLE);
        grid.ClearRegion(110, 60, 110, 70, NavGrid.OBSTACLE);
        grid.ClearRegion(101, 61, 109, 69, 0);
        return grid;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Long_searches_find_walkable_paths_as_short_as_the_shortest_way(int seed)
    {
        var grid = Maze(seed);
        var random = new Random(seed * 7 + 1);
        var cells = new List<int>();
        var reached = 0;
        for (var q = 0; q < 40; q++)
        {
            var start = Free(grid, random);
            // Every fifth goal lies in the walled-in pocket.
            var goal = q % 5 == 4 ? 105 + 65 * W : Free(grid, random);
            var status = grid.FindPath(start, goal, cells);
            var distance = ShortestWays(grid, start);

            Assert.Equal(start, cells[0]);
            for (var i = 1; i < cells.Count; i++) AssertStep(grid, cells[i - 1], cells[i]);
            if (distance[goal] < float.PositiveInfinity)
            {
                reached++;
                Assert.Equal(NavPathStatus.Complete, status);
                Assert.Equal(goal, cells[^1]);
                var cost = Cost(grid, cells);
                Assert.True(cost <= distance[goal] * 1.0001f + 1e-3f, $"path {q} costs {cost}, the shortest way {distance[goal]}");
            }
            else
            {
                Assert.Equal(NavPathStatus.Partial, status);
                var nearest = float.PositiveInfinity;
                for (var c = 0; c < grid.Count; c++)
                    if (distance[c] < float.PositiveInfinity) nearest = MathF.Min(nearest, Octile(grid, c, goal));
                Assert.Equal(nearest, Octile(grid, cells[^1], goal));
            }
        }
        Assert.True(reached >= 25, $"most goals are reachable: {reached}");
    }

    private static int Free(NavGrid grid, Random random)
    {
        while (true)
        {
            var c = random.Next(grid.Count);
            if (grid.Blocked[c] == 0 && !InPocket(grid, c)) return c;
        }
    }

    private static bool InPocket(NavGrid grid, int c) => c % grid.Width is >= 100 and <= 110 && c / grid.Width is >= 60 and <= 70;

    /// <summary>A step to one of the eight neighbours, onto a free cell, never cutting a blocked corner.</summary>
    private static void AssertStep(NavGrid grid, int from, int to)
    {
        int fx = from % grid.Width, fz = from / grid.Width, tx = to % grid.Width, tz = to / grid.Width;
        Assert.True(Math.Abs(tx - fx) <= 1 && Math.Abs(tz - fz) <= 1 && from != to, $"{from} -> {to} is a step to a neighbour");
        Assert.Equal(0, grid.Blocked[to]);
        if (tx != fx && tz != fz)
        {
            Assert.Equal(0, grid.Blocked[fz * grid.Width + tx]);
            Assert.Equal(0, grid.Blocked[tz * grid.Width + fx]);
        }
    }

    private static float Cost(NavGrid grid, List<int> cells)
    {
        var cost = 0f;
        for (var i = 1; i < cells.Count; i++)
            cost += cells[i] % grid.Width != cells[i - 1] % grid.Width && cells[i] / grid.Width != cells[i - 1] / grid.Width ? SQRT2 : 1f;
        return cost;
    }

    private static float Octile(NavGrid grid, int a, int b)
    {
        var dx = Math.Abs(a % grid.Width - b % grid.Width);
        var dz = Math.Abs(a / grid.Width - b / grid.Width);
        return Math.Max(dx, dz) - Math.Min(dx, dz) + SQRT2 * Math.Min(dx, dz);
    }

    /// <summary>The cost of the shortest way from <paramref name="start"/> to every cell (a plain search with no estimate; infinite where none).</summary>
    private static float[] ShortestWays(NavGrid grid, int start)
    {
        var distance = new float[grid.Count];
        Array.Fill(distance, float.PositiveInfinity);
        distance[start] = 0f;
        var queue = new PriorityQueue<int, float>();
        queue.Enqueue(start, 0f);
        while (queue.TryDequeue(out var c, out var d))
        {
            if (d > distance[c]) continue;
            int x = c % grid.Width, z = c / grid.Width;
            for (var dz = -1; dz <= 1; dz++)
            for (var dx = -1; dx <= 1; dx++)
            {
                int nx = x + dx, nz = z + dz;
                if ((dx == 0 && dz == 0) || !grid.Walkable(nx, nz)) continue;
                if (dx != 0 && dz != 0 && (!grid.Walkable(nx, z) || !grid.Walkable(x, nz))) continue;
                var n = nz * grid.Width + nx;
                var nd = d + (dx != 0 && dz != 0 ? SQRT2 : 1f);
                if (nd >= distance[n]) continue;
                distance[n] = nd;
                queue.Enqueue(n, nd);
            }
        }
        return distance;
    }
}
