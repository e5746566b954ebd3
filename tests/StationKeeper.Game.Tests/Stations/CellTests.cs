/*
 * Exercises prison cells through the calls and zones the game uses. Prisoners arrive, are walked
 * into so that they follow the player, and are then handed over with TryPutCriminal, which fills
 * the cell up to its capacity and by accepted skin. Other tests edit the balance or a station's
 * data before the world is built, or compare the number of waiting places before and after a
 * purchase. The riot tests share PrisonerInFirstCell, start the riot directly on the unit and end
 * it by a step onto the cell's riot spot.
 */
using System.Text.Json.Nodes;
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Tests.UnitTests;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Tests.StationTests;

/// <summary>Handing followers to cells, what a cell's purchase adds, and calming a riot, on the real stations.</summary>
public sealed class CellTests
{
    [Fact]
    public void A_cell_with_room_for_two_takes_two_of_three_followers_and_reports_itself_full()
    {
        using var w = new CoreLoopWorld();
        w.StopStreet();
        // Without the raised capacity the player might not lead all three followers, and the test
        // needs one more than the cell can hold.
        w.Resolve<GameParamFactory>().GetParam(w.Player, GameParamType.CriminalCapacity)!.SetValue(5f, false);
        var followers = new[] { w.Arrive(UnitSkinType.Prisoner2), w.Arrive(UnitSkinType.Prisoner2), w.Arrive(UnitSkinType.Prisoner1) };
        foreach (var f in followers) w.WalkInto(f);
        var cell = w.Cell(0);
        var full = 0;
        cell.OnFull += () => full++;
        Assert.Equal(2, cell.MaxPrisoners);

        Assert.True(cell.TryPutCriminal(w.Player));
        Assert.Equal(2, cell.PrisonerCount);
        Assert.False(cell.HaveEmptyPlace);
        // The event must come once for the whole hand-over, not once per prisoner placed.
        Assert.Equal(1, full);
        Assert.False(cell.PrisonIconsVisible);
        var left = Assert.Single(w.Units.GetAllUnitsFromPlayer());
        // Followers go in by the order they joined, so the third one is left over and keeps
        // following.
        Assert.Same(followers[2], left);
        Assert.Equal(UnitState.Following, left.State);
        Assert.False(cell.TryPutCriminal(w.Player) && cell.PrisonerCount > 2);
    }

    [Fact]
    public void Followers_whose_skin_the_cell_refuses_stay_with_the_player()
    {
        // Cuts the accepted skins down to one entry before the world loads. Prisoner2 is then
        // accepted and Prisoner1 refused, though there are places left.
        using var w = new CoreLoopWorld(editResources: r => CoreLoopWorld.EditStation(r, "CellB", "_unitSkins", new JsonArray(2)));
        w.StopStreet();
        var cell = w.Cell(1);
        cell.CompleteBuy(false);
        var orange = w.Arrive(UnitSkinType.Prisoner1);
        var blue = w.Arrive(UnitSkinType.Prisoner2);
        w.WalkInto(orange);
        w.WalkInto(blue);

        // The result is true although only one of the two followers went in: one accepted prisoner
        // is enough.
        Assert.True(cell.TryPutCriminal(w.Player));
        Assert.Same(cell, blue.CurrentCell);
        Assert.Null(orange.CurrentCell);
        Assert.Equal(UnitState.Following, orange.State);
        Assert.Equal(1, cell.PrisonerCount);
    }

    [Fact]
    public void A_cell_whose_record_has_no_capacity_holds_five()
    {
        // With the first level's parameters emptied there is no capacity to read, and the cell
        // falls back to five.
        using var w = new CoreLoopWorld(editResources: r => GameHarness.EditBalance(r, b =>
        {
            foreach (var p in b["Points"]!.AsArray())
                if ((int)p!["Type"]! == (int)PointType.CellType1) p["Levels"]![0]!["Params"] = new JsonArray();
        }));
        Assert.Equal(5, w.Cell(0).MaxPrisoners);
    }

    /// <summary>
    /// The number of added places depends on the cell: the cell at index 1 adds one, the cell at
    /// index 2 adds two.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void Buying_a_single_cell_adds_waiting_places_by_its_side_and_restoring_it_adds_none(int cellIndex, int added)
    {
        using var w = new CoreLoopWorld();
        var places = w.Resolve<GameParamFactory>().GetParam(w.Game, GameParamType.StayPointCount)!;
        var before = places.Value;
        var cell = w.Cell(cellIndex);
        Assert.False(cell.IsBought);
        var price = cell.Prices[0].Target;
        // Paying the whole target price in one call completes the purchase at once, and the
        // waiting places are added with it.
        Assert.True(cell.Buy(GameParamType.Soft, price));
        Assert.True(cell.IsBought);
        Assert.Equal(before + added, places.Value);

        // Takes the other cell of the pair, since the first is already bought. Loading it as
        // bought must leave the count alone, or each load of a save would add places again.
        var restored = w.Cell(cellIndex == 1 ? 2 : 1);
        restored.LoadSave(new PointData { Id = restored.ID, Region = restored.Region, Level = 1, IsBought = true, Type = restored.Type });
        Assert.True(restored.IsBought);
        Assert.Equal(before + added, places.Value);
    }

    /// <summary>A prisoner the player has led into the first cell (the street stopped).</summary>
    private static (CoreLoopWorld W, AIUnit Unit, BasePrisonCell Cell) PrisonerInFirstCell()
    {
        // The world is handed to the caller, who must dispose it; both riot tests do so with a
        // using declaration.
        var w = new CoreLoopWorld();
        w.StopStreet();
        var unit = w.Arrive(UnitSkinType.Prisoner2);
        w.WalkInto(unit);
        var cell = w.Cell(0);
        cell.TryPutCriminal(w.Player);
        return (w, unit, cell);
    }

    [Fact]
    public void A_rioting_prisoner_is_calmed_by_the_player_standing_at_the_riot_spot_and_serves_on()
    {
        var (w, unit, cell) = PrisonerInFirstCell();
        using var _ = w;
        w.Run(1f);
        // Time served so far, kept to show that the riot pauses the stay timer and does not reset
        // it.
        var served = unit.StayTimer!.CurrentValue;

        unit.StartAggressiveBehaviour();
        Assert.Equal(UnitState.Aggressive, unit.State);
        Assert.Equal(EmotionState.Angry, unit.EmojiState);
        Assert.Same(unit, cell.CurrentPrisoner);
        Assert.True(cell.CircleVisible);
        Assert.False(cell.IconVisible);
        // Two seconds of rioting must not count as time served.
        w.Run(2f);
        Assert.Equal(served, unit.StayTimer.CurrentValue);

        Assert.True(w.WalkTo(cell.AggressiveZone!.Transform.Position, 0.3f));
        // The player has to stay on the spot for a moment: the cell then drops its rioter and the
        // prisoner goes back to waiting.
        w.Stand(0.5f);
        Assert.Null(cell.CurrentPrisoner);
        Assert.Equal(UnitState.Waiting, unit.State);
        Assert.Equal(EmotionState.None, unit.EmojiState);
        Assert.False(cell.CircleVisible);
        Assert.True(cell.IconVisible);
        Assert.True(unit.StayTimer.IsActive);
        // The timer continues from the value it had before the riot, so half a second of standing
        // is enough to pass it.
        Assert.True(unit.StayTimer.CurrentValue > served);
        Assert.True(unit.IsWasAngry());
        w.Run(2f);
        // The hand animation used for calming must have faded back to zero, to two decimals.
        Assert.Equal(0f, w.Player.GetAnimatorFloat(AnimationFloat.Hand), 2);
        w.Harness.AssertNoErrors();
    }

    [Fact]
    public void A_riot_that_starts_while_the_bot_already_stands_on_the_riot_spot_is_calmed_by_the_bot_stepping_out_and_back_in()
    {
        var (w, unit, cell) = PrisonerInFirstCell();
        using var _ = w;
        // The player is on the spot before the riot begins, so no entry into the zone happens
        // while there is a rioter.
        Assert.True(w.WalkTo(cell.AggressiveZone!.Transform.Position, 0.3f));
        w.Stand(0.5f);

        unit.StartAggressiveBehaviour();
        w.Stand(2f);
        // Standing on: nothing happens, the riot waits for a step onto the spot.
        Assert.Same(unit, cell.CurrentPrisoner);
        // Hands control to the bot, which has to leave the zone and enter it again to trigger the
        // calming.
        Autoplay.Start(w.Harness.Session.Container);
        Assert.True(w.RunUntil(() => cell.CurrentPrisoner is null, 10f), "the bot stood on the riot spot and the riot went on");
        Assert.True(w.RunUntil(() => unit.State == UnitState.Waiting, 2f), $"the calmed prisoner is {unit.State}");
        w.Harness.AssertNoErrors();
    }
}
