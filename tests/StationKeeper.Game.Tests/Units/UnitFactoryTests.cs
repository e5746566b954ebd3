/*
 * Checks who may arrive, and when, by asking UnitFactory for prisoners directly or by letting the
 * street's timer run. Tests that call SpawnPrisonerZone1 or SpawnPrisonerZone2 pause the street
 * first, because its own arrivals would change the same counters. A refused arrival comes back as
 * null. Several tests raise the number of places beforehand, so that the rule under test gives the
 * refusal and not a full room.
 */
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Tests.UnitTests;

/// <summary>The arrival rules of the first room and the counters behind them, through the real factory and bench.</summary>
public sealed class UnitFactoryTests
{
    /// <summary>
    /// The spawn calls need a seat to aim at, and a seat in the third cell keeps them off the
    /// bench. The same seat can be passed again and again, since these tests look at counters and
    /// skins, not at where units sit.
    /// </summary>
    private static PrisonerSeatView AnySeat(CoreLoopWorld w) => w.Cell(2).SeatView[0];

    /// <summary>
    /// Switches on the listed flags and switches off the rest, so flags left over from the start of
    /// the game cannot affect a rule. TutorialFinished and ShowEntry keep their values.
    /// </summary>
    private static void Only(CoreLoopWorld w, params GameFlag[] flags)
    {
        foreach (var f in (GameFlag[])Enum.GetValues(typeof(GameFlag)))
            if (f is GameFlag.TutorialFinished or GameFlag.ShowEntry) continue;
            else w.Flags.Set(f, Array.IndexOf(flags, f) >= 0);
    }

    [Fact]
    public void No_zone_one_prisoner_arrives_while_the_room_holds_its_waiting_places_and_one_does_after_someone_leaves()
    {
        using var w = new CoreLoopWorld();
        w.StopStreet();
        // The limit is read from the balance, so the test holds when the number of places changes.
        var s = (int)w.Resolve<GameParamFactory>().GetParamValue<StationKeeper.Game.Systems.GameSystem>(GameParamType.StayPointCount);
        var alive = new List<AIUnit>();
        for (var i = 0; i < s; i++) alive.Add(Assert.IsType<AIUnit>(w.Units.SpawnPrisonerZone1(w.Street.Transform, AnySeat(w))));
        Assert.Null(w.Units.SpawnPrisonerZone1(w.Street.Transform, AnySeat(w)));
        Assert.Equal(s, w.Units.Zone1PrisonersCount);

        // OnLeaving frees a place at once, without waiting for the unit to walk out.
        w.Units.OnLeaving(alive[0]);
        Assert.Equal(s - 1, w.Units.Zone1PrisonersCount);
        Assert.NotNull(w.Units.SpawnPrisonerZone1(w.Street.Transform, AnySeat(w)));
    }

    [Fact]
    public void Without_the_continue_flag_nobody_arrives()
    {
        using var w = new CoreLoopWorld();
        w.StopStreet();
        w.Flags.Set(GameFlag.ContinueGame, false);
        Assert.Null(w.Units.SpawnPrisonerZone1(w.Street.Transform, AnySeat(w)));
    }

    /// <summary>
    /// The room holds one Prisoner1 and three Prisoner2 in both cases. With the flag on, a
    /// Prisoner1 comes and Count ends at 3; with it off, another Prisoner2 comes and Count ends at
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(true, UnitSkinType.Prisoner1, 3)]
    [InlineData(false, UnitSkinType.Prisoner2, 2)]
    public void The_mix_rule_sends_a_Prisoner1_once_Prisoner2s_outnumber_them_by_the_threshold(bool canSpawnPrisoner1, UnitSkinType expected, int countAfter)
    {
        using var w = new CoreLoopWorld();
        w.StopStreet();
        w.Game.AddPrisonersCount(GameParamType.StayPointCount, 10);
        w.Arrive(UnitSkinType.Prisoner1);
        for (var i = 0; i < 3; i++) w.Arrive(UnitSkinType.Prisoner2);
        // GameFlag.None fills the slot in the second case, which leaves CanSpawnPrisoner1 unlisted
        // and therefore off.
        Only(w, GameFlag.ContinueGame, GameFlag.NormalPrisonerSpawn, canSpawnPrisoner1 ? GameFlag.CanSpawnPrisoner1 : GameFlag.None);

        var next = w.Units.SpawnPrisonerZone1(w.Street.Transform, AnySeat(w));
        Assert.Equal(expected, next!.Skin);
        Assert.Equal(countAfter, w.Units.Count);
    }

    [Fact]
    public void With_AddSomePrisoners_and_no_normal_spawn_three_Prisoner2_then_one_Prisoner1_arrive_and_then_nobody()
    {
        using var w = new CoreLoopWorld();
        w.StopStreet();
        w.Game.AddPrisonersCount(GameParamType.StayPointCount, 10);
        Only(w, GameFlag.ContinueGame, GameFlag.AddSomePrisoners);
        var skins = new List<UnitSkinType?>();
        // The fifth call is refused, and ?.Skin records that as null in the list.
        for (var i = 0; i < 5; i++) skins.Add(w.Units.SpawnPrisonerZone1(w.Street.Transform, AnySeat(w))?.Skin);
        Assert.Equal([UnitSkinType.Prisoner2, UnitSkinType.Prisoner2, UnitSkinType.Prisoner2, UnitSkinType.Prisoner1, null], skins);
    }

    [Fact]
    public void Under_low_spawn_a_prisoner_arrives_only_while_at_most_a_third_of_the_places_are_taken()
    {
        using var w = new CoreLoopWorld();
        w.StopStreet();
        // The limit is a third of the places, extra ones included. Arrivals pass with 0, 1 and 2
        // places taken and stop at 3, so three of the six tries succeed.
        w.Game.AddPrisonersCount(GameParamType.StayPointCount, 2);
        Only(w, GameFlag.ContinueGame, GameFlag.LowPrisonerSpawn);
        var arrived = 0;
        for (var i = 0; i < 6; i++)
            if (w.Units.SpawnPrisonerZone1(w.Street.Transform, AnySeat(w)) is not null) arrived++;
        Assert.Equal(3, arrived);
    }

    [Fact]
    public void A_zone_two_arrival_is_Prisoner1_about_four_times_in_ten()
    {
        using var w = new CoreLoopWorld();
        w.StopStreet();
        w.Game.AddPrisonersCount(GameParamType.StayPointCountExpand, 1000);
        var p1 = 0;
        for (var i = 0; i < 400; i++)
        {
            var unit = w.Units.SpawnPrisonerZone2(w.Street.Transform, AnySeat(w))!;
            if (unit.Skin == UnitSkinType.Prisoner1) p1++;
            // Each unit leaves before the next is asked for, so the zone stays empty and its
            // counter must be back at 0 after the loop.
            w.Units.OnLeaving(unit);
        }
        // Four in ten of 400 is 160, and the range allows 30 either way for chance.
        Assert.InRange(p1, 130, 190);
        Assert.Equal(0, w.Units.Zone2PrisonersCount);
    }

    [Fact]
    public void Taking_a_Prisoner2_lowers_the_threshold_but_never_below_two_and_a_Prisoner1_does_not_touch_it()
    {
        using var w = new CoreLoopWorld();
        w.StopStreet();
        var p2 = w.Arrive(UnitSkinType.Prisoner2);
        var p1 = w.Arrive(UnitSkinType.Prisoner1);
        var decreased = new List<UnitSkinType>();
        p2.OnDecreaseCounter += u => decreased.Add(u.Skin);
        p1.OnDecreaseCounter += u => decreased.Add(u.Skin);
        w.WalkInto(p2);
        w.WalkInto(p1);
        // Both units were taken, but the event came from the Prisoner2 alone.
        Assert.Equal([UnitSkinType.Prisoner2], decreased);
        // The counter already stood at its starting value, so taking the Prisoner2 could not bring
        // it lower.
        Assert.Equal(UnitFactory.START_COUNT, w.Units.Count);
        Assert.Equal(2, w.Units.GetAllUnitsFromPlayer().Count);
    }

    [Fact]
    public void A_reloaded_level_starts_without_the_old_levels_prisoners_and_they_arrive_again()
    {
        using var w = new CoreLoopWorld();
        w.BuyBench();
        // The street is left running here, because the test needs its timer to bring prisoners
        // both before and after the reload.
        Assert.True(w.RunUntil(() => w.Units.Zone1PrisonersCount >= 2, 30f));
        w.Resolve<StationKeeper.Game.Systems.LevelSystem>().LoadNextLevel();
        Assert.Empty(w.Units.GetAllUnit());
        Assert.Equal(0, w.Units.Zone1PrisonersCount);
        // The reloaded level has a new bench that is not yet bought. Seats looks it up again on
        // each use, so this call reaches the new one.
        w.BuyBench();
        Assert.True(w.RunUntil(() => w.Units.Zone1PrisonersCount >= 1, 30f));
        w.Harness.AssertNoErrors();
    }

    [Fact]
    public void The_street_fills_the_first_bench_in_its_list_before_the_next()
    {
        using var w = new CoreLoopWorld(editResources: r => GameHarness.EditLevel(r, root =>
        {
            foreach (var room in root["children"]!.AsArray())
            {
                if ((string?)room!["name"] != "Room1") continue;
                // Adds a second bench to the room; the street's list below then names it ahead of
                // the original.
                room["children"]!.AsArray().Add(System.Text.Json.Nodes.JsonNode.Parse(
                    """{ "name": "Seats2", "prefab": "Prefabs/PrisonerSeats", "position": [-6, 0, 1], "components": [ { "type": "PrisonerSeatsPoint", "IsFirstPoint": true } ] }"""));
                foreach (var child in room["children"]!.AsArray())
                    if ((string?)child!["name"] == "Street")
                        child["components"]![0]!["_seatPoints"] = new System.Text.Json.Nodes.JsonArray("@Room1/Seats2:PrisonerSeatsPoint", "@Room1/Seats:PrisonerSeatsPoint");
            }
        }));
        // The added bench is second among the points but first in the street's list, so filling it
        // first shows that the list order decides.
        var first = w.Station<PrisonerSeatsPoint>(1);
        var second = w.Station<PrisonerSeatsPoint>(0);
        Assert.Same(first, w.Street.SeatPoints[0]);
        first.CompleteBuy(false);
        second.CompleteBuy(false);
        w.Game.AddPrisonersCount(GameParamType.StayPointCount, 10);
        Assert.True(w.RunUntil(() => first.GetFreePoint() is null, 60f));
        // Checked as soon as the first bench is full, when the second must still be empty.
        Assert.Null(second.GetBusyPoint());
        Assert.True(w.RunUntil(() => second.GetBusyPoint() is not null, 20f));
    }
}
