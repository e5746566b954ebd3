using StationKeeper.Engine.Container;
using StationKeeper.Game.Core;

namespace StationKeeper.Game.Tests.Core;

/// <summary>The per-frame paths of the core (progress ticks, deferred calls) must not allocate.</summary>
public sealed class SteadyStateAllocationTests : IDisposable
{
    private sealed class Owner : IGameProgress, IInvoke
    {
        public int Fired;
        public void Fire() => Fired++;
    }

    public SteadyStateAllocationTests() => InvokeSystem.Clear();

    public void Dispose() => InvokeSystem.Clear();

    [Fact]
    public void TickingProgressesAndPendingCallsAllocatesNothing()
    {
        var factory = new GameProgressFactory(new ObjectPool<GameProgress>(() => new GameProgress(), 100));
        var owner = new Owner();
        var completions = 0;
        for (var i = 0; i < 100; i++)
        {
            var p = factory.CreateProgress(new Owner(), (GameParamType)(i % 56), 0.5f + i * 0.01f, looped: true, updatable: true, saved: false);
            p.CompletedEvent += () => completions++;
        }
        InvokeCallback fire = owner.Fire;
        for (var i = 0; i < 50; i++) InvokeSystem.StartInvoke(fire, 1000f, owner: owner);

        // Warm up until every timer has completed at least once (the longest loops in 1.49 s), so the measured frames
        // take no path for the first time, then measure.
        for (var i = 0; i < 120; i++)
        {
            factory.Tick(1f / 60f);
            InvokeSystem.Tick(1f / 60f);
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++)
        {
            factory.Tick(1f / 60f);
            InvokeSystem.Tick(1f / 60f);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(completions > 0);
        Assert.Equal(0, owner.Fired);
    }
}
