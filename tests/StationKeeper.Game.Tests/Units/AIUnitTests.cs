/*
 * Drives single units through the headless CoreLoopWorld and checks what AIUnit decides at each
 * stage of its life. Each test builds its own world and pauses the street, so the units in play
 * are those it asks for. The usual path is Arrive, which seats a unit on the bench, then WalkInto,
 * which makes it follow the player, then TryPutCriminal, which starts the stay. That order
 * matters, because WalkInto requires a unit that can be taken and the cell takes its prisoner from
 * the player. Time passes through Frame, Run and RunUntil.
 */
using System.Numerics;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Tests.UnitTests;

/// <summary>A civilian's walk, stay, refusal to be taken twice, the way it leaves and what a reused unit forgets.</summary>
public sealed class AIUnitTests
{
    /// <summary>
    /// Both cases leave the same 0.15 to go, so the arrival tolerance alone separates them: a plain
    /// walk ends within one frame, a walk to a seat goes on.
    /// </summary>
    [Theory]
    [InlineData(false, 0.15f, UnitState.Waiting)]
    [InlineData(true, 0.15f, UnitState.MoveToSeat)]
    public void A_walking_unit_counts_as_arrived_near_its_goal_but_one_heading_for_a_seat_must_reach_it(bool toSeat, float distance, UnitState expected)
    {
        using var w = new CoreLoopWorld();
        w.StopStreet();
        var unit = w.Arrive(UnitSkinType.Prisoner2);
        var seat = unit.CurrentPrisonSeat!.Position;
        // Arrive has already brought the unit to its seat, so a goal shifted along X leaves about
        // that shift as the remaining distance.
        unit.GoTo(seat + new Vector3(distance, 0f, 0f), seat, Quaternion.Identity, toSeat);
        w.Frame();
        Assert.Equal(expected, unit.State);
    }

    [Fact]
    public void The_stay_is_shortened_by_the_room_speed_upgrade_and_the_countdown_starts_at_the_stay_time()
    {
        using var w = new CoreLoopWorld();
        w.StopStreet();
        // Upgrading to the last level gives a known reduction of 30 percent, whatever the number
        // of levels.
        var upgrades = w.Resolve<StationKeeper.Game.Systems.UpgradePlayerSystem>();
        while (upgrades.CanUpgrade(GameParamType.Room1Speed)) upgrades.UpgradeParam(GameParamType.Room1Speed);
        Assert.Equal(30f, upgrades.GetParamValue(GameParamType.Room1Speed, false));
        var source = w.Config(UnitSkinType.Prisoner2);
        // The parameter list is copied because removing the timer from the source would change the
        // balance record that the world hands out.
        var config = new UnitConfig { UnitType = source.UnitType, Skin = source.Skin, ParamConfigs = new List<ParamConfig>(source.ParamConfigs) };
        config.ParamConfigs.RemoveAll(p => p.ParamType == GameParamType.Timer);
        config.ParamConfigs.Add(new ParamConfig { ParamType = GameParamType.Timer, BaseValue = 20f });
        var unit = w.Arrive(UnitSkinType.Prisoner2, config);
        w.WalkInto(unit);
        Assert.True(w.Cell(0).TryPutCriminal(w.Player));

        // 20 seconds less 30 percent is 20 * 0.7 = 14.
        Assert.Equal(14f, unit.StayTime, 3);
        Assert.Equal(14f, unit.StayTimer!.TargetValue, 3);
        Assert.Equal(14, unit.CountdownValue);
        Assert.True(unit.ProgressBarVisible);
        // 13.5 seconds is just short of the 14, and one more second makes 14.5, so the two checks
        // bracket the release.
        w.Run(13.5f);
        Assert.Same(w.Cell(0), unit.CurrentCell);
        w.Run(1f);
        Assert.Null(unit.CurrentCell);
    }

    [Fact]
    public void A_unit_in_a_cell_or_already_following_cannot_be_taken_again()
    {
        using var w = new CoreLoopWorld();
        w.StopStreet();
        var unit = w.Arrive(UnitSkinType.Prisoner1);
        Assert.True(unit.CanStartTake());
        w.WalkInto(unit);
        Assert.False(unit.CanStartTake());
        Assert.True(w.Cell(0).TryPutCriminal(w.Player));
        Assert.True(unit.StayTimer!.IsActive);
        Assert.False(unit.CanStartTake());
        // The pose in the cell may be any of these three, so the test does not depend on which one
        // is picked.
        Assert.Contains(unit.State, new[] { UnitState.Lie, UnitState.PushUp, UnitState.Cry });
    }

    [Fact]
    public void A_reused_unit_does_not_arrive_as_a_former_vip()
    {
        using var w = new CoreLoopWorld();
        w.StopStreet();
        var first = w.Arrive(UnitSkinType.Prisoner1);
        first.SetIsWasVip(true);
        first.SetIsWasAngry(true);
        w.Units.OnLeaving(first);
        var second = w.Arrive(UnitSkinType.Prisoner1);
        // Getting the same object back proves that the unit was reused; a new one would pass the
        // two flag checks without showing that anything was reset.
        Assert.Same(first, second);
        Assert.False(second.IsWasVip());
        Assert.False(second.IsWasAngry());
    }

    [Fact]
    public void A_served_prisoner_whose_register_has_no_free_place_waits_in_sight_and_goes_when_a_place_frees()
    {
        using var w = new CoreLoopWorld();
        w.StopStreet();
        var places = w.Register.PrisonerStayPoints;
        // With each place marked as taken, the unit finishes its stay with nowhere to go.
        foreach (var place in places) place.SetIsFree(false);
        var unit = w.Arrive(UnitSkinType.Prisoner2);
        w.WalkInto(unit);
        w.Cell(0).TryPutCriminal(w.Player);
        Assert.True(w.RunUntil(() => unit.WaitingForRegister, unit.StayTime + 1f));
        var waitingAt = unit.Transform.Position;
        // Three more seconds show that the unit holds its position and stays visible, rather than
        // being caught between two steps.
        w.Run(3f);
        Assert.True(unit.WaitingForRegister);
        Assert.True(unit.BodyVisible);
        Assert.Equal(UnitState.Idle, unit.State);
        Assert.Equal(waitingAt, unit.Transform.Position);

        // Freeing the last place, not the first, shows that the unit searches the list; one frame
        // is enough for it to claim the place.
        places[^1].SetIsFree(true);
        w.Frame();
        Assert.False(unit.WaitingForRegister);
        Assert.Same(places[^1], unit.CurrentPoint);
        Assert.True(w.RunUntil(() => unit.State == UnitState.Idle, 15f));
        w.Harness.AssertNoErrors();
    }

    [Fact]
    public void A_prisoner_whose_cell_names_no_register_is_reported_and_leaves_by_the_nearest_exit()
    {
        // The edit runs on the copied resources before the game starts, so the cell loads with
        // register id 9.
        using var w = new CoreLoopWorld(editResources: r => CoreLoopWorld.EditStation(r, "CellB", "_cashierPointId", 9));
        w.StopStreet();
        var cell = w.Cell(1);
        // The room starts with its first cell bought, so this second one must be bought before it
        // can take a prisoner.
        cell.CompleteBuy(false);
        var unit = w.Arrive(UnitSkinType.Prisoner2);
        w.WalkInto(unit);
        Assert.True(cell.TryPutCriminal(w.Player));
        Assert.True(w.RunUntil(() => unit.State == UnitState.Leaving, unit.StayTime + 1f));
        Assert.Contains(w.Harness.Log.Errors, e => e.Message == string.Format(AIUnit.NO_CASH_REGISTER, 9));
        Assert.True(w.RunUntil(() => !w.Units.GetAllUnit().Contains(unit), 30f), $"stuck at {unit.Transform.Position}");
        // A single entry means the missing register is logged once and not again on later frames.
        // AssertNoErrors would not fit here, since one error is expected.
        Assert.Single(w.Harness.Log.Errors);
    }

    [Theory]
    [InlineData(UnitSkinType.Prisoner1, UnitSkinType.Civil)]
    [InlineData(UnitSkinType.Prisoner2, UnitSkinType.Civil2)]
    public void A_prisoner_pays_and_walks_out_as_a_civilian(UnitSkinType skin, UnitSkinType leavesAs)
    {
        using var w = new CoreLoopWorld();
        w.StopStreet();
        var unit = w.Arrive(skin);
        w.WalkInto(unit);
        w.Cell(0).TryPutCriminal(w.Player);
        // Idle alone is not enough, because a unit waiting for a free place is Idle too; the stay
        // point shows that it stands at the register.
        Assert.True(w.RunUntil(() => unit.State == UnitState.Idle && unit.CurrentPoint is AIUnitStayPoint, unit.StayTime + 20f));
        Assert.True(w.WalkTo(w.Register.ServiceZone!.Transform.Position, 0.2f));
        Assert.True(w.RunUntil(() => unit.State == UnitState.Leaving, 5f));
        Assert.Equal(leavesAs, unit.Skin);
        // Leaving must release the place on both sides: the unit forgets its point and the
        // register can offer it again.
        Assert.Null(unit.CurrentPoint);
        Assert.True(w.Register.PrisonerStayPoints[0].IsFree);
        w.Harness.AssertNoErrors();
    }
}
