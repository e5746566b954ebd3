using System.Numerics;
using StationKeeper.Engine.Diagnostics;
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.Tests.StationTests;

/// <summary>The purchase zone paid off by the spend routine, on the real balance (price 100, threshold 30, SpendMoneyValue 1).</summary>
public sealed class PurchaseZoneTests
{
    private static readonly Vector3 ZONE = new(6f, 0f, 0f);
    private static readonly Vector3 AWAY = new(-6f, 0f, 0f);

    private static (StationWorld World, BuyPointView Zone) Setup(float soft)
    {
        var w = new StationWorld();
        var zone = w.AddStation<BuyPointView>("Prefabs/BuyPoint", ZONE);
        w.RegisterStations();
        w.LoadPlayer(AWAY);
        w.SetSoft(soft);
        w.Frame();
        return (w, zone);
    }

    private static void Enter(StationWorld w) => w.Player.Transform.Position = ZONE;

    private static void Leave(StationWorld w) => w.Player.Transform.Position = AWAY;

    private static PointPrice Price(BuyPointView zone) => zone.Prices[0];

    [Fact]
    public void Standing_in_the_zone_pays_bill_by_bill_until_bought()
    {
        var (w, zone) = Setup(200f);
        using var _ = w;
        var bought = new List<BasePointView>();
        var paid = new List<float>();
        w.Points.OnPointPurchased += bought.Add;
        w.Points.OnPointPaid += (_, amount) => paid.Add(amount);
        Assert.Equal("Buy100<sprite name=Soft>", zone.Text);

        Enter(w);
        Assert.True(w.RunUntil(() => paid.Count == 1, 1f));
        // 2 % × SpendMoneyValue 1 of a price of 100 above the threshold of 30.
        Assert.Equal(2f, paid[0]);
        Assert.Equal(198f, w.Soft);
        Assert.Equal("Buy98<sprite name=Soft>", zone.Text);
        Assert.True(w.RunUntil(() => zone.IsBought, 10f));

        Assert.Equal(Enumerable.Repeat(2f, 50), paid);
        Assert.Equal(100f, w.Soft);
        Assert.Equal(100f, Price(zone).Current);
        Assert.Equal(1, zone.Level);
        Assert.Single(bought);
        Assert.Equal(1f, zone.PaidShare());

        // Bought: the routine keeps waiting, paying nothing, until the player leaves.
        w.Run(1f);
        Assert.Equal(100f, w.Soft);
        Assert.True(zone.IsSpending);
        Leave(w);
        w.Run(0.2f);
        Assert.False(zone.IsSpending);
    }

    [Fact]
    public void Payments_speed_up_down_to_the_minimum_delay()
    {
        var (w, zone) = Setup(200f);
        using var _ = w;
        var times = new List<double>();
        w.Points.OnPointPaid += (_, _) => times.Add(w.World.Time.UnscaledTime);
        var start = w.World.Time.UnscaledTime;
        Enter(w);
        Assert.True(w.RunUntil(() => times.Count == 40, 10f));
        var balance = w.Balances.DefaultBalance;
        // The first payment waits CollectDelay × DecreaseCollectDelayK after the start (rounded up to whole frames).
        var first = balance.CollectDelay * balance.DecreaseCollectDelayK;
        Assert.InRange(times[0] - start, first, first + 2 * StationWorld.STEP);
        // Late payments come once per MinCollectDelay, on the first frame after it has run out.
        var late = times[39] - times[38];
        Assert.InRange(late, balance.MinCollectDelay - 1e-6, balance.MinCollectDelay + StationWorld.STEP + 1e-6);
        Assert.True(times[1] - times[0] >= late);
    }

    [Theory]
    [InlineData(100f, 200f, 1f, 1)]   // threshold at or above the price: one unit per step
    [InlineData(100f, 30f, 1f, 2)]    // 2 % of 100
    [InlineData(125f, 30f, 1f, 2)]    // 2.5 rounds to the even 2
    [InlineData(175f, 30f, 1f, 4)]    // 3.5 rounds to the even 4
    [InlineData(100f, 30f, 5f, 10)]   // 2 % × 5 of 100
    public void Step_amount_follows_the_percent_rule(float target, float threshold, float spendMoneyValue, int expected)
    {
        var (w, zone) = Setup(1000f);
        using var _ = w;
        w.Balances.DefaultBalance.UseSpendMoneyValueAfter = threshold;
        w.Balances.DefaultBalance.SpendMoneyValue = spendMoneyValue;
        zone.SetConfig(zone.Config);
        Price(zone).Target = target;
        Assert.Equal(expected, zone.GetSpendAmount(Price(zone)));
        // The last step pays only what remains.
        Price(zone).Current = target - 1f;
        Assert.Equal(1, zone.GetSpendAmount(Price(zone)));
    }

    [Fact]
    public void A_player_who_cannot_cover_the_step_pays_one_and_with_nothing_the_routine_ends()
    {
        var (w, zone) = Setup(3f);
        using var _ = w;
        var paid = new List<float>();
        w.Points.OnPointPaid += (_, amount) => paid.Add(amount);
        Enter(w);
        w.Run(1f);
        // 2, then 1 (only 1 left), then the balance cannot cover 1: the routine ends.
        Assert.Equal(new[] { 2f, 1f }, paid);
        Assert.Equal(0f, w.Soft);
        Assert.Equal(3f, Price(zone).Current);
        Assert.False(zone.IsSpending);

        // Money arriving while standing there does not restart it: only a new entry does.
        w.GiveSoft(10f);
        w.Run(1f);
        Assert.Equal(2, paid.Count);
        Leave(w);
        w.Run(0.1f);
        Enter(w);
        Assert.True(w.RunUntil(() => paid.Count == 3, 1f));
    }

    [Fact]
    public void With_no_money_the_routine_waits_once_and_ends()
    {
        var (w, zone) = Setup(0f);
        using var _ = w;
        Enter(w);
        w.Frame();
        Assert.True(zone.IsSpending);
        w.Run(0.2f);
        Assert.False(zone.IsSpending);
        Assert.Equal(0f, Price(zone).Current);
        Assert.Empty(w.Items.Items);
    }

    [Fact]
    public void Leaving_mid_purchase_keeps_the_paid_part_and_pays_the_step_that_ends_the_wait()
    {
        var (w, zone) = Setup(200f);
        using var _ = w;
        var paid = 0;
        w.Points.OnPointPaid += (_, _) => paid++;
        Enter(w);
        Assert.True(w.RunUntil(() => paid == 10, 5f));
        Assert.True(w.Items.CollectIteration > 0);
        Leave(w);
        // The wait already running still ends in a payment; then the leave check stops the routine.
        w.Run(0.5f);
        Assert.Equal(11, paid);
        Assert.False(zone.IsSpending);
        Assert.Equal(0, w.Items.CollectIteration);
        Assert.Equal(22f, Price(zone).Current);
        Assert.False(zone.IsBought);
        Assert.Equal("Buy78<sprite name=Soft>", zone.Text);
        Assert.Equal(178f, w.Soft);
        // The bills in flight land in the zone's storage and disappear.
        w.Run(1f);
        Assert.Empty(w.Items.Items);
    }

    [Fact]
    public void A_partly_paid_price_survives_the_station_record()
    {
        int remaining;
        {
            var (w, zone) = Setup(200f);
            using var _ = w;
            Enter(w);
            Assert.True(w.RunUntil(() => Price(zone).Current >= 36f, 5f));
            Leave(w);
            w.Run(0.5f);
            remaining = zone.GetRemainingMoney();
            Assert.Equal(38, remaining);
        }
        {
            var (w, zone) = Setup(200f);
            using var _ = w;
            zone.LoadSave(new PointData { Region = zone.Region, Id = zone.ID, Level = zone.Level, IsBought = false, Type = zone.Type, RemainingMoney = remaining });
            Assert.Equal(38f, Price(zone).Current);
            Assert.Equal("Buy62<sprite name=Soft>", zone.Text);
            Enter(w);
            Assert.True(w.RunUntil(() => zone.IsBought, 10f));
            Assert.Equal(200f - 62f, w.Soft);
        }
    }

    [Fact]
    public void Restoring_a_bought_zone_restores_its_elements_without_the_purchase_effects()
    {
        var (w, zone) = Setup(0f);
        using var _ = w;
        var bought = 0;
        w.Points.OnPointPurchased += _ => bought++;
        zone.LoadSave(new PointData { Region = zone.Region, Id = zone.ID, Level = 1, IsBought = true, Type = zone.Type });
        Assert.True(zone.IsBought);
        Assert.Equal(0, bought);
        // A bought zone does not take money.
        w.GiveSoft(50f);
        Enter(w);
        w.Run(1f);
        Assert.Equal(50f, w.Soft);
    }

    [Fact]
    public void Prices_without_a_level_entry_read_MAX()
    {
        var (w, zone) = Setup(0f);
        using var _ = w;
        Assert.Equal("100", zone.GetPriceText(0));
        Assert.Equal("MAX", zone.GetPriceText(1));
        using var log = new LogCapture();
        Assert.Empty(log.Errors);
    }
}
