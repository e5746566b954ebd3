/*
 * Lets the game's own bot play a StaffWorld and judges the outcome by report counters, unit lists
 * and the state of the upgrade window. Both tests bring up the HUD, start the bot on the session's
 * container and then advance simulated time. One begins with a fresh game and times the first
 * hires; the other first buys stations and raises staff levels, so that the court's hires come
 * within the bot's reach.
 */
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;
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
        // Advances one second per pass, for at most 660, and stops once both an officer and a
        // cashier exist. officerAt stays at -1 until an officer is seen, so a bot that never hires
        // one fails the 0 to 360 range check.
        for (var t = 0; t < 660 && (officerAt < 0f || w.Units.GetAllCashiers().Count == 0); t++)
        {
            w.Run(1f);
            if (officerAt < 0f && w.Units.GetAllSecurityPoliceman().Count > 0) officerAt = t;
        }
        var counters = w.Harness.Session.Report.Counters;
        Assert.InRange(officerAt, 0f, 360f);
        Assert.Equal(2, w.Units.GetAllCashiers().Count);
        Assert.True(opened >= 2);
        // The loop can end in the very second the cashiers appear, so the staff get another minute
        // to jail and serve somebody.
        w.Run(60f);
        Assert.True(counters[RunCounters.JAILED_BY_STAFF] > 0);
        Assert.True(counters[RunCounters.SERVED_BY_CASHIER] > 0);
        Assert.True(counters[RunCounters.UPGRADES_BOUGHT] >= 2);
        Assert.Equal(WindowState.Closed, windows.GetWindow<UpgradePoliceWindow>()!.State);
        w.Harness.AssertNoErrors();
    }

    [Fact]
    public void With_every_room_open_and_busy_and_money_to_spare_the_bot_hires_the_court_staff_and_buys_upgrades_through_the_window()
    {
        using var w = new StaffWorld();
        var windows = w.Harness.StartOnHud();
        // Set-up as a save would restore it: every station bought (openers first reveal their rooms' stations),
        // the first officers, the room-1 and visitors' cashiers and a clerk at work, and money to spare.
        for (var pass = 0; pass < 4; pass++)
            foreach (var point in w.Points.GetPoints().ToList())
                if (point.Prices.Count > 0 && point is not SWATPoint) StaffWorld.Own(point);
        Assert.True(w.Resolve<GameFlags>().Has(GameFlag.ConvictedUnlocked));
        w.RaiseTo(GameParamType.SecurityCount, 3);
        w.RaiseTo(GameParamType.CashierRoom1, 2);
        w.RaiseTo(GameParamType.CashierRoom2, 2);
        w.RaiseTo(GameParamType.ClerkCount, 2);
        w.Game.AddCurrency(GameParamType.Soft, 20000f, SoftReceivedPlace.none);
        var counters = w.Harness.Session.Report.Counters;
        // Read after the set-up, so upgrades made by RaiseTo cannot count towards the eight
        // expected below. The assistant and the court's cashier, hired while the test waits, do
        // count.
        var upgradesBefore = counters[RunCounters.UPGRADES_BOUGHT];
        Autoplay.Start(w.Harness.Session.Container);

        Assert.True(w.RunUntil(() => w.Units.GetAllAssistantPoliceman().Count > 0, 180f), "the court's assistant was never hired");
        Assert.True(w.RunUntil(() => w.Police.GetLevel(GameParamType.CashierRoom3) >= 2, 120f), "the court's cashier was never hired");
        w.Run(120f);
        Assert.True(counters[RunCounters.UPGRADES_BOUGHT] - upgradesBefore >= 8, $"only {counters[RunCounters.UPGRADES_BOUGHT] - upgradesBefore} hires and upgrades in the window");
        Assert.True(w.Game.Soft.Value < 15000f, $"{w.Game.Soft.Value} left unspent");
        Assert.Equal(WindowState.Closed, windows.GetWindow<UpgradePoliceWindow>()!.State);
        w.Harness.AssertNoErrors();
    }
}
