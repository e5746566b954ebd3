/*
 * Plays the cash register and the generator on the real stations, with time advanced by Run,
 * RunUntil and WalkTo. For the register, a prisoner is led to a cell, serves his time and queues
 * at a stay point; the player in the service zone then makes him pay, and the money zone collects
 * the bills. The generator tests watch the stock grow, stop at its limit and pass to the player.
 * Steps depend on the ones before them, so each wait has a time limit and fails the test when it
 * runs out.
 */
using System.Text.Json.Nodes;
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Tests.UnitTests;
using StationKeeper.Game.UI;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Tests.StationTests;

/// <summary>The register's queue, payment onto the tray and collection, and a generator's stock, on the real stations.</summary>
public sealed class CashRegisterTests
{
    /// <summary>A served prisoner standing at the register's first place.</summary>
    private static AIUnit AtRegister(CoreLoopWorld w, UnitSkinType skin = UnitSkinType.Prisoner2)
    {
        var unit = w.Arrive(skin);
        w.WalkInto(unit);
        // The prisoner must already be following the player, because the cell takes its prisoners
        // from the player's followers.
        Assert.True(w.Cell(0).TryPutCriminal(w.Player));
        // The wait covers the unit's own stay time plus 20 seconds for the walk. Idle alone would
        // not be enough: the unit must also hold a stay point.
        Assert.True(w.RunUntil(() => unit.State == UnitState.Idle && unit.CurrentPoint is AIUnitStayPoint, unit.StayTime + 20f));
        return unit;
    }

    /// <summary>
    /// The number of bills is the prisoner's soft times the income upgrade: 10 x 1.5 = 15, and 25 x
    /// 1 = 25.
    /// </summary>
    [Theory]
    [InlineData(10, 1.5f, 15)]
    [InlineData(25, 1f, 25)]
    public void A_payment_is_worth_the_income_upgrade_times_the_prisoner_and_the_tray_shows_at_most_its_limit(int soft, float income, int bills)
    {
        using var w = new CoreLoopWorld();
        w.StopStreet();
        var upgrades = w.Resolve<StationKeeper.Game.Systems.UpgradePlayerSystem>();
        // Buys one upgrade at a time until the income reaches the wanted value. The cap of five
        // ends the loop if it never gets there, and the assertion below then fails.
        for (var i = 0; i < 5 && upgrades.GetParamValue(GameParamType.Room1Income, false) < income; i++) upgrades.UpgradeParam(GameParamType.Room1Income);
        Assert.Equal(income, upgrades.GetParamValue(GameParamType.Room1Income, false));
        var unit = AtRegister(w);
        // Fixes what this prisoner pays, so that the bill count can be worked out in advance.
        unit.SetSoftForTutorial(soft);
        var tray = w.Register.Storage!;

        Assert.True(w.WalkTo(w.Register.ServiceZone!.Transform.Position, 0.2f));
        Assert.True(w.RunUntil(() => w.Register.CashList.Count == bills, 5f), $"{w.Register.CashList.Count} bills");
        // Gives surplus bills time to appear: the count must still be the same afterwards.
        w.Run(1.5f);
        Assert.Equal(bills, w.Register.CashList.Count);
        // CashList holds every bill, while the tray shows no more than MaxSoft of them. The two
        // counts therefore differ once a payment exceeds that limit.
        Assert.Equal(Math.Min(bills, w.Register.MaxSoft), w.Items.GetItemCountFromStorage(tray, GameParamType.Soft));

        // Read after the payment, because the balance grows on collection: each bill then adds the
        // configured SoftValue.
        var before = w.Game.Soft.Value;
        Assert.True(w.WalkTo(w.Register.MoneyZone!.Transform.Position, 0.2f));
        Assert.True(w.RunUntil(() => w.Game.Soft.Value > before, 2f));
        Assert.Equal(before + bills * w.Resolve<StationKeeper.Game.Config.GameBalanceConfigs>().DefaultBalance.SoftValue, w.Game.Soft.Value);
        Assert.Empty(w.Register.CashList);
        // The collection shows: money icons fly to the counter (one per bill, at most ten) and "+ amount" floats over the player.
        var ui = w.Resolve<UIFactory>();
        Assert.Equal(Math.Min(bills, 10), ui.ResourceBubbles.Count);
        Assert.Equal("+ " + (w.Game.Soft.Value - before), ui.MainMoneyText!.Text);
        Assert.True(ui.MainMoneyText.WorldPoint.Y > w.Player.Transform.Position.Y);
        // CashList is already empty here, but the items on the tray go a little later, so this
        // needs a wait.
        Assert.True(w.RunUntil(() => w.Items.GetItemCountFromStorage(tray, GameParamType.Soft) == 0, 3f));
        w.Harness.AssertNoErrors();
    }

    [Fact]
    public void When_the_first_customer_leaves_everyone_behind_moves_up_one_place()
    {
        using var w = new CoreLoopWorld();
        w.StopStreet();
        // The player has to lead three prisoners at once, so the capacity is raised to five.
        w.Resolve<GameParamFactory>().GetParam(w.Player, GameParamType.CriminalCapacity)!.SetValue(5f, false);
        // The first cell has room for only two, so the third prisoner needs a second, bought cell.
        w.Cell(1).CompleteBuy(false);
        var units = new[] { w.Arrive(UnitSkinType.Prisoner2), w.Arrive(UnitSkinType.Prisoner2), w.Arrive(UnitSkinType.Prisoner2) };
        foreach (var u in units) w.WalkInto(u);
        w.Cell(0).TryPutCriminal(w.Player);
        w.Cell(1).TryPutCriminal(w.Player);
        var places = w.Register.PrisonerStayPoints;
        Assert.True(w.RunUntil(() => Array.TrueForAll(units, u => u.State == UnitState.Idle && u.CurrentPoint is not null), 40f));
        // The queue order is read from the places themselves, since the prisoners need not reach
        // the register in the order they arrived.
        var order = new List<AIUnit>();
        for (var i = 0; i < 3; i++) order.Add((AIUnit)places[i].CurrentUnit!);

        Assert.True(w.WalkTo(w.Register.ServiceZone!.Transform.Position, 0.2f));
        Assert.True(w.RunUntil(() => order[0].State == UnitState.Leaving, 5f));
        // Places are reassigned as soon as the first customer starts leaving, before anyone has
        // walked. The positions are therefore checked only after the next wait, to one decimal.
        Assert.Same(places[0], order[1].CurrentPoint);
        Assert.Same(places[1], order[2].CurrentPoint);
        Assert.True(places[2].IsFree);
        Assert.True(w.RunUntil(() => order[1].State == UnitState.Idle, 10f));
        Assert.Equal(places[0].GetPosition().X, order[1].Transform.Position.X, 1);
        Assert.Equal(places[0].GetPosition().Z, order[1].Transform.Position.Z, 1);
    }

    [Fact]
    public void A_generator_stops_producing_at_its_stock_limit_and_goes_on_when_an_item_is_taken()
    {
        // Gives the generator a timer of 1 second and a capacity of 3, so the six seconds below
        // leave time for more items than the limit allows.
        using var w = new CoreLoopWorld(editResources: r => GameHarness.EditBalance(r, b =>
        {
            foreach (var p in b["Points"]!.AsArray())
                if ((int)p!["Type"]! == (int)PointType.BaseGenerator)
                    p["Levels"]![0]!["Params"] = new JsonArray(
                        new JsonObject { ["ParamType"] = (int)GameParamType.Timer, ["BaseValue"] = 1.0 },
                        new JsonObject { ["ParamType"] = (int)GameParamType.Capacity, ["BaseValue"] = 3.0 });
        }));
        var generator = w.Station<BaseGeneratorView>();
        w.Run(6f);
        Assert.Equal(3, generator.Stock);
        Assert.Equal(3, w.Items.GetItemCountFromStorage(generator.SpawnStorage!, generator.SpawnItemType));

        Assert.True(generator.TryTakeItem(w.Player));
        Assert.Equal(2, generator.Stock);
        // Slightly more than one timer period, enough to replace the single item taken. The three
        // seconds after it show that the stock does not pass the limit again.
        w.Run(1.2f);
        Assert.Equal(3, generator.Stock);
        w.Run(3f);
        Assert.Equal(3, generator.Stock);
    }

    [Fact]
    public void The_player_at_a_generator_is_handed_its_items_one_by_one()
    {
        using var w = new CoreLoopWorld();
        var generator = w.Station<BaseGeneratorView>();
        // Starting with two in stock lets the test see the hand-over go on after the first item.
        Assert.True(w.RunUntil(() => generator.Stock >= 2, 10f));
        Assert.True(w.WalkTo(generator.CollectZone!.Transform.Position, 0.2f));
        Assert.True(w.RunUntil(() => w.Items.GetItemCountFromPlayer(generator.SpawnItemType) >= 2, 5f));
        Assert.True(generator.needCapacity >= 2);
    }
}
