using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.Tests.Core;

/// <summary>The bot keeps its own lists of the level's stations; a level loaded anew brings new stations it must play.</summary>
public sealed class AutoplayLevelLoadTests
{
    [Fact]
    public void When_the_next_level_loads_the_bot_buys_and_collects_among_its_new_stations()
    {
        using var game = new GameHarness(skipTutorial: true, seed: 3);
        var bot = Autoplay.Start(game.Session.Container);
        var points = game.Resolve<PointsFactory>();
        var counters = game.Session.Report.Counters;
        var purchases = 0;
        points.OnPointPurchased += _ => purchases++;
        string Summary() => $"purchases={purchases}, " + string.Join(", ", counters.Values.Select(kv => $"{kv.Key}={kv.Value}"));
        // The bot has looked the first level over and set off somewhere.
        Assert.True(game.RunUntil(() => bot.Target is not null, 10f), "the bot did not start");

        var first = points.GetPoints()[0];
        game.Resolve<LevelSystem>().LoadNextLevel();
        Assert.NotSame(first, points.GetPoints()[0]);
        var bought = purchases;

        // Everything the bot knew of the old level is gone with it: it earns and buys among the new level's stations.
        Assert.True(game.RunUntil(() => purchases >= bought + 2 && counters[RunCounters.MONEY_COLLECTED] > 0, 240f), Summary());
        game.AssertNoErrors();
    }
}
