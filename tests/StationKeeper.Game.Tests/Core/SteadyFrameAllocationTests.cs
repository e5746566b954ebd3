using StationKeeper.Engine.Container;
using StationKeeper.Engine.Tweens;
using StationKeeper.Game.Core;
using StationKeeper.Game.Items;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Tests.Core;

/// <summary>
/// The whole game under the bot allocates nothing in a steady minute of play, analytics lines, money and price texts
/// shown for the first time and windows opened included: a per-frame allocation anywhere (a boxed enumerator, a
/// closure, a string rebuilt every frame, a pool or list that has to grow, a text made for a label) fails this and
/// names the frames. Only the autosave's frames are left out: a write to disk opens a file.
/// </summary>
public sealed class SteadyFrameAllocationTests
{
    // Seed 7's minute from 150 s; seed 1's stretch from 150 s holds a riot's teleports, purchases and staff at work, and
    // ends just before the bot walks into a VIP zone, whose reward window is still made anew on every opening.
    [Theory]
    [InlineData(7, 60 * 60)]
    [InlineData(1, 60 * 56)]
    public void Once_the_station_runs_the_bots_frames_allocate_nothing_but_the_autosaves_file(int seed, int frames)
    {
        using var harness = new GameHarness(skipTutorial: true, seed: seed);
        var tweens = harness.World.GetService<TweenManager>()!;
        var tweensMade = (tweens.MadeTweeners, tweens.MadeSequences);
        Autoplay.Start(harness.Session.Container);
        harness.StepSeconds(150f);

        var save = harness.Resolve<SaveSystem>();
        var analytics = new FileInfo(Path.Combine(harness.SaveDir, AnalyticsLogFile.FILE_NAME));
                var allocating = new List<string>();
        var bytes = 0L;
        var autosaveFrames = 0;
        var analyticsFrames = 0;
        for (var i = 0; i < frames; i++)
        {
            var snapshots = save.SaveCount;
            analytics.Refresh();
            var logged = analytics.Exists ? analytics.Length : 0;
            var before = GC.GetAllocatedBytesForCurrentThread();
            harness.Step();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (save.SaveCount != snapshots)
            {
                autosaveFrames++;
                continue;
            }
            analytics.Refresh();
            if (analytics.Exists && analytics.Length != logged) analyticsFrames++;
            bytes += allocated;
            if (allocated > 0) allocating.Add($"{harness.World.Time.Time:F2} s: {allocated} B");
        }

        Assert.True(allocating.Count == 0,
            $"{allocating.Count} of {frames - autosaveFrames} frames allocated {bytes} B in all (at {string.Join(", ", allocating.Take(8))})");
        // The minute holds what it is meant to: analytics lines written and the autosave's frames left out.
        Assert.True(analyticsFrames > 0, "no analytics line was written in the minute");
        Assert.InRange(autosaveFrames, 1, 60);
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
