/*
 * Runs security officers through the fetch cycle: from the pad to a seated prisoner, on to a cell
 * and back. Street arrivals are paused first, and Arrive then places prisoners one at a time, so
 * each test decides who is waiting and when. Cells stay closed until a test owns one, which is how
 * the wait for a free cell is provoked. Progress is read from the officer's state and from the
 * prisoner's owner and cell.
 */
using System.Numerics;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Tests.Staff;

/// <summary>Security officers on the real level: fetching from the benches, the one-skin rule, waiting for a cell, and giving way to the player.</summary>
public sealed class SecurityOfficerTests
{
    /// <summary>A prisoner of <paramref name="skin"/> walks from the street to a free bench seat and sits down.</summary>
    internal static AIUnit Arrive(StaffWorld w, UnitSkinType skin)
    {
        StaffWorld.Own(w.Seats);
        var street = w.All<PrisonerSpawnPoint>()[0];
        // A full bench stops the test with a clear message instead of leaving a prisoner without a
        // seat.
        var seat = w.Seats.GetFreePoint() ?? throw new InvalidOperationException("the bench is full");
        // The seat is reserved before the prisoner sets off, so another arrival cannot be given
        // the same one during the walk.
        seat.SetFree(false);
        var config = w.Resolve<GameBalanceConfigs>().DefaultBalance.GetUnit(UnitType.Prisoner, skin)!;
        var unit = w.Units.SpawnPrisoner(config, street.Transform, seat, 1);
        unit.SetOwner(w.Seats, false);
        // Returns only once the prisoner is seated and Waiting, the state in which the tests
        // expect an officer to fetch it.
        Assert.True(w.RunUntil(() => unit.State == UnitState.Waiting, 20f), $"{skin} did not sit down");
        return unit;
    }

    /// <summary>No street arrivals: the test places every prisoner itself.</summary>
    internal static void StopStreet(StaffWorld w)
    {
        // A spawn point without a progress timer is skipped.
        foreach (var street in w.All<PrisonerSpawnPoint>()) street.SpawnProgress?.Pause();
    }

    /// <summary>
    /// Distance on the ground plane: height is left out, so a pad and an officer at different
    /// heights still compare as being in the same place.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void A_hired_officer_fetches_a_waiting_prisoner_into_a_free_cell_and_walks_back_to_its_pad()
    {
        using var w = new StaffWorld();
        StopStreet(w);
        var cell = w.Room1Cells[0];
        StaffWorld.Own(cell);
        var jailed = 0;
        w.Police.OnStaffJailed += n => jailed += n;

        // The speed upgrade is refused while there is no officer and allowed after the first hire.
        // Raising the count to 2 gives one officer, as Assert.Single shows.
        Assert.False(w.Police.CanUpgrade(GameParamType.SecuritySpeed));
        w.RaiseTo(GameParamType.SecurityCount, 2);
        var officer = Assert.Single(w.Units.GetAllSecurityPoliceman());
        Assert.True(w.Police.CanUpgrade(GameParamType.SecuritySpeed));
        var pad = w.Police.GetAllSpawnPolicePoint(UnitType.AIPolicemanSecurity)[0] as PoliceSpawnPoint;
        Assert.Same(pad, officer.SpawnPosition);
        // The pad is taken by its officer from the moment of the hire.
        Assert.False(pad!.IsFree);
        Assert.True(Flat(officer.Transform.Position, pad.SpawnPoint!.Position) < 0.3f);

        var prisoner = Arrive(w, UnitSkinType.Prisoner2);
        Assert.True(w.RunUntil(() => ReferenceEquals(prisoner.Owner, officer), 20f), $"officer {officer.PolicemanSecurityState}");
        Assert.Equal(UnitState.Following, prisoner.State);
        Assert.True(w.RunUntil(() => ReferenceEquals(prisoner.CurrentCell, cell), 30f), $"officer {officer.PolicemanSecurityState}");
        // The handler adds up the numbers it is given, so a total of 1 means that one prisoner was
        // reported for this delivery.
        Assert.Equal(1, jailed);
        Assert.True(w.RunUntil(() => Flat(officer.Transform.Position, pad.SpawnPoint.Position) < 0.3f, 20f));
        Assert.Equal(AIPolicemanSecurityState.GoToSpawn, officer.PolicemanSecurityState);
        Assert.True(officer.IsFree);
        w.Harness.AssertNoErrors();
    }

    [Fact]
    public void An_officer_with_two_prisoner1_waits_at_its_pad_for_a_cell_and_is_never_sent_to_a_prisoner2()
    {
        using var w = new StaffWorld();
        StopStreet(w);
        // The level and the value differ: raising the capacity to 2 gives a parameter value of 3,
        // so an officer with two prisoners still has room for one more.
        w.RaiseTo(GameParamType.SecurityCapacity, 2);
        Assert.Equal(3f, w.Police.GetParamValue(GameParamType.SecurityCapacity, false));
        w.RaiseTo(GameParamType.SecurityCount, 2);
        var officer = w.Officer();
        Assert.Equal(3, officer.CriminalCapacity);

        var first = Arrive(w, UnitSkinType.Prisoner1);
        var second = Arrive(w, UnitSkinType.Prisoner1);
        // The Prisoner2 is brought in only after the officer holds both Prisoner1, so it cannot be
        // picked first.
        Assert.True(w.RunUntil(() => officer.Criminals.Count == 2, 40f), $"officer {officer.PolicemanSecurityState} with {officer.Criminals.Count}");
        var blue = Arrive(w, UnitSkinType.Prisoner2);

        // Every cell is closed: it waits at its pad with both, free for a third Prisoner1 only.
        Assert.True(w.RunUntil(() => officer.WaitingOnSpawn, 20f), $"officer {officer.PolicemanSecurityState}");
        // Five more seconds show that the wait is stable and that the free place does not tempt
        // the officer to the Prisoner2.
        w.Run(5f);
        Assert.Equal(AIPolicemanSecurityState.WaitFreeCell, officer.PolicemanSecurityState);
        // Sorting puts the first prisoner in front, so the check does not depend on the order of
        // pick-up.
        Assert.Equal([first, second], officer.Criminals.OrderBy(u => u == first ? 0 : 1));
        Assert.Equal(UnitState.Waiting, blue.State);
        Assert.NotSame(blue, officer.CurrentCriminal);

        // A cell opens: it retries, delivers both, then fetches the Prisoner2.
        var cell = w.Room1Cells[0];
        // Opening the cell is the only change made here; the officer has to notice it without a
        // new arrival.
        StaffWorld.Own(cell);
        Assert.True(w.RunUntil(() => ReferenceEquals(first.CurrentCell, cell) && ReferenceEquals(second.CurrentCell, cell), 30f));
        Assert.True(w.RunUntil(() => ReferenceEquals(blue.Owner, officer), 30f), $"officer {officer.PolicemanSecurityState}");
        w.Harness.AssertNoErrors();
    }

    [Fact]
    public void The_player_taking_the_prisoner_an_officer_walks_to_sends_the_officer_back_to_its_pad()
    {
        using var w = new StaffWorld();
        StopStreet(w);
        StaffWorld.Own(w.Room1Cells[0]);
        w.RaiseTo(GameParamType.SecurityCount, 2);
        var officer = w.Officer();
        var prisoner = Arrive(w, UnitSkinType.Prisoner2);
        // The player must step in while the officer is still walking; once the prisoner is owned
        // by the officer, this case is over.
        Assert.True(w.RunUntil(() => officer.PolicemanSecurityState == AIPolicemanSecurityState.GoToCriminal, 2f));
        Assert.Same(prisoner, officer.CurrentCriminal);

        // What the prisoner's zone does when the player walks in.
        prisoner.StartTake(w.Player.Transform);
        prisoner.SetOwner(w.Player, true);
        // One step is enough for the officer to see the new owner and give up its target.
        w.Harness.Step();

        Assert.Equal(AIPolicemanSecurityState.GoToSpawn, officer.PolicemanSecurityState);
        Assert.Null(officer.CurrentCriminal);
        Assert.True(w.RunUntil(() => Flat(officer.Transform.Position, officer.SpawnPosition!.SpawnPoint!.Position) < 0.3f, 20f));
        // The officer must not reclaim the prisoner on its way back.
        Assert.Same(w.Player, prisoner.Owner);
        w.Harness.AssertNoErrors();
    }
}
