using System.Numerics;
using StationKeeper.Engine.Physics;

namespace StationKeeper.Engine.Tests.Physics;

public sealed class PhysicsCostTests
{
    /// <summary>A populated floor: walls, zones on the floor, walkers and loose items spread over a square that grows with the count.</summary>
    private static (PhysicsScene Scene, List<KinematicBody> Bodies) Populate(int count)
    {
        var s = new PhysicsScene(writeLog: false);
        var side = MathF.Sqrt(count) * 3f;
        s.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(side + 10f, 1f, side + 10f), trigger: false);
        var rng = new Random(7);
        var bodies = new List<KinematicBody>();
        for (var i = 0; i < count; i++)
        {
            var p = new Vector3((float)rng.NextDouble() * side, 0f, (float)rng.NextDouble() * side);
            switch (i % 4)
            {
                case 0: s.Box("Wall", p + new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 0.3f), trigger: false, yaw: rng.Next(0, 4) * 45f); break;
                case 1: s.Box("Zone", p, new Vector3(1.5f, 0.2f, 1.5f), trigger: true, layer: 11); break;
                case 2:
                    var b = s.Walker(p);
                    b.Velocity = new Vector3((float)rng.NextDouble() - 0.5f, 0f, (float)rng.NextDouble() - 0.5f) * 4f;
                    bodies.Add(b);
                    break;
                default: s.Sphere("Item", p + new Vector3(0f, 0.1f, 0f), 0.15f, trigger: true, layer: 9); break;
            }
        }
        return (s, bodies);
    }

    [Fact]
    public void Pair_tests_grow_linearly_with_the_number_of_colliders()
    {
        var (small, _) = Populate(250);
        var (large, _) = Populate(4000);
        small.Steps(5);
        large.Steps(5);

        var ratio = (double)large.Physics.LastPairTests / small.Physics.LastPairTests;

        Assert.True(small.Physics.LastPairTests > 0);
        Assert.InRange(ratio, 8.0, 32.0); // 16× the colliders: linear ≈ 16, quadratic ≈ 256
    }

    [Fact]
    public void Step_time_grows_roughly_linearly()
    {
        var (small, _) = Populate(500);
        var (large, _) = Populate(4000);
        small.Steps(20);
        large.Steps(20);
        // Rounds alternate between the two scenes so that a busy machine slows both alike; the best round counts.
        // A machine busy enough to stall every round of one scene (other test classes run beside this one) gets two
        // more sittings: a cost that really grows faster than the scene fails all three, by far.
        double bestSmall = double.MaxValue, bestLarge = double.MaxValue;
        for (var sitting = 0; sitting < 3; sitting++)
        {
            bestSmall = bestLarge = double.MaxValue;
            for (var round = 0; round < 7; round++)
            {
                bestSmall = Math.Min(bestSmall, MsPerStep(small));
                bestLarge = Math.Min(bestLarge, MsPerStep(large));
            }
            if (bestLarge < bestSmall * 8 * 3 + 0.5) break;
        }

        Assert.True(bestLarge < bestSmall * 8 * 3 + 0.5, $"500: {bestSmall:F3} ms, 4000: {bestLarge:F3} ms");

        static double MsPerStep(PhysicsScene s)
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            s.Steps(10);
            return sw.Elapsed.TotalMilliseconds / 10;
        }
    }

    [Fact]
    public void Steady_state_steps_allocate_nothing()
    {
        var (s, bodies) = Populate(800);
        s.Steps(30); // buffers grow to the scene's size
        var flip = 1f;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
        {
            if (i % 30 == 0)
            {
                flip = -flip;
                foreach (var b in bodies) b.Velocity = new Vector3(b.Velocity.X * flip, 0f, b.Velocity.Z);
            }
            s.Steps(1);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(s.Physics.TouchingPairCount > 0);
        Assert.True(s.World.Roots.Sum(r => r.GetComponent<TriggerRecorder>()?.Stays ?? 0) > 0);
        Assert.Equal(0, allocated);
    }
}
