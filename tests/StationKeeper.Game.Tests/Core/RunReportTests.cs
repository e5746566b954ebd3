using System.Text.Json;

namespace StationKeeper.Game.Tests.Core;

public sealed class RunReportTests
{
    [Fact]
    public void The_report_has_every_field_a_reader_relies_on()
    {
        using var game = new GameHarness();
        game.StepSeconds(6f);
        var path = Path.Combine(game.SaveDir, "report.json");
        game.Session.WriteReport(path);

        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        foreach (var key in new[] { "gameSeconds", "frames", "soft", "hard", "level", "flags", "stations", "counters", "staff", "tutorial", "frameMs", "allocatedBytesPerFrame", "log" })
            Assert.True(root.TryGetProperty(key, out _), $"the report lacks '{key}'");
        foreach (var key in new[] { "prisonersSpawned", "prisonersJailed", "prisonersPaid", "visitorsServed", "convictedJudged", "moneyCollected", "moneySpent", "purchases" })
            Assert.True(root.GetProperty("counters").TryGetProperty(key, out _), $"the counters lack '{key}'");
        foreach (var key in new[] { "mean", "p50", "p99", "max" })
            Assert.True(root.GetProperty("frameMs").GetProperty(key).GetDouble() >= 0);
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
        var first = root.GetProperty("stations")[0];
        foreach (var key in new[] { "type", "id", "placeId", "bought", "level" })
            Assert.True(first.TryGetProperty(key, out _), $"a station entry lacks '{key}'");
    }
}
