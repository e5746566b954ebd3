using System.Numerics;
using StationKeeper.Game.Core;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Tests.Core;

/// <summary>The seed drives the whole run, the bot's own habits included: one seed replays exactly, two seeds play differently.</summary>
public sealed class SeededRunTests
{
    /// <summary>Where the player stood every second of a bot run, with the run's counters at its end.</summary>
    private static (List<Vector3> Path, string Counters) Play(int seed, float seconds)
    {
        using var game = new GameHarness(skipTutorial: true, seed: seed);
        Autoplay.Start(game.Session.Container);
        var player = game.Resolve<PlayerView>();
        var path = new List<Vector3>();
        for (var second = 0; second < seconds; second++)
        {
            game.StepSeconds(1f);
            path.Add(player.Transform.Position);
        }
        game.AssertNoErrors();
        return (path, string.Join(",", game.Session.Report.Counters.Values.Select(kv => $"{kv.Key}={kv.Value}")));
    }

    [Fact]
    public void One_seed_replays_the_same_run_and_another_seed_plays_a_different_one()
    {
        var first = Play(5, 90f);
        var again = Play(5, 90f);
        var other = Play(6, 90f);

        Assert.Equal(first.Path, again.Path);
        Assert.Equal(first.Counters, again.Counters);
        Assert.NotEqual(first.Path, other.Path);
    }
}
