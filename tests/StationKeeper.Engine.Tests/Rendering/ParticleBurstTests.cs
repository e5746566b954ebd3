/*
 * Checks how a particle burst is emitted, ages, moves and keeps to its pool. The Burst helper
 * supplies a world and one burst at (2, 0, 3); Play or Emit starts particles, world.Frame moves
 * the clock, and TryGetPose works out one slot's pose for the time it is given. Tests can
 * therefore look ahead in time without running frames.
 */
using System.Numerics;
using StationKeeper.Engine.Rendering;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Tests.Rendering;

public sealed class ParticleBurstTests
{
    private static (World World, ParticleBurst Burst) Burst(ParticleKind kind)
    {
        var world = new World();
        var go = GameObject.Create(world, "Burst");
        go.Transform.Position = new Vector3(2f, 0f, 3f);
        var burst = go.AddComponent<ParticleBurst>();
        burst.Kind = kind;
        return (world, burst);
    }

    [Theory]
    [InlineData(ParticleKind.Confetti)]
    [InlineData(ParticleKind.Teleport)]
    [InlineData(ParticleKind.Money)]
    public void BurstLivesItsLifetimeThenIsGone(ParticleKind kind)
    {
        var (world, burst) = Burst(kind);
        burst.BurstCount = 30;
        burst.Lifetime = 1f;

        burst.Play();
        Assert.Equal(30, burst.AliveCount);
        world.Frame(0.5f);
        Assert.Equal(30, burst.AliveCount); // each particle lives at least 0.75 x the lifetime
        // The clock reaches 0.5 + 4 x 0.2 = 1.3 seconds, just past the longest life of 1.25.
        for (var i = 0; i < 4; i++) world.Frame(0.2f);

        Assert.Equal(0, burst.AliveCount); // each particle lives at most 1.25 x the lifetime
        Assert.False(burst.TryGetPose(0, world.Time.Time, out _));
    }

    [Fact]
    public void TwoBurstsFromOnePlaceScatterDifferently()
    {
        var (world, first) = Burst(ParticleKind.Confetti);
        // The copy stands in the same place with the same settings, so a difference between the
        // two poses of slot 0 must come from each burst's own scatter.
        var second = world.Instantiate(first.GameObject).GetComponent<ParticleBurst>()!;

        first.Play();
        second.Play();

        Assert.True(first.TryGetPose(0, world.Time.Time + 0.3, out var a));
        Assert.True(second.TryGetPose(0, world.Time.Time + 0.3, out var b));
        Assert.NotEqual(a.Position, b.Position);
    }

    [Fact]
    public void ParticlesFlyOutFromTheObjectAndGravityBringsThemDown()
    {
        var (world, burst) = Burst(ParticleKind.Money);
        // With 10 seconds even the shortest life is 7.5, so slot 0 is still alive when asked about
        // a time 3 seconds ahead.
        burst.Lifetime = 10f;
        burst.Play();
        var origin = burst.Transform.Position;

        Assert.True(burst.TryGetPose(0, world.Time.Time + 0.2, out var early));
        Assert.True(burst.TryGetPose(0, world.Time.Time + 3.0, out var late));

        Assert.True(early.Position.Y > origin.Y, "launched upwards");
        Assert.True(late.Position.Y < early.Position.Y, "falls back");
        Assert.True(float.IsFinite(late.Position.X) && float.IsFinite(late.Position.Z));
        Assert.True(early.Color.A > 0f);
    }

    [Fact]
    public void PoolNeverHoldsMoreThanItsCapacity()
    {
        var (_, burst) = Burst(ParticleKind.Confetti);
        burst.Capacity = 16;
        burst.Lifetime = 5f;

        burst.Emit(10);
        burst.Emit(10);

        // Two emits of 10 ask for 20 particles, and the count stops at the capacity of 16.
        Assert.Equal(16, burst.AliveCount);
        Assert.Equal(16, burst.Particles.Length);
        burst.Clear();
        Assert.Equal(0, burst.AliveCount);
    }

    [Fact]
    public void RepeatedBurstsAllocateNothingOnceThePoolExists()
    {
        var (world, burst) = Burst(ParticleKind.Confetti);
        // The first Play creates the pool, so it has to come before the byte count is read.
        burst.Play();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var n = 0; n < 50; n++)
        {
            burst.Play();
            world.Frame(0.05f);
            for (var i = 0; i < burst.Capacity; i++) burst.TryGetPose(i, world.Time.Time, out _);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
