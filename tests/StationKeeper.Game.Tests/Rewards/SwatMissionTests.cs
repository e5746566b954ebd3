/*
 * Plays SWAT missions in a running game and checks when they pay, what they take from the player
 * and how their sizes and rewards are drawn. Two tests start a world with the balance edited by
 * Missions, let BuySwat open the room and buy the station, then carry items to the van and end the
 * mission by the collect button or by its time limit. The third calls the missions system directly
 * on a RewardsWorld, so hundreds of missions can be drawn without being played. The last checks
 * only the text of the clock.
 */
using System.Text.Json.Nodes;
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Tests.Stations;
using StationKeeper.Game.Tests.UI;
using StationKeeper.Game.Tests.UnitTests;
using StationKeeper.Game.UI;

namespace StationKeeper.Game.Tests.Rewards;

public sealed class SwatMissionTests
{
    /// <summary>
    /// Returns an edit that takes the resources directory, so the settings are written before the
    /// game loads them. The reward bounds are fixed here at 150 to 300; callers vary only the
    /// timing and the item counts.
    /// </summary>
    private static Action<string> Missions(float interval, float time, int min, int max) => r => GameHarness.EditBalance(r, b =>
    {
        var s = b["SwatMissionSettings"]!;
        s["MissionInterval"] = interval;
        s["MissionTime"] = time;
        s["MinResourceAmount"] = min;
        s["MaxResourceAmount"] = max;
        s["MinRewardAmount"] = 150;
        s["MaxRewardAmount"] = 300;
    });

    /// <summary>The visitors' room open, the SWAT station bought by standing in its zone.</summary>
    private static SWATPoint BuySwat(CoreLoopWorld w)
    {
        w.StopStreet();
        w.Open("VisitorsOpener");
        // A desk may already be bought once the room is open, so the purchase is made only where
        // it is still missing.
        foreach (var name in new[] { "VisitorDesk1", "VisitorDesk2" })
        {
            var desk = w.Named<VisitorPoint>(name);
            if (!desk.IsBought) w.Buy(desk, desk.InteractiveView!.Transform.Position);
        }
        // Single makes the test fail here if the level has no SWAT station or more than one.
        var swat = w.Points.GetPoints().OfType<SWATPoint>().Single();
        w.Buy(swat, swat.InteractiveView!.Transform.Position);
        return swat;
    }

    [Fact]
    public void A_mission_arrives_after_its_interval_takes_the_items_of_a_standing_player_and_pays_on_collect()
    {
        // With the minimum and maximum amount both 1, each kind asks for exactly one item, which
        // is what the single fetches and the "1/1" texts below rely on. The 300 s limit keeps the
        // time-out away from this test.
        using var w = RoomsPlay.NewGame(Missions(20f, 300f, 1, 1));
        var missions = w.Resolve<SWATMissionsSystem>();
        var swat = BuySwat(w);
        var hud = w.Resolve<WindowsSystem>().GetWindow<GameWindow>()!;
        // The mission exists before its van is there: CurrentMission is set first, and the station
        // turns Available only after the drive, which the next wait covers.
        Assert.True(w.RunUntil(() => missions.CurrentMission is not null, 25f));
        var mission = missions.CurrentMission!;
        Assert.Contains(mission.Name, new[] { "hostage release", "assault", "secret mission" });
        // The comparison includes the order of the kinds, not just which ones are present.
        Assert.Equal(new[] { GameParamType.Res1, GameParamType.Res2, GameParamType.Res4 }, mission.Resources.Select(r => r.Type));
        Assert.True(w.RunUntil(() => swat.State == PointState.Available, 20f), "the van did not arrive");
        Assert.True(hud.SwatMissionButton!.GameObject.ActiveSelf);
        Assert.Matches(@"^\d\dm:\d\ds$", missions.TimeText);

        foreach (var kind in new[] { GameParamType.Res1, GameParamType.Res2, GameParamType.Res4 })
        {
            w.Fetch(kind, 1);
            // The station drops a kind from RequiredResources once it is supplied, so the kind's
            // absence from that list is the sign that the delivery is over.
            w.StandIn(swat.InteractiveView!.Transform.Position, () => swat.RequiredResources.All(r => r.Type != kind), 10f, "the SWAT van");
            // The station keeps its own counts: the mission's request stays what it was.
            Assert.Equal(1, mission.Resources.Single(r => r.Type == kind).Count);
            Assert.Equal(1f, mission.Resources.Single(r => r.Type == kind).ProgressCount);
        }
        Assert.True(mission.IsComplete);
        // The window opens because the last item arrived, without a click; its animation must end
        // before the state can be compared with Opened.
        w.Harness.SettleWindows();
        var window = w.Resolve<WindowsSystem>().GetWindow<SwatWindow>()!;
        Assert.Equal(WindowState.Opened, window.State);
        Assert.Equal(mission.Name, window.Title);
        Assert.All(window.Items, i => Assert.Equal("1/1", i.Text));
        Assert.Equal($"<sprite name=Soft>{mission.RewardAmount}", window.RewardText);

        // The balance is read just before the click, so the difference afterwards is the reward
        // alone.
        var soft = w.Game.Soft.Value;
        w.Harness.Click(window.CollectButton!);
        w.Harness.SettleWindows();
        Assert.Equal(soft + mission.RewardAmount, w.Game.Soft.Value);
        Assert.Null(missions.CurrentMission);
        Assert.False(hud.SwatMissionButton!.GameObject.ActiveSelf);
        var counters = w.Harness.Session.Report.Counters;
        Assert.Equal(1, counters[RunCounters.SWAT_CREATED]);
        Assert.Equal(1, counters[RunCounters.SWAT_COMPLETED]);
        Assert.Equal(0, counters[RunCounters.SWAT_TIMED_OUT]);
        w.Harness.AssertNoErrors();
    }

    [Fact]
    public void At_time_out_a_complete_mission_pays_and_an_incomplete_one_goes_without_pay_and_takes_nothing_more()
    {
        // A short interval and a 40 s limit let two missions run out in one test; each kind asks
        // for one or two items.
        using var w = RoomsPlay.NewGame(Missions(5f, 40f, 1, 2));
        var missions = w.Resolve<SWATMissionsSystem>();
        var swat = BuySwat(w);
        var soft = w.Game.Soft.Value;

        // Incomplete: one item of the first kind delivered, then the clock runs out with the player in the zone.
        Assert.True(w.RunUntil(() => swat.State == PointState.Available, 40f), "the van did not arrive");
        var mission = missions.CurrentMission!;
        // Three items are fetched although the mission can ask for two at most, so the player
        // still has some to give when time runs out. The other two kinds are not brought, which
        // keeps the mission incomplete whatever count was drawn.
        w.Fetch(GameParamType.Res1, 3);
        w.StandIn(swat.InteractiveView!.Transform.Position, () => mission.Resources[0].ProgressCount >= 1f, 10f, "the SWAT van");
        var before = w.Game.Soft.Value;
        // 45 s covers the whole 40 s limit, however much of it the delivery has already used.
        Assert.True(w.RunUntil(() => missions.CurrentMission is null, 45f));
        Assert.Equal(before, w.Game.Soft.Value);
        Assert.Equal(PointState.NotAvailable, swat.State);
        Assert.Empty(swat.RequiredResources);
        // This holds as soon as either the label or the first character is hidden.
        Assert.False(swat.InteractiveView!.LabelVisible && swat.Characters[0].ActiveSelf);
        // The player is still in the zone with items left. If the closed station went on taking
        // them, the carried count or the old mission's progress would change during the next three
        // seconds.
        var carried = w.Items.GetItemCountFromPlayer(GameParamType.Res1);
        var progress = mission.Resources[0].ProgressCount;
        w.Run(3f);
        Assert.Equal(carried, w.Items.GetItemCountFromPlayer(GameParamType.Res1));
        Assert.Equal(progress, mission.Resources[0].ProgressCount);
        // Asking for the reward with no current mission must leave the balance alone.
        missions.GetReward();
        Assert.Equal(before, w.Game.Soft.Value);

        // Complete but not collected: the next mission pays by itself when its time runs out.
        Assert.True(w.RunUntil(() => swat.State == PointState.Available, 30f), "the second van did not arrive");
        var second = missions.CurrentMission!;
        foreach (var r in second.Resources)
        {
            w.Fetch(r.Type, r.Count);
            w.StandIn(swat.InteractiveView!.Transform.Position, () => r.IsDone, 15f, "the SWAT van");
        }
        Assert.True(second.IsComplete);
        // The player walks away and the collect button is not clicked, so the payment checked
        // below comes from the time limit.
        Assert.True(w.WalkTo(swat.InteractiveView!.Transform.Position + new System.Numerics.Vector3(0f, 0f, 4f), 0.5f));
        before = w.Game.Soft.Value;
        Assert.True(w.RunUntil(() => missions.CurrentMission is null, 45f));
        Assert.Equal(before + second.RewardAmount, w.Game.Soft.Value);
        var counters = w.Harness.Session.Report.Counters;
        // A mission that is complete when its time ends counts both as timed out and as completed:
        // two time-outs here, one of them also a completion.
        Assert.Equal(2, counters[RunCounters.SWAT_TIMED_OUT]);
        Assert.Equal(1, counters[RunCounters.SWAT_COMPLETED]);
        w.Harness.AssertNoErrors();
    }

    [Fact]
    public void Seeded_missions_reach_their_bounds_and_only_a_boost_active_at_creation_raises_the_reward()
    {
        using var w = new RewardsWorld(b =>
        {
            // With no keys in the settings, the bounds asserted below (3 to 8 items, a reward of
            // 150 to 300) do not come from the edited balance.
            b["SwatMissionSettings"] = new JsonObject();
            // Boosts only builds an edit, so it has to be invoked on the same node. It leaves one
            // boost, with K 2 for 600 s, which makes the raised reward easy to predict.
            RewardsWorld.Boosts(((int)AdPlacement.BoostIncome, (int)GameParamType.BoostIncome, 2f, 600f, 900f, 900f))(b);
        });
        var missions = w.Resolve<SWATMissionsSystem>();
        w.Resolve<GameFlags>().Set(GameFlag.VisitorsUnlocked, true);
        var counts = new HashSet<int>();
        var rewards = new HashSet<int>();
        // There are 151 possible rewards, so 400 draws do not guarantee hitting both 150 and 300.
        // The result rests on the default seed of RewardsWorld, and a change in the order or
        // number of random draws can break it.
        for (var i = 0; i < 400; i++)
        {
            missions.MissionCreate();
            var m = missions.CurrentMission!;
            foreach (var r in m.Resources) counts.Add(r.Count);
            rewards.Add(m.RewardAmount);
            // The current mission is removed so that the next creation starts from none.
            missions.RemoveMission();
        }
        Assert.Equal(3, counts.Min());
        Assert.Equal(8, counts.Max());
        Assert.Equal(150, rewards.Min());
        Assert.Equal(300, rewards.Max());

        missions.MissionCreate();
        var plain = missions.CurrentMission!.RewardAmount;
        // The boost starts while a mission is already current; its reward must stay as it was
        // drawn at creation.
        w.Resolve<BoostSystem>().RunAdBoost(AdPlacement.BoostIncome);
        Assert.Equal(plain, missions.CurrentMission!.RewardAmount);
        missions.RemoveMission();
        missions.MissionCreate();
        // Doubling moves the bounds from 150 and 300 to 300 and 600, and twice a whole number is
        // even, hence the remainder check.
        Assert.InRange(missions.CurrentMission!.RewardAmount, 300, 600);
        Assert.Equal(0, missions.CurrentMission.RewardAmount % 2);
        w.Game.AssertNoErrors();
    }

    /// <summary>
    /// Fractions of a second are cut, not rounded: 61.5 s gives one minute and one second, and 9.9
    /// s reads 09 rather than 10.
    /// </summary>
    [Theory]
    [InlineData(61.5f, "01m:01s")]
    [InlineData(60f, "01m:00s")]
    [InlineData(9.9f, "00m:09s")]
    public void The_mission_clock_reads_whole_minutes_and_seconds(float remaining, string text) =>
        Assert.Equal(text, SWATMissionsSystem.TimeTextOf(remaining));
}
