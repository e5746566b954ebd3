using StationKeeper.Game.Core;
using StationKeeper.Game.Tests.UI;
using StationKeeper.Game.UI;

namespace StationKeeper.Game.Tests.Staff;

/// <summary>The bot hires its staff through the desk's window, as a player does, and the staff then do the walking.</summary>
public sealed class StaffAutoplayTests
{
    [Fact]
    public void In_eleven_minutes_the_bot_hires_an_officer_and_the_room1_cashiers_through_the_window_and_they_take_over()
    {
        using var w = new StaffWorld();
        var windows = w.Harness.StartOnHud();
        var opened = 0;
        windows.WindowOpenedEvent += window => opened += window is UpgradePoliceWindow ? 1 : 0;
        Autoplay.Start(w.Harness.Session.Container);
        var officerAt = -1f;
        for (var t = 0; t < 660 && (officerAt < 0f || w.Units.GetAllCashiers().Count == 0); t++)
        {
            w.Run(1f);
            if (officerAt < 0f && w.Units.GetAllSecurityPoliceman().Count > 0) officerAt = t;
        }
        var counters = w.Harness.Session.Report.Counters;
        Assert.InRange(officerAt, 0f, 360f);
        Assert.Equal(2, w.Units.GetAllCashiers().Count);
        Assert.True(opened >= 2);
        w.Run(60f);
        Assert.True(counters[RunCounters.JAILED_BY_STAFF] > 0);
        Assert.True(counters[RunCounters.SERVED_BY_CASHIER] > 0);
        Assert.True(counters[RunCounters.UPGRADES_BOUGHT] >= 2);
        Assert.Equal(WindowState.Closed, windows.GetWindow<UpgradePoliceWindow>()!.State);
        w.Harness.AssertNoErrors();
    }
}
