/*
 * Lets the autoplay bot run the whole loop from a new game for 600 game seconds and judges it by
 * the run's counters and frame statistics.
 */
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;

namespace StationKeeper.Game.Tests.UnitTests;

public sealed class CoreLoopAutoplayTests
{
    [Fact]
    public void From_a_new_game_the_bot_jails_prisoners_serves_them_collects_their_money_and_buys_a_cell()
    {
        using var w = new CoreLoopWorld(seed: 11);
        var bot = Autoplay.Start(w.Harness.Session.Container);
        var cellsBought = 0;
        // Other purchases, such as the bench, raise this event too, so only cells are counted.
        w.Points.OnPointPurchased += p => { if (p is BasePrisonCell) cellsBought++; };
        w.Run(600f);

        var counters = w.Harness.Session.Report.Counters;
        var report = w.Harness.Session.Report;
        var stats = report.FrameStats();
        // Each threshold check carries this summary, so a failure shows the other figures as well.
        var summary = string.Join(", ", counters.Values.Select(kv => $"{kv.Key}={kv.Value}")) + $", cells={cellsBought}, soft={w.Game.Soft.Value}"
            + $", bytes/frame={report.AllocatedBytesPerFrame:F1}, " + string.Join(", ", stats.Select(kv => $"{kv.Key}={kv.Value:F3}"));
        Assert.True(counters[RunCounters.PRISONERS_JAILED] >= 10, summary);
        Assert.True(counters[RunCounters.PRISONERS_PAID] >= 8, summary);
        Assert.True(counters[RunCounters.MONEY_COLLECTED] > 0, summary);
        Assert.True(cellsBought >= 1, summary);
        w.Harness.AssertNoErrors();
        Assert.NotNull(bot);
        // This limits the average memory allocated per frame, so steady garbage in the loop fails
        // the test.
        Assert.True(report.AllocatedBytesPerFrame < 64, summary);
    }
}
