/*
 * Follows two VIP prisoners from their spawn point to the player's escort, the first taken without
 * an advertisement and the second only after one. The player waits beside the zone until a VIP
 * appears, walks in to open the reward window and accepts there. A counter on the ad system's
 * request event shows whether an advertisement was asked for, so it is subscribed before the first
 * offer.
 */
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Tests.UI;
using StationKeeper.Game.UI;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Tests.Rewards;

public sealed class VipStationTests
{
    [Fact]
    public void The_first_vip_is_free_and_locked_the_next_costs_an_advertisement_and_a_taken_vip_follows_as_a_prisoner()
    {
        // A 3 s interval lets the 5 s waits below see each VIP appear.
        using var w = new RewardsWorld(b => b["ElitePrisoners"]!["SpawnInterval"] = 3.0);
        var spot = w.Resolve<PointsFactory>().GetPoints().OfType<VIPPrisonerSpawnPoint>().Single();
        var player = w.Resolve<PlayerView>();
        var units = w.Resolve<UnitFactory>();
        var requests = 0;
        w.Resolve<AdSystem>().OnRewardRequested += _ => requests++;
        var zone = spot.InteractiveView!.Transform.Position;
        // Waiting three units away from the zone's centre means that each window is opened by
        // walking in after the VIP has appeared.
        var aside = zone + new System.Numerics.Vector3(0f, 0f, 3f);

        Assert.True(w.Game.WalkTo(aside, 0.3f));
        Assert.True(w.Game.RunUntil(() => spot.CurrentUnit is not null, 5f));
        var vip = spot.CurrentUnit!;
        Assert.True(UnitSkinRules.IsVipPrisoner(vip.Skin));
        Assert.True(spot.Visual!.ActiveSelf);
        Assert.True(w.Game.WalkUntil(() => zone, () => w.RewardWindow.State != WindowState.Closed));
        w.Game.SettleWindows();
        var window = w.RewardWindow;
        Assert.Equal("VIP prisoner", window.Title);
        Assert.Equal("Get", window.AdButtonText);
        // The first offer can be neither closed nor taken through the other button, so the ad
        // button is the only way on.
        Assert.True(window.IsCloseLocked);
        Assert.False(window.GetButton!.GameObject.ActiveSelf);
        w.Click(window.AdButton!);
        Assert.Equal(0, requests);
        Assert.Null(spot.CurrentUnit);
        // Taking the VIP swaps its skin for an ordinary prisoner's, so from here on only IsWasVip
        // tells where it came from.
        Assert.Equal(UnitSkinType.Prisoner1, vip.Skin);
        Assert.Same(player, vip.Owner);
        Assert.Equal(UnitState.Following, vip.State);
        Assert.True(vip.IsWasVip());
        Assert.Contains(vip, units.GetAllUnitsFromPlayer());

        // The next one waits a full interval and costs an advertisement.
        Assert.True(w.Game.WalkTo(aside, 0.3f));
        Assert.True(w.Game.RunUntil(() => spot.CurrentUnit is not null, 5f));
        var second = spot.CurrentUnit!;
        Assert.True(w.Game.WalkUntil(() => zone, () => window.State != WindowState.Closed));
        w.Game.SettleWindows();
        Assert.Equal("<sprite name=Ad>Get", window.AdButtonText);
        Assert.False(window.IsCloseLocked);
        w.Click(window.AdButton!);
        // The click only starts the advertisement. The VIP stays at its spot until WatchAd has run
        // the countdown and closed the ad window.
        Assert.Same(second, spot.CurrentUnit);
        w.WatchAd();
        Assert.Equal(1, requests);
        Assert.Null(spot.CurrentUnit);
        Assert.Same(player, second.Owner);
        Assert.Equal(2, w.Game.Session.Report.Counters[RunCounters.VIP_PRISONERS_TAKEN]);
        w.Game.AssertNoErrors();
    }
}
