/*
 * Checks the run report as its readers see it. Two tests play a game in GameHarness, write the
 * report to the save folder and parse the JSON again, so they depend on field names and not on the
 * classes behind them. The third feeds made-up frame times straight into a RunReport, where the
 * right mean, maximum and percentiles can be worked out by hand.
 */
using System.Text.Json;

namespace StationKeeper.Game.Tests.Core;

public sealed class RunReportTests
{
    [Fact]
    public void The_report_has_every_field_a_reader_relies_on()
    {
        using var game = new GameHarness(skipTutorial: true);
        game.StepSeconds(6f);
        var path = Path.Combine(game.SaveDir, "report.json");
        game.Session.WriteReport(path);

        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        // Renaming or dropping one of these keys breaks whoever reads the report; the message says
        // which key is missing.
        foreach (var key in new[] { "gameSeconds", "frames", "soft", "hard", "level", "flags", "stations", "counters", "staff", "tutorial", "frameMs", "allocatedBytesPerFrame", "log" })
            Assert.True(root.TryGetProperty(key, out _), $"the report lacks '{key}'");
        foreach (var key in new[] { "prisonersSpawned", "prisonersJailed", "prisonersPaid", "visitorsServed", "convictedJudged", "moneyCollected", "moneySpent", "purchases" })
            Assert.True(root.GetProperty("counters").TryGetProperty(key, out _), $"the counters lack '{key}'");
        foreach (var key in new[] { "mean", "p50", "p99", "max" })
            Assert.True(root.GetProperty("frameMs").GetProperty(key).GetDouble() >= 0);
        // The harness runs 60 frames per game second, so 6 s give exactly 360.
        Assert.Equal(360, root.GetProperty("frames").GetInt64());
        Assert.Equal(0, root.GetProperty("log").GetProperty("errors").GetInt32());
        var opened = root.GetProperty("windows").GetProperty("opened");
        Assert.Equal(1, opened.GetProperty("LoadingWindow").GetInt32());
        Assert.Equal(1, opened.GetProperty("GameWindow").GetInt32());
        var ads = root.GetProperty("ads");
        foreach (var key in new[] { "requested", "watched", "cancelled", "failed", "byPlacement" })
            Assert.True(ads.GetProperty("rewarded").TryGetProperty(key, out _), $"the rewarded ads lack '{key}'");
        Assert.Equal(0, ads.GetProperty("interstitials").GetProperty("shown").GetInt32());
        Assert.True(ads.GetProperty("bannerShown").GetBoolean());
        // Indexing the first entry also requires the list to hold at least one station, since an
        // empty array throws.
        var first = root.GetProperty("stations")[0];
        foreach (var key in new[] { "type", "id", "placeId", "bought", "level" })
            Assert.True(first.TryGetProperty(key, out _), $"a station entry lacks '{key}'");
    }

    [Fact]
    public void The_timeline_samples_money_and_every_counter_each_ten_seconds_of_game_time()
    {
        using var game = new GameHarness(skipTutorial: true, seed: 2);
        Game.Core.Autoplay.Start(game.Session.Container);
        // Stops between two samples: those at 10 to 60 s are taken, and the counter added next can
        // first appear at 70 s.
        game.StepSeconds(65f);
        // A counter another part of the game adds is sampled as well.
        game.Session.Report.Counters.Add("counterAddedLater", 1);
        game.StepSeconds(10f);
        var path = Path.Combine(game.SaveDir, "report.json");
        game.Session.WriteReport(path);

        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        var timeline = root.GetProperty("timeline").EnumerateArray().ToList();
        // 75 s of play give seven samples, with none at time 0.
        Assert.Equal([10.0, 20, 30, 40, 50, 60, 70], timeline.Select(t => t.GetProperty("time").GetDouble()));
        var counters = root.GetProperty("counters").EnumerateObject().Select(c => c.Name).ToList();
        // The six samples before the new counter must hold time, soft and then every other
        // counter, in the order the report itself lists them. A field added to the samples has to
        // be added here too.
        Assert.All(timeline.Take(6), t => Assert.Equal(["time", "soft", .. counters.Where(c => c != "counterAddedLater")], t.EnumerateObject().Select(p => p.Name)));
        Assert.Equal(1, timeline[^1].GetProperty("counterAddedLater").GetDouble());
        var purchases = timeline.Select(t => t.GetProperty("purchases").GetDouble()).ToList();
        // Purchases only ever add up, so sorting the values must not change their order.
        Assert.Equal(purchases.Order(), purchases);
        Assert.True(purchases[^1] >= 1, "the bot bought nothing in its first minute");
        Assert.Equal(root.GetProperty("soft").GetDouble(), timeline[^1].GetProperty("soft").GetDouble(), 0);
        Assert.True(root.GetProperty("tutorial").GetProperty("finishedAtSeconds").GetDouble() < 1, "a game without a tutorial finishes it at the start");
        game.AssertNoErrors();
    }
    [Fact]
    public void Frame_times_cover_every_frame_after_the_warm_up_however_long_the_run()
    {
        using var report = new Game.Core.RunReport();
        const int STEADY = 200_000;
        // 300 frames at 60 per second end just before 5 s. If they were counted, the maximum would
        // be 500 and not 40.
        for (var i = 0; i < 300; i++) report.RecordFrame(500f, 0, i / 60.0); // start-up: slow, and left out
        for (var i = 0; i < STEADY; i++)
        {
            // 0.010 .. 1.009 ms evenly, so p50 is about 0.51 ms and p99 about 1.0 ms; the very last frame is a slow one.
            var ms = i == STEADY - 1 ? 40f : 0.010f + (i % 1000) * 0.001f;
            // The first of these frames falls exactly on the limit and must be counted, since the
            // total below is the full STEADY.
            report.RecordFrame(ms, 0, Game.Core.RunReport.STEADY_STATE_AFTER_SECONDS + i / 60.0);
        }

        var stats = report.FrameStats();

        Assert.Equal(STEADY, stats["frames"]);
        // The single slow frame at the very end has to show up, so the maximum may not come from a
        // sample of the frames or from the early part of the run.
        Assert.Equal(40, stats["max"], 3);
        // Both percentiles may be off by about one percent: 0.0051 ms here and 0.01 ms on the next
        // line.
        Assert.Equal(0.51, stats["p50"], 0.51 * 0.01);
        Assert.Equal(1.0, stats["p99"], 0.01);
        // The even values average (0.010 + 1.009) / 2 = 0.5095. One frame of 40 ms replaces the
        // last of them, which lifts the mean to about 0.5097.
        Assert.Equal((0.5095 * (STEADY - 1) + 40) / STEADY, stats["mean"], 1e-3);
    }
}
