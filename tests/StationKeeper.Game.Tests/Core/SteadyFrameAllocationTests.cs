using StationKeeper.Game.Core;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.Tests.Core;

/// <summary>
/// The whole game under the bot allocates only when something happens (a unit arrives, a bill is paid, a pool grows,
/// the autosave takes its snapshot), never as the ordinary cost of a frame: a per-frame allocation anywhere (a boxed
/// enumerator, a closure, a string rebuilt every frame) makes nearly every frame allocate and fails this.
/// </summary>
public sealed class SteadyFrameAllocationTests
{
    [Fact]
    public void Once_the_station_runs_most_frames_of_the_bots_play_allocate_nothing()
    {
        using var harness = new GameHarness(skipTutorial: true, seed: 7);
        Autoplay.Start(harness.Session.Container);
        harness.StepSeconds(150f);

        var save = harness.Resolve<SaveSystem>();
        const int FRAMES = 60 * 60;
        var allocating = 0;
        var bytes = 0L;
        var snapshotBytes = 0L;
        for (var i = 0; i < FRAMES; i++)
        {
            var snapshots = save.SaveCount;
            var before = GC.GetAllocatedBytesForCurrentThread();
            harness.Step();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (save.SaveCount != snapshots)
            {
                snapshotBytes += allocated;
                continue;
            }
            bytes += allocated;
            if (allocated > 0) allocating++;
        }

        var summary = $"{allocating} of {FRAMES} frames allocated, {bytes / (double)FRAMES:F1} B per frame besides the autosave's {snapshotBytes} B";
        // Today about 4 % of these frames allocate and 10 B per frame; a per-frame allocation makes it nearly all of them.
        Assert.True(allocating < FRAMES / 4, summary);
        Assert.True(bytes < FRAMES * 32L, summary);
        harness.AssertNoErrors();
    }
}
