using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.Tests.Systems;

/// <summary>
/// A defeat starts the same level over in place. What the player paid for stays theirs, and the station plays on:
/// prisoners arrive, pay, and the money buys more.
/// </summary>
public sealed class DefeatRestartTests
{
    [Fact]
    public void After_a_defeat_the_stations_bought_stay_bought_prisoners_arrive_and_the_bot_buys_on()
    {
        using var game = new GameHarness(skipTutorial: true, seed: 3);
        var bot = Autoplay.Start(game.Session.Container);
        var points = game.Resolve<PointsFactory>();
        var levels = game.Resolve<LevelSystem>();
        var counters = game.Session.Report.Counters;
        string Summary() => $"bot at {game.Resolve<Units.PlayerView>().Transform.Position} going to {bot.Target}, "
            + string.Join(", ", counters.Values.Select(kv => $"{kv.Key}={kv.Value}"));

        // A defeat as soon as the bot has made its first purchases (a zone was bought since the last save).
        Assert.True(game.RunUntil(() => counters[RunCounters.PURCHASES] >= 2, 60f), Summary());
        var restarts = 0;
        levels.OnDestroyLevel += () => restarts++;
        game.Resolve<EndLevelSystem>().PlayDefeat();
        // The level object stays, and so do its stations.
        var bought = new List<(BasePointView Point, int Level)>();
        foreach (var point in points.GetPoints())
            if (point.IsBought) bought.Add((point, point.Level));
        Assert.True(game.RunUntil(() => restarts == 1, 2f), "the defeat did not restart the level");

        // Nothing the player paid for is taken back.
        foreach (var (point, level) in bought)
            Assert.True(point.IsBought && point.Level >= level,
                $"{point.Name} was bought at level {level} before the defeat, now bought={point.IsBought} level={point.Level}");

        // The level plays on: prisoners come and pay, and the bot spends what they bring.
        var spawned = counters[RunCounters.PRISONERS_SPAWNED];
        var spent = counters[RunCounters.MONEY_SPENT];
        var collected = counters[RunCounters.MONEY_COLLECTED];
        Assert.True(game.RunUntil(() => counters[RunCounters.PRISONERS_SPAWNED] >= spawned + 5
            && counters[RunCounters.MONEY_COLLECTED] > collected
            && counters[RunCounters.MONEY_SPENT] >= spent + 50, 120f), Summary());
        game.AssertNoErrors();
    }
}
