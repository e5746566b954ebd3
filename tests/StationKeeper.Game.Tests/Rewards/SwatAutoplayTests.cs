using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Tests.Staff;
using StationKeeper.Game.Tests.UI;

namespace StationKeeper.Game.Tests.Rewards;

/// <summary>With every room open and busy, a SWAT mission still gets the bot's turn before its van leaves.</summary>
public sealed class SwatAutoplayTests
{
    [Fact]
    public void With_every_room_busy_the_bot_fills_the_SWAT_missions_in_time_and_keeps_serving_visitors()
    {
        using var w = new StaffWorld();
        w.Harness.StartOnHud();
        // Set-up as a save would restore it: every station bought (openers first reveal their rooms' stations),
        // the first officers and cashiers at work, and money to spare.
        for (var pass = 0; pass < 4; pass++)
            foreach (var point in w.Points.GetPoints().ToList())
                if (point.Prices.Count > 0) StaffWorld.Own(point);
        w.RaiseTo(GameParamType.SecurityCount, 3);
        w.RaiseTo(GameParamType.CashierRoom1, 2);
        w.RaiseTo(GameParamType.CashierRoom2, 2);
        w.Game.AddCurrency(GameParamType.Soft, 5000f, SoftReceivedPlace.none);
        var counters = w.Harness.Session.Report.Counters;
        Autoplay.Start(w.Harness.Session.Container);

        // About two missions' worth of play: the interval, the van's drive and the mission's time, twice.
        w.Run(420f);
        var summary = string.Join(", ", counters.Values.Select(kv => $"{kv.Key}={kv.Value}"));
        Assert.True(counters[RunCounters.SWAT_CREATED] >= 2, summary);
        Assert.True(counters[RunCounters.SWAT_COMPLETED] >= counters[RunCounters.SWAT_CREATED] - 1, summary);
        Assert.True(counters[RunCounters.VISITORS_SERVED] > 0, summary);
        w.Harness.AssertNoErrors();
    }
}
