/*
 * Lets the bot play level 1 from a new game without the tutorial and checks its progress through
 * point events, report counters and the analytics log. The first test is a short run that ends at
 * the first purchase. The second plays ten minutes and then passes the save folder to
 * AssertAnalyticsLogOfThePlay, which reads the log as JSON lines. Seeds are fixed in both.
 */
using StationKeeper.Game.Core;
using System.Text.Json;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;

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
        // Allows up to 60 * 120 = 7200 steps and leaves at the first purchase, so a bot that gets
        // stuck ends in a failed check and not in an endless loop.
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
        using var harness = new GameHarness(skipTutorial: true, seed: 1);
        var points = harness.Resolve<PointsFactory>();
        // One step runs before the snapshot, so cells that are already owned at that point are
        // left out of cellsBought.
        harness.Step();
        var boughtAtStart = points.GetPoints().Where(p => p is BasePrisonCell { IsBought: true }).ToHashSet();
        var cellsBought = new List<string>();
        points.OnPointPurchased += p => { if (p is BasePrisonCell && !boughtAtStart.Contains(p)) cellsBought.Add(p.GameObject.Name); };
        Autoplay.Start(harness.Session.Container);
        harness.StepSeconds(600f);

        var report = harness.Session.Report;
        var counters = report.Counters.Values;
        // Used as the failure message of the numeric checks below, so one failed threshold shows
        // the whole run's figures.
        var summary = string.Join(", ", counters.Select(kv => $"{kv.Key}={kv.Value}")) + $", cells bought: {string.Join(" ", cellsBought)}"
            + $", bytes/frame={report.AllocatedBytesPerFrame:F1}";
        Assert.True(counters[RunCounters.PRISONERS_JAILED] >= 10, summary);
        Assert.True(counters[RunCounters.PRISONERS_PAID] >= 8, summary);
        Assert.True(counters[RunCounters.MONEY_COLLECTED] > 0, summary);
        Assert.NotEmpty(cellsBought);
        // A purchase event is not enough: the named cell must also be marked as bought among the
        // points at the end.
        Assert.All(cellsBought, name => Assert.Contains(points.GetPoints(), p => p.GameObject.Name == name && p.IsBought));
        Assert.True(report.AllocatedBytesPerFrame < 128, summary);
        harness.AssertNoErrors();
        AssertAnalyticsLogOfThePlay(harness.SaveDir);
    }

    /// <summary>The run's analytics log: every line JSON, the level start, each purchase as "{room}_{id}", money batches with their eight keys.</summary>
    private static void AssertAnalyticsLogOfThePlay(string saveDir)
    {
        // Called while the harness is still alive, so the log is read before Dispose runs.
        var lines = File.ReadAllLines(Path.Combine(saveDir, AnalyticsLogFile.FILE_NAME));
        var records = lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // Compares the key names as an ordered list, so a missing, extra or reordered key fails. A
        // line that is not valid JSON has already thrown in Parse.
        Assert.All(records, r => Assert.Equal(["ts", "sdk", "call", "name", "params"], r.EnumerateObject().Select(p => p.Name)));
        var metrics = records.Where(r => r.GetProperty("sdk").GetString() == MetricsSdk.SDK).ToList();
        Assert.Contains(metrics, r => r.GetProperty("name").GetString() == "level_start");
        var purchases = metrics.Where(r => r.GetProperty("name").GetString() == "buy_point").ToList();
        Assert.NotEmpty(purchases);
        Assert.All(purchases, r => Assert.Matches(@"^\d+_\d+$", r.GetProperty("params").GetProperty("point").GetString()));
        // Ten minutes hold 600 / 30 = 20 intervals, so 40 batches at most; the lower bound of 36
        // tolerates two missing intervals.
        var batches = metrics.Where(r => r.GetProperty("name").GetString() == "transaction").ToList();
        // Two batches every 30 s of play.
        Assert.InRange(batches.Count, 36, 40);
        Assert.All(batches, b => Assert.Equal(
            ["type", "room_1", "room_2", "room_3", "swat_mission", "auto_income_room_1", "auto_income_room_2", "reward_case"],
            b.GetProperty("params").EnumerateObject().Select(p => p.Name)));
        // Amounts are logged as strings and spending is negative, so at least one spend batch must
        // parse to a number below zero for room 1.
        Assert.Contains(batches, b => b.GetProperty("params").GetProperty("type").GetString() == "spend"
            && int.Parse(b.GetProperty("params").GetProperty("room_1").GetString()!, System.Globalization.CultureInfo.InvariantCulture) < 0);
    }
}
