/*
 * Follows one convicted unit from the player's hands through a trial to the register, with a stub
 * court in place of a real one. The court is added to the running level, the unit is handed over
 * with RemoveUnitFromOwner, and the unit then calls back into the court when it wants the judge's
 * resource and when it gets it. The countdown has to reach the query time before
 * JudgeProgressResume is called, since that call is what lets the verdict follow.
 */
using System.Numerics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Tests.UnitTests;

/// <summary>A convicted unit's trial: handed to the court, its countdown waits for the judge's resource, then the verdict sends it to pay.</summary>
public sealed class ConvictedTests
{
    /// <summary>The smallest court: one seat, and a record of the judge's requests.</summary>
    private sealed class TestCourt : Component, ICourtSeats
    {
        public PrisonerSeatView? Seat;
        public int Asked;
        public int Received;
        public UnitOwnerType UnitOwnerType => UnitOwnerType.JudgePoint;
        /// <summary>
        /// Gives null both when no seat has been assigned and when the seat is taken, so the court
        /// can hold one unit at a time.
        /// </summary>
        public IUnitSeat? GetFreeSeat() => Seat is { IsFree: true } ? Seat : null;
        public void AskResource(AIUnit unit) => Asked++;
        public void ResourceReceived(AIUnit unit) => Received++;
    }

    [Fact]
    public void The_court_countdown_stops_at_five_until_the_judge_is_supplied_and_the_verdict_sends_the_unit_to_its_register()
    {
        using var w = new CoreLoopWorld(editResources: r => CoreLoopWorld.EditStation(r, "Register", "_placeId", 2));
        w.StopStreet();
        var level = w.Resolve<StationKeeper.Game.Systems.LevelSystem>().CurrentLevel!.Transform;
        var courtObject = GameObject.Create(w.Harness.World, "Court", level);
        courtObject.Transform.Position = new Vector3(-8f, 0f, -1f);
        var court = courtObject.AddComponent<TestCourt>();
        var seatObject = GameObject.Create(w.Harness.World, "CourtSeat", courtObject.Transform);
        court.Seat = seatObject.AddComponent<PrisonerSeatView>();

        // The world's Config helper looks up UnitType.Prisoner, while this record is filed under
        // UnitType.AIUnit, so it is fetched here and passed to Arrive.
        var config = w.Resolve<GameBalanceConfigs>().DefaultBalance.GetUnit(UnitType.AIUnit, UnitSkinType.Convicted)!;
        var unit = w.Arrive(UnitSkinType.Convicted, config);
        w.WalkInto(unit);
        var verdicts = new List<string>();
        unit.OnAdjudication += _ => verdicts.Add("adjudication");
        unit.OnJudgement += u => verdicts.Add(u.ConvictedUnitType.ToString());
        Assert.Same(unit, w.Units.RemoveUnitFromOwner(court, UnitSkinType.Convicted, w.Player));
        // The seat is reserved at the handover, before the unit has walked there.
        Assert.False(court.Seat.IsFree);
        Assert.True(w.RunUntil(() => unit.State == UnitState.Idle, 20f), $"{unit.State} at {unit.Transform.Position} to {unit.Agent!.Destination} on {unit.Agent.Enabled} path {unit.Agent.HasPath}");
        Assert.Equal((int)unit.StayTime, unit.CountdownValue);

        Assert.True(w.RunUntil(() => court.Asked == 1, unit.StayTime), $"countdown {unit.CountdownValue} stay {unit.StayTimer!.State} {unit.StayTimer} state {unit.State}");
        Assert.Equal(AIUnit.JUDGE_RESOURCE_QUERY_TIME, unit.CountdownValue);
        // The timer value is compared exactly after three seconds, so a countdown that merely
        // slowed down would fail as well.
        var served = unit.StayTimer!.CurrentValue;
        w.Run(3f);
        Assert.Equal(served, unit.StayTimer.CurrentValue);
        Assert.Empty(verdicts);

        unit.JudgeProgressResume();
        Assert.Equal(1, court.Received);
        // Two entries are awaited because both events write to the same list, which also records
        // their order.
        Assert.True(w.RunUntil(() => verdicts.Count == 2, unit.StayTime));
        Assert.Equal("adjudication", verdicts[0]);
        // Either outcome is accepted, so the test does not rely on the random draw.
        Assert.Contains(verdicts[1], new[] { nameof(ConvictedType.Convicted), nameof(ConvictedType.Justified) });
        Assert.True(court.Seat.IsFree);
        Assert.IsType<AIUnitStayPoint>(unit.CurrentPoint);
        Assert.Equal(UnitState.Register, unit.State);
        w.Harness.AssertNoErrors();
    }
}
