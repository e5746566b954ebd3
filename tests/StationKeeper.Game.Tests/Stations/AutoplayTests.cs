using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;

namespace StationKeeper.Game.Tests.StationTests;

public sealed class AutoplayTests
{
    [Fact]
    public void From_a_new_game_the_bot_buys_a_purchase_zone_through_the_joystick()
    {
        using var harness = new GameHarness(skipTutorial: true, seed: 3);
        var bot = Autoplay.Start(harness.Session.Container);
        var points = harness.Resolve<PointsFactory>();
        var purchases = 0;
        var spent = 0f;
        points.OnPointPurchased += _ => purchases++;
        points.OnPointPaid += (_, amount) => spent += amount;
        for (var i = 0; i < 60 * 120 && purchases == 0; i++) harness.Step();

        Assert.True(purchases >= 1, "nothing was bought");
        Assert.True(spent > 0f);
        Assert.Contains(points.GetPoints(), p => p is BuyPointView { IsBought: true });
        harness.AssertNoErrors();
        Assert.NotNull(bot);
    }

    [Fact]
    public void Ten_minutes_of_the_bot_on_level_1_jail_and_serve_prisoners_and_buy_a_cell()
    {
        using var harness = new GameHarness(seed: 1);
        var points = harness.Resolve<PointsFactory>();
        harness.Step();
        var boughtAtStart = points.GetPoints().Where(p => p is BasePrisonCell { IsBought: true }).ToHashSet();
        var cellsBought = new List<string>();
        points.OnPointPurchased += p => { if (p is BasePrisonCell && !boughtAtStart.Contains(p)) cellsBought.Add(p.GameObject.Name); };
        Autoplay.Start(harness.Session.Container);
        harness.StepSeconds(600f);

        var report = harness.Session.Report;
        var counters = report.Counters.Values;
        var summary = string.Join(", ", counters.Select(kv => $"{kv.Key}={kv.Value}")) + $", cells bought: {string.Join(" ", cellsBought)}"
            + $", bytes/frame={report.AllocatedBytesPerFrame:F1}";
        Assert.True(counters[RunCounters.PRISONERS_JAILED] >= 10, summary);
        Assert.True(counters[RunCounters.PRISONERS_PAID] >= 8, summary);
        Assert.True(counters[RunCounters.MONEY_COLLECTED] > 0, summary);
        Assert.NotEmpty(cellsBought);
        Assert.All(cellsBought, name => Assert.Contains(points.GetPoints(), p => p.GameObject.Name == name && p.IsBought));
        Assert.True(report.AllocatedBytesPerFrame < 256, summary);
        harness.AssertNoErrors();
    }
}
