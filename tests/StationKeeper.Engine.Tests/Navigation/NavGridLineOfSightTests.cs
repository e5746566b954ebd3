using System.Numerics;
using StationKeeper.Engine.Navigation;
using StationKeeper.Engine.Physics;

namespace StationKeeper.Engine.Tests.Navigation;

/// <summary>
/// Straight lines over the floor grid: a line is clear only while every cell it crosses is walkable, however the
/// floor changed since the last look, and a line ending on a cell corner is judged by the cells round that corner.
/// </summary>
public sealed class NavGridLineOfSightTests
{
    private const int SIZE = 20;

    private static NavGrid Open()
    {
        var grid = new NavGrid();
        grid.Resize(Vector2.Zero, new Vector2(SIZE, SIZE), 1f);
        return grid;
    }

    private static void Block(NavGrid grid, int x, int z) => grid.ClearRegion(x, z, x, z, NavGrid.OBSTACLE);

    [Theory]
    [InlineData("blocked cell")]
    [InlineData("carved box")]
    [InlineData("ground taken away")]
    [InlineData("floor laid again")]
    public void A_line_is_closed_by_a_cell_blocked_after_it_was_last_seen_clear(string change)
    {
        var grid = Open();
        Vector2 a = new(2.5f, 3.5f), b = new(15.5f, 9.5f);
        Assert.True(grid.LineOfSight(a, b, -1, -1));

        // The line's middle lies in cell (9, 6).
        switch (change)
        {
            case "blocked cell":
                Block(grid, 9, 6);
                break;
            case "carved box":
                var box = NavFootprint.From(WorldShape.Box(new Vector3(9.5f, 0.5f, 6.5f), Quaternion.Identity, new Vector3(0.1f, 0.5f, 0.1f)));
                grid.Carve(box, 0.3f, 0, 0, SIZE - 1, SIZE - 1);
                break;
            case "ground taken away":
                grid.ClearRegion(8, 5, 10, 7, NavGrid.NO_GROUND);
                break;
            case "floor laid again":
                // The floor is laid anew everywhere but under the line's middle.
                grid.Resize(Vector2.Zero, new Vector2(SIZE, SIZE), 1f);
                Block(grid, 9, 6);
                break;
        }

        Assert.False(grid.LineOfSight(a, b, -1, -1));
        Assert.False(grid.LineOfSight(b, a, -1, -1));
        // Lines beside it stay clear.
        Assert.True(grid.LineOfSight(a + new Vector2(0f, 4f), b + new Vector2(0f, 4f), -1, -1));
    }

    [Fact]
    public void A_line_over_floor_laid_after_it_was_seen_closed_is_clear()
    {
        var grid = Open();
        grid.ClearRegion(0, 0, SIZE - 1, SIZE - 1, NavGrid.NO_GROUND);
        Vector2 a = new(2.5f, 3.5f), b = new(15.5f, 9.5f);
        Assert.False(grid.LineOfSight(a, b, -1, -1));
        var strip = NavFootprint.From(WorldShape.Box(new Vector3(9f, -0.5f, 6.5f), Quaternion.Identity, new Vector3(8f, 0.5f, 4f)));
        grid.Cover(strip, 0, 0, SIZE - 1, SIZE - 1);
        Assert.True(grid.LineOfSight(a, b, -1, -1));
    }

    /// <summary>
    /// A line ending exactly on the corner point (8, 8), the corner of its own cell (8, 8), with the cells round that
    /// corner blocked but for its own and the one it comes in through: coming in through its own cell it is clear;
    /// coming in past the corner it touches the blocked cells there, whether they lie beside its cells or beyond its end.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, true)]
    [InlineData(1, 1, false)]
    [InlineData(1, -1, false)]
    [InlineData(-1, 1, false)]
    public void A_line_ending_on_a_cell_corner_is_judged_by_the_cells_round_it(int towardX, int towardZ, bool clear)
    {
        var grid = Open();
        int inX = towardX > 0 ? 7 : 8, inZ = towardZ > 0 ? 7 : 8;
        for (var x = 7; x <= 8; x++)
            for (var z = 7; z <= 8; z++)
                if ((x, z) != (8, 8) && (x, z) != (inX, inZ)) Block(grid, x, z);
        var corner = new Vector2(8f, 8f);
        var from = corner - new Vector2(towardX * 3.5f, towardZ * 2.5f);
        Assert.Equal(clear, grid.LineOfSight(from, corner, -1, -1));
        // The line's own cells are free: a line stopping short of the corner is clear.
        Assert.True(grid.LineOfSight(from, Vector2.Lerp(from, corner, 0.9f), -1, -1));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_line_reported_clear_never_crosses_a_blocked_cell(int seed)
    {
        var grid = Open();
        var random = new Random(seed);
        for (var round = 0; round < 400; round++)
        {
            // Now and then a few cells are blocked or freed, so the floor keeps changing under the queries.
            if (round % 8 == 0)
            {
                for (var k = 0; k < 3; k++)
                {
                    int x = random.Next(SIZE), z = random.Next(SIZE);
                    grid.ClearRegion(x, z, x, z, random.Next(3) == 0 ? (byte)0 : NavGrid.OBSTACLE);
                }
            }
            // Ends at cell centres, on cell edges and corners, or anywhere.
            var a = Point(random);
            var b = Point(random);
            if (!grid.LineOfSight(a, b, -1, -1)) continue;
            for (var s = 0; s <= 400; s++)
            {
                var p = Vector2.Lerp(a, b, s / 400f);
                Assert.True(grid.Walkable(p) || OnCellEdge(p), $"round {round}: the clear line {a} -> {b} crosses the blocked cell at {p}");
            }
        }
    }

    private static Vector2 Point(Random random)
    {
        float Coordinate() => random.Next(3) switch
        {
            0 => random.Next(SIZE) + 0.5f,
            1 => random.Next(1, SIZE),
            _ => (float)(random.NextDouble() * SIZE),
        };
        return new Vector2(Coordinate(), Coordinate());
    }

    private static bool OnCellEdge(Vector2 p) =>
        MathF.Abs(p.X - MathF.Round(p.X)) < 1e-3f || MathF.Abs(p.Y - MathF.Round(p.Y)) < 1e-3f;
}
