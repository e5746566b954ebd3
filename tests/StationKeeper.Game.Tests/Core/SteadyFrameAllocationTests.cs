using StationKeeper.Engine.Container;
using StationKeeper.Engine.Tweens;
using StationKeeper.Game.Core;
using StationKeeper.Game.Items;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Tests.Core;

/// <summary>
/// The whole game under the bot allocates only when something new happens, never as the ordinary cost of a frame: a
/// per-frame allocation anywhere (a boxed enumerator, a closure, a string rebuilt every frame, a pool or list that has
/// to grow) makes nearly every frame allocate and fails this.
/// </summary>
public sealed class SteadyFrameAllocationTests
{
    [Fact]
    public void Once_the_station_runs_the_bots_frames_allocate_only_for_the_snapshot_analytics_and_texts_never_shown_before()
    {
        using var harness = new GameHarness(skipTutorial: true, seed: 7);
        var tweens = harness.World.GetService<TweenManager>()!;
        var tweensMade = (tweens.MadeTweeners, tweens.MadeSequences);
        Autoplay.Start(harness.Session.Container);
        harness.StepSeconds(150f);

        var save = harness.Resolve<SaveSystem>();
        var analytics = new FileInfo(Path.Combine(harness.SaveDir, AnalyticsLogFile.FILE_NAME));
        const int FRAMES = 60 * 60;
        var allocating = 0;
        var bytes = 0L;
        var snapshotBytes = 0L;
        var analyticsFrames = 0;
        for (var i = 0; i < FRAMES; i++)
        {
            var snapshots = save.SaveCount;
            analytics.Refresh();
            var logged = analytics.Exists ? analytics.Length : 0;
            var before = GC.GetAllocatedBytesForCurrentThread();
            harness.Step();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            analytics.Refresh();
            if (save.SaveCount != snapshots)
            {
                snapshotBytes += allocated;
                continue;
            }
            if (analytics.Exists && analytics.Length != logged)
            {
                // Each analytics event is written as one log line, built from its parameters: a few a minute.
                analyticsFrames++;
                continue;
            }
            bytes += allocated;
            if (allocated > 0) allocating++;
        }

        var summary = $"{allocating} of {FRAMES} frames allocated, {bytes / (double)FRAMES:F2} B per frame, besides the autosave's " +
            $"{snapshotBytes} B and {analyticsFrames} frames that wrote an analytics line";
        // What is left today (about 14 frames): a money or price text the station has not shown before, the report's
        // timeline list growing, a physics table growing. A per-frame allocation makes it nearly all of them.
        Assert.True(allocating <= 16, summary);
        Assert.True(bytes < FRAMES * 8L, summary);
        // The pools made at load hold all that play has needed so far: none had to make (and allocate) another.
        AssertMadeNothing(harness.Resolve<ComponentPool<CollectableItem>>());
        AssertMadeNothing(harness.Resolve<ComponentPool<AIUnit>>());
        AssertMadeNothing(harness.Resolve<ObjectPool<GameProgress>>());
        AssertMadeNothing(harness.Resolve<ObjectPool<GameParam>>());
        Assert.Equal(tweensMade, (tweens.MadeTweeners, tweens.MadeSequences));
        harness.AssertNoErrors();
    }

    private static void AssertMadeNothing<T>(ObjectPool<T> pool) where T : class =>
        Assert.True(pool.TotalCreated == pool.InitialSize, $"the {typeof(T).Name} pool made {pool.TotalCreated - pool.InitialSize} more than its {pool.InitialSize}");
}
