using System.Numerics;
using StationKeeper.Engine.Navigation;

namespace StationKeeper.Engine.Tests.Navigation;

/// <summary>
/// A crowd standing on a lattice, where many neighbours stand exactly as near as one another (and on the borders of
/// the cells the crowd is sorted into): which of them each walker steers round, and so every step, is what the plain
/// sweep of the agents' grid finds. The sweep is what a crowd with one more agent standing far off gets (no cells can
/// be numbered out there, so the crowd is not sorted into them).
/// </summary>
public sealed class CrowdTiesTests
{
    [Theory]
    // Side by side at the crowd's cell size, at half of it, at twice it; and shaken a little off the lattice.
    [InlineData(150, 0.6f, 0f, 1)]
    [InlineData(150, 0.3f, 0f, 2)]
    [InlineData(120, 1.2f, 0f, 3)]
    [InlineData(200, 0.6f, 0.01f, 4)]
    public void Walkers_in_a_lattice_crowd_step_as_the_plain_sweep_of_the_agents_grid_has_them(int count, float spacing, float shake, int seed)
    {
        var (sorted, sortedChecks) = Walk(count, spacing, shake, seed, oneFarOff: false);
        var (swept, sweptChecks) = Walk(count, spacing, shake, seed, oneFarOff: true);

        Assert.True(sortedChecks < sweptChecks, "the crowd was searched the same way both times");
        for (var i = 0; i < count; i++) Assert.True(sorted[i] == swept[i], $"walker {i}: {sorted[i]} sorted, {swept[i]} swept");
    }

    private static (Vector3[] Positions, long NeighbourChecks) Walk(int count, float spacing, float shake, int seed, bool oneFarOff)
    {
        var rng = new Random(seed);
        var side = (int)MathF.Ceiling(MathF.Sqrt(count));
        var s = new NavScene(side * spacing + 10f);
        var walkers = new List<NavAgent>();
        for (var i = 0; i < count; i++)
        {
            // Centred on the origin, so that half the crowd stands at negative coordinates.
            var at = new Vector3((i % side - side / 2) * spacing + (float)(rng.NextDouble() - 0.5) * shake, 0f,
                (i / side - side / 2) * spacing + (float)(rng.NextDouble() - 0.5) * shake);
            var walker = s.Agent(at, speed: 2f + i % 3 * 0.5f, radius: 0.3f);
            walker.AvoidancePriority = i % 4 * 10;
            walkers.Add(walker);
        }
        if (oneFarOff) s.Agent(new Vector3(2e4f, 0f, 2e4f), speed: 2f, radius: 0.3f);
        // Most cross the crowd to the other side; every fifth stands where it is.
        for (var i = 0; i < count; i++)
        {
            var at = walkers[i].Transform.Position;
            walkers[i].SetDestination(i % 5 == 0 ? at : -at + new Vector3(0.5f, 0f, 0f));
        }
        long checks = 0;
        for (var step = 0; step < 40; step++)
        {
            s.Steps(1);
            checks += s.Navigation.NeighbourChecks;
        }
        return (walkers.Select(w => w.Transform.Position).ToArray(), checks);
    }
}
