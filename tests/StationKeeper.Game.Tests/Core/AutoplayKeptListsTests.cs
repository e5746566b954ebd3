using System.Numerics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Core;
using StationKeeper.Game.Items;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Tests.StationTests;

namespace StationKeeper.Game.Tests.Core;

/// <summary>
/// The bot keeps its own lists of the level's stations and of the bills among the items: what comes later (a new
/// level's stations, bills dropped while it plays) it must still see.
/// </summary>
public sealed class AutoplayKeptListsTests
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

    [Fact]
    public void Bills_dropped_after_the_bot_found_none_are_gone_for_and_gathered()
    {
        // A room with one zone it cannot pay for: with no money lying about the bot has nothing to do.
        using var w = new StationWorld();
        w.SetSoft(0f);
        w.LoadPlayer(new Vector3(-8f, 0f, -8f));
        var bot = Autoplay.Start(w.Container);
        w.Harness.StepSeconds(2f);
        Assert.Null(bot.Target);

        var pile = GameObject.Create(w.World, "Pile", w.Level.Transform).AddComponent<PointStorageView>();
        pile.Transform.Position = new Vector3(-4f, 0f, 5f);
        pile.Init();
        var bills = new List<CollectableItem>(w.Items.SpawnItems(pile, GameParamType.Soft, 3, ItemBehaviorType.Jump));
        var gathered = 0;
        w.Items.OnMoneyCollected += (item, _) => { if (bills.Contains(item)) gathered++; };

        Assert.True(w.Harness.RunUntil(() => gathered == bills.Count, 20f), $"gathered {gathered} of {bills.Count}, the bot at {w.Player.Transform.Position} going to {bot.Target}");
        w.Harness.AssertNoErrors();
    }
}
