using StationKeeper.Game.Core;

namespace StationKeeper.Game.Tests.StationTests;

public sealed class VisitorsAutoplayTests
{
    /// <summary>
    /// Once cashiers work the registers' trays and the VIP and SWAT errands always have something to offer;
    /// a visitor seated at a desk with an order must still get its turn, all through the run.
    /// </summary>
    [Fact]
    public void The_bot_keeps_serving_seated_visitors_after_the_registers_are_staffed()
    {
        using var game = new GameHarness(skipTutorial: true, seed: 4);
        Autoplay.Start(game.Session.Container);
        var counters = game.Session.Report.Counters.Values;
        game.StepSeconds(800f);
        var servedEarly = counters.GetValueOrDefault(RunCounters.VISITORS_SERVED);
        game.StepSeconds(300f);
        var served = counters.GetValueOrDefault(RunCounters.VISITORS_SERVED);

        var summary = string.Join(", ", counters.Select(kv => $"{kv.Key}={kv.Value}"));
        Assert.True(counters.GetValueOrDefault(RunCounters.ROOMS_OPENED) >= 2, summary);
        Assert.True(served - servedEarly >= 5, $"visitors served from 800 s to 1100 s: {served - servedEarly}; {summary}");
        game.AssertNoErrors();
    }
}
