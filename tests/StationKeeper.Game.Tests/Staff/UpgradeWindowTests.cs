/*
 * Drives the staff window the way a player reaches it: walk onto a desk, wait for its timer, then
 * click buttons in the selected tab. Start builds a world with the HUD up, OpenAtDesk does the
 * walking and waiting, and Item finds a line by its kind. The tests then compare what the window
 * shows with the money, staff and levels held by the game's systems. Prices are read from
 * AIPoliceSystem and balances are set relative to them, so the tests do not depend on the
 * configured numbers.
 */
using StationKeeper.Engine.Physics;
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Tests.UI;
using StationKeeper.Game.UI;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Tests.Staff;

/// <summary>The staff desks and the staff window, played as a player does: standing on the desk, clicking the window's buttons.</summary>
public sealed class UpgradeWindowTests
{
    /// <summary>
    /// Throws if no desk has that room number, so a wrong room fails here and not later as a window
    /// that never opens.
    /// </summary>
    private static UpgradePolicePointView Desk(StaffWorld w, int room) => w.All<UpgradePolicePointView>().First(d => d.RoomNumber == room);

    /// <summary>Walks onto the room's staff desk and stands there until the window is open.</summary>
    private static UpgradePoliceWindow OpenAtDesk(StaffWorld w, int room)
    {
        var windows = w.Resolve<WindowsSystem>();
        var desk = Desk(w, room);
        Assert.True(w.WalkTo(desk.InteractiveView!.Transform.Position, 0.3f, 30f));
        var window = windows.GetWindow<UpgradePoliceWindow>()!;
        // Waits for the desk's own opening time plus 1.5 s, so a changed timer in the level does
        // not break the helper. On a timeout the message gives the state the window was left in.
        Assert.True(w.RunUntil(() => window.State == WindowState.Opened, desk.OpenTimer!.TargetValue + 1.5f), $"window {window.State}");
        return window;
    }

    /// <summary>
    /// Looks in the selected tab alone, so the window must already be open on the right one; a kind
    /// that the tab lacks throws.
    /// </summary>
    private static UpgradeItemUI Item(UpgradePoliceWindow window, GameParamType type) =>
        ((UpgradeWindowTabContent)window.SelectedTab!).Items.First(i => i.UpgradeItemType == type);

    /// <summary>
    /// Hands the world over to the caller, who must dispose it.
    /// </summary>
    private static StaffWorld Start()
    {
        var w = new StaffWorld();
        w.Harness.StartOnHud();
        return w;
    }

    [Fact]
    public void Standing_on_the_room1_desk_opens_the_security_tab_and_leaving_early_opens_nothing()
    {
        using var w = Start();
        var windows = w.Resolve<WindowsSystem>();
        var desk = Desk(w, 1);
        Assert.True(w.WalkTo(desk.InteractiveView!.Transform.Position, 0.3f, 30f));
        // Half the opening time is enough to show the bar but not to open the window. The player
        // then steps 3 units away and more than a full opening time passes, so a timer that kept
        // running would be caught.
        w.Harness.StepSeconds(desk.OpenTimer!.TargetValue * 0.5f);
        Assert.True(desk.BarVisible);
        Assert.True(w.WalkTo(desk.InteractiveView.Transform.Position + new System.Numerics.Vector3(0f, 0f, 3f), 0.3f, 10f));
        w.Harness.StepSeconds(desk.OpenTimer.TargetValue + 0.5f);
        var window = windows.GetWindow<UpgradePoliceWindow>()!;
        Assert.Equal(WindowState.Closed, window.State);
        Assert.False(desk.BarVisible);

        // A full stay on the same desk now opens the window, which shows that the aborted visit
        // did not block it.
        window = OpenAtDesk(w, 1);
        Assert.Equal(1, window.RoomId);
        Assert.Equal(UnitType.AIPolicemanSecurity, window.PolicemanShow);
        Assert.Equal("CopsSecurity", window.SelectedTab!.GameObject.Name);
        Assert.Single(window.Tabs, t => t.GameObject.ActiveSelf);
        Assert.True(windows.IsWindowOpened());
        w.Harness.AssertNoErrors();
    }

    [Fact]
    public void The_hire_line_buys_an_officer_for_its_price_and_raises_the_hire_event_then_greys_out_short_of_money()
    {
        using var w = Start();
        var price = w.Police.GetPrice(GameParamType.SecurityCount);
        // Adds just the difference, bringing the balance to exactly one hire's price. The purchase
        // must then leave 0, and the next hire cannot be afforded.
        w.Game.AddCurrency(GameParamType.Soft, price - w.Game.Soft.Value, SoftReceivedPlace.none);
        var window = OpenAtDesk(w, 1);
        var hires = 0;
        window.PressedBuyButton += () => hires++;
        var hire = Item(window, GameParamType.SecurityCount);
        Assert.Equal($"{price}<sprite name=Soft>", hire.BuyText);
        Assert.Equal("lv 1", hire.LevelText);
        Assert.Equal("Policemans: 0<color=#00DD1B>+1</color>", hire.ValueText);
        // Compares the first ten characters, leaving out the part that shows the next value.
        Assert.Equal("Value: 3.2", Item(window, GameParamType.SecuritySpeed).ValueText[..10]);
        Assert.False(Item(window, GameParamType.SecuritySpeed).BuyButton!.Interactable);

        // One click moves everything together: an officer appears, the money goes, the event fires
        // once, and the line redraws itself at level 2 with its button disabled.
        w.Harness.Click(hire.BuyButton!);
        Assert.Single(w.Units.GetAllSecurityPoliceman());
        Assert.Equal(0f, w.Game.Soft.Value);
        Assert.Equal(1, hires);
        Assert.Equal("lv 2", hire.LevelText);
        Assert.Equal("Policemans: 1<color=#00DD1B>+1</color>", hire.ValueText);
        Assert.False(hire.BuyButton!.Interactable);
        Assert.False(w.Harness.CanClick(hire.BuyButton));
        w.Harness.AssertNoErrors();
    }

    [Fact]
    public void The_reports_money_spent_counts_a_hire_at_its_price_and_each_bill_paid_into_a_station_once()
    {
        using var w = Start();
        // A function rather than a value, so that each call reads the counter afresh.
        var spent = () => w.Harness.Session.Report.Counters[RunCounters.MONEY_SPENT];
        var price = w.Police.GetPrice(GameParamType.SecurityCount);
        // The 300 on top of the price stays in hand after the hire and pays the station's bills
        // later in the test.
        w.Game.AddCurrency(GameParamType.Soft, price + 300f, SoftReceivedPlace.none);
        var window = OpenAtDesk(w, 1);
        var beforeHire = spent();

        w.Harness.Click(Item(window, GameParamType.SecurityCount).BuyButton!);
        Assert.Single(w.Units.GetAllSecurityPoliceman());
        Assert.Equal(beforeHire + price, spent());

        // Then into the nearest station for sale, paying bill by bill: each bill is counted once.
        w.Harness.Click(window.GetCloseButton()!);
        w.Harness.SettleWindows();
        var player = w.Player.Transform.Position;
        // Picks the nearest zone that is unbought and active in the level. A zone without a
        // collider passes the filter, while one whose collider is disabled is dropped. The walk
        // below relies on at least one zone being left.
        var zone = w.All<BuyPointView>()
            .Where(z => !z.IsBought && z.GameObject.ActiveInHierarchy && z.GetComponent<Collider>() is not { Enabled: false })
            .MinBy(z => System.Numerics.Vector3.DistanceSquared(z.Transform.Position, player))!;
        var bills = new List<float>();
        // The listener and the baseline are both in place before the walk, so they cover the same
        // payments.
        w.Points.OnPointPaid += (_, amount) => bills.Add(amount);
        var beforeBills = spent();
        Assert.True(w.WalkTo(zone.Transform.Position, 0.3f, 30f));
        Assert.True(w.RunUntil(() => bills.Count >= 5, 10f), $"{bills.Count} bills paid into {zone.GameObject.Name}");
        // The sum of the bills must match the rise in the counter; a bill counted twice would push
        // the counter above it.
        Assert.Equal(beforeBills + bills.Sum(), spent(), 3);
        w.Harness.AssertNoErrors();
    }

    [Fact]
    public void A_price_drawn_earlier_is_checked_again_at_the_click_and_nothing_is_spent_short_of_money()
    {
        using var w = Start();
        var price = w.Police.GetPrice(GameParamType.SecurityCount);
        w.Game.AddCurrency(GameParamType.Soft, price, SoftReceivedPlace.none);
        var window = OpenAtDesk(w, 1);
        var hire = Item(window, GameParamType.SecurityCount);
        Assert.True(hire.BuyButton!.Interactable);
        // The money goes elsewhere while the window shows the old state.
        w.Game.SpendCurrency(GameParamType.Soft, w.Game.Soft.Value - (price - 1), SoftReceivedPlace.none);
        var messages = w.Resolve<UIFactory>().Messages;

        // The balance is now price - 1, but the button was drawn enabled and still takes the
        // click. The price is compared again at that moment, so nobody is hired, the money and
        // level 1 stay as they were, one message appears and the button turns off.
        w.Harness.Click(hire.BuyButton);
        Assert.Empty(w.Units.GetAllSecurityPoliceman());
        Assert.Equal(price - 1, w.Game.Soft.Value);
        Assert.Equal([UpgradeItemUI.NO_GOLD], messages.Select(m => m.Text));
        Assert.Equal(1, w.Police.GetLevel(GameParamType.SecurityCount));
        Assert.False(hire.BuyButton.Interactable);
        w.Harness.AssertNoErrors();
    }

    [Theory]
    [InlineData(SimulatedAdOutcome.Canceled, false)]
    [InlineData(SimulatedAdOutcome.Watched, true)]
    public void An_advertisement_upgrades_without_spending_when_watched_and_gives_the_button_back_otherwise(SimulatedAdOutcome outcome, bool upgraded)
    {
        using var w = Start();
        var window = OpenAtDesk(w, 1);
        var soft = w.Game.Soft.Value;
        var hire = Item(window, GameParamType.SecurityCount);
        // The outcome is scripted before the click because the click is what starts the
        // advertisement; the 5 s that follow let it run to its end.
        w.Resolve<SimulatedAdNetwork>().Script(outcome);

        w.Harness.Click(hire.BuyButtonAds!);
        w.Harness.StepSeconds(5f);
        Assert.Equal(upgraded ? 1 : 0, w.Units.GetAllSecurityPoliceman().Count);
        // The balance must be unchanged in both cases: a watched advertisement takes the place of
        // the price, and a cancelled one buys nothing.
        Assert.Equal(soft, w.Game.Soft.Value);
        Assert.True(hire.BuyButtonAds!.Interactable);
        w.Harness.AssertNoErrors();
    }

    [Fact]
    public void A_free_line_says_FREE_until_capped_then_MAX_and_a_capped_cashier_line_goes()
    {
        var resources = GameHarness.CopyResources();
        try
        {
            GameHarness.EditBalance(resources, balance =>
            {
                // Sets the price of entry 0, level one, to zero. That is the price charged for
                // going from level 1 to 2, which is the step clicked below.
                foreach (var ladder in balance["UpgradePoliceParamConfig"]!.AsArray())
                    if ((int)ladder!["Type"]! == (int)GameParamType.CashierRoom1) ladder["ParamValueConfigs"]![0]!["Price"] = 0;
            });
            using var w = new StaffWorld(resourcesDir: resources);
            w.Harness.StartOnHud();
            var window = OpenAtDesk(w, 1);
            var cashier = Item(window, GameParamType.CashierRoom1);
            var capacity = Item(window, GameParamType.SecurityCapacity);
            Assert.Equal(UpgradeItemTexts.FREE, cashier.BuyText);
            Assert.Equal("Cashiers: 0<color=#00DD1B>+1</color>", cashier.ValueText);

            w.Harness.Click(cashier.BuyButton!);
            Assert.Equal(2, w.Units.GetAllCashiers().Count);
            // A single purchase reaches the end of the cashier ladder. The text turns to MAX
            // although the price was 0, and the line is hidden and leaves the room's list, while
            // the uncapped capacity line stays.
            Assert.True(cashier.IsCap);
            Assert.Equal(UpgradeItemTexts.MAX, cashier.BuyText);
            Assert.False(cashier.GameObject.ActiveSelf);
            Assert.False(cashier.BuyButtonAds!.GameObject.ActiveSelf);
            Assert.DoesNotContain(cashier, window.GetRoom1UpgradeItems());
            Assert.Contains(capacity, window.GetRoom1UpgradeItems());
            w.Harness.AssertNoErrors();
        }
        finally { GameHarness.DeleteResources(resources); }
    }

    [Fact]
    public void The_window_without_its_room_is_not_opened_nor_stacked_and_its_close_button_closes_it_and_lets_the_player_go()
    {
        using var w = Start();
        var windows = w.Resolve<WindowsSystem>();
        // Opened directly, without a desk to supply the room, the window is refused: the call
        // returns null and the window stays closed.
        Assert.Null(windows.OpenWindow<UpgradePoliceWindow>());
        Assert.False(windows.IsWindowOpened());
        Assert.Equal(WindowState.Closed, windows.GetWindow<UpgradePoliceWindow>()!.State);

        var window = OpenAtDesk(w, 1);

        w.Harness.Click(window.GetCloseButton()!);
        // Closing takes effect over time, so the windows must settle before their state is read.
        w.Harness.SettleWindows();
        Assert.Equal(WindowState.Closed, window.State);
        Assert.False(windows.IsWindowOpened());
        w.Harness.AssertNoErrors();
    }
}
