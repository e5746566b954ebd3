/*
 * Checks the station that gathers money over time and pays it out when the player walks into its
 * zone. World sets a short reward time and the given cap, Station finds the point, and each test
 * calls CompleteBuy before waiting for the reward to grow. Below the cap a visit claims at once;
 * at the cap the timer pauses and the visit opens the reward window instead.
 */
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Tests.UI;
using StationKeeper.Game.UI;

namespace StationKeeper.Game.Tests.Rewards;

public sealed class RewardStationTests
{
    /// <summary>
    /// Changes the first level of each RewardPoint in the balance, before the world is built, and
    /// leaves other points alone.
    /// </summary>
    private static RewardsWorld World(int cap) => new(b =>
    {
        foreach (var point in b["Points"]!.AsArray())
        {
            if ((int)point!["Type"]! != (int)PointType.RewardPoint) continue;
            foreach (var p in point["Levels"]![0]!["Params"]!.AsArray())
            {
                if ((int)p!["ParamType"]! == (int)GameParamType.RewardTime) p["BaseValue"] = 2.0;
                if ((int)p["ParamType"]! == (int)GameParamType.RewardCount) p["BaseValue"] = cap;
            }
        }
    });

    private static RewardPoint Station(RewardsWorld w)
    {
        foreach (var p in w.Resolve<PointsFactory>().GetPoints())
            if (p is RewardPoint station) return station;
        throw new InvalidOperationException("no reward station");
    }

    [Theory]
    [InlineData(7, 7, 0)]
    [InlineData(25, 10, 15)]
    public void A_claim_drops_up_to_ten_bills_and_pays_the_rest_at_once(int gathered, int bills, int atOnce)
    {
        // A cap of 100 lies well above 7 and 25, so the station is never full here and the claim
        // needs no window.
        using var w = World(100);
        var station = Station(w);
        station.CompleteBuy(false);
        var items = w.Resolve<Items.CollectableItemsFactory>();
        var game = w.Resolve<GameSystem>();
        var zone = station.InteractiveView!.Transform.Position;
        // The player waits 2 units outside the zone, so nothing is claimed while the reward grows.
        Assert.True(w.Game.WalkTo(zone + new System.Numerics.Vector3(0f, 0f, 2f), 0.3f));
        Assert.True(w.Game.RunUntil(() => station.CurrentReward == gathered, 100f));
        Assert.Equal($"{gathered} / 100", station.Text);
        // Starting at -1 makes the test fail if OnClaimed never fires, since no case expects that
        // count.
        var dropped = -1;
        var paid = 0f;
        var soft = game.Soft.Value;
        // Both figures are taken inside the event, before the player can pick up bills and blur
        // the split: of 25, ten lie in the storage and 15 are already paid.
        station.OnClaimed += (_, _) =>
        {
            dropped = items.Items.Count(i => i.IsMoney && ReferenceEquals(i.Parent, station.SpawnStorage));
            paid = game.Soft.Value - soft;
        };
        Assert.True(w.Game.WalkTo(zone, 0.3f));
        Assert.Equal(bills, dropped);
        Assert.Equal(atOnce, paid);
        Assert.Equal(0, station.CurrentReward);
        w.Game.AssertNoErrors();
    }

    [Fact]
    public void A_full_station_stops_gathering_and_offers_its_money_or_three_times_it_for_an_advertisement()
    {
        using var w = World(10);
        var station = Station(w);
        station.CompleteBuy(false);
        Assert.True(w.Game.RunUntil(() => station.RewardTimer!.IsPaused, 60f));
        Assert.Equal(10, station.CurrentReward);
        var claims = new List<int>();
        station.OnClaimed += (_, amount) => claims.Add(amount);

        var window = w.RewardWindow;
        Assert.True(w.Game.WalkUntil(() => station.InteractiveView!.Transform.Position, () => window.State != WindowState.Closed));
        w.Game.SettleWindows();
        Assert.Equal(WindowState.Opened, window.State);
        Assert.Equal("Auto-income", window.Title);
        Assert.Equal("+10<sprite name=Soft>", window.GetButtonText);
        Assert.Equal("<sprite name=Ad>+30<sprite name=Soft>", window.AdButtonText);
        w.Click(window.AdButton!);
        w.WatchAd();
        // The advertisement gives a single claim of 30, three times the 10 gathered, and the
        // emptied station starts its timer again.
        Assert.Equal([30], claims);
        Assert.False(station.RewardTimer!.IsPaused);
        w.Game.AssertNoErrors();
    }
}
