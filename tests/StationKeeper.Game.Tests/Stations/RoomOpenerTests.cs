/*
 * Checks room openers by playing the real level: a room is opened or paid for, then its doorway,
 * stations, counters and navigation are compared with their state before. RoomsPlay.NewGame builds
 * each played world, sometimes with one level component edited first to force a price or a type.
 * The save test runs two worlds in turn on one folder, the first being disposed before the second
 * loads. The last test plays nothing and hands small hand-built object trees to the level
 * validator instead.
 */
using System.Numerics;
using StationKeeper.Engine.Content;
using StationKeeper.Engine.Navigation;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;
using StationKeeper.Game.UI;

namespace StationKeeper.Game.Tests.Stations;

/// <summary>Room openers on the real level: price or lock, the purchase by standing still, what opening a room changes, and the restore.</summary>
public sealed class RoomOpenerTests
{
    [Fact]
    public void Opening_the_visitors_room_swaps_the_doorway_opens_the_way_in_and_puts_its_stations_on_sale()
    {
        using var w = RoomsPlay.NewGame();
        var room = w.Named<NewAreaPoint>("VisitorsOpener");
        // A point 1.6 along the opener's own Z axis, turned by its rotation, so it falls in the
        // doorway whichever way the opener faces.
        var doorway = room.Transform.Position + Vector3.Transform(new Vector3(0f, 0f, 1.6f), room.Transform.Rotation);
        var navigation = NavigationWorld.Of(w.Harness.World);
        Assert.True(room.PriceShown);
        Assert.False(room.LockShown);
        Assert.Equal(RoomsPlay.Remaining(room).ToString(System.Globalization.CultureInfo.InvariantCulture), room.Text);
        Assert.False(navigation.IsWalkable(doorway));
        Assert.False(w.Flags.Has(GameFlag.VisitorsUnlocked));
        var desk = w.Named<VisitorPoint>("VisitorDesk1");
        Assert.False(desk.InteractiveView!.GameObject.ActiveInHierarchy);
        var riots = w.Resolve<SceneData>().AggressiveView1!;
        // The room adds its share to a count that is already running, so the check after opening
        // is made against this value.
        var before = riots.AggressiveCount;

        w.Open("VisitorsOpener");

        Assert.True(w.Flags.Has(GameFlag.VisitorsUnlocked));
        Assert.Equal(before + w.Resolve<GameBalanceConfigs>().DefaultBalance.AggressivePrisoners.Room2, riots.AggressiveCount);
        Assert.False(room.DeactivateWhenBuy[0].ActiveSelf);
        Assert.True(room.ActivateWhenBuy[0].ActiveSelf);
        Assert.False(room.InteractiveView1!.GameObject.ActiveSelf);
        Assert.True(room.DoorCollider!.Enabled);
        // Navigation is asked again only after a short run, which gives the swapped doorway time
        // to take effect in it.
        w.Run(0.2f);
        Assert.True(navigation.IsWalkable(doorway), "the opened doorway is not walkable");
        Assert.True(desk.InteractiveView.GameObject.ActiveInHierarchy);
        Assert.True(w.Named<PoliceCarPoint>("PoliceCar").InteractiveView!.GameObject.ActiveInHierarchy);
        Assert.True(w.Named<BuyPointView>("CashDesk1").GameObject.ActiveInHierarchy);
        Assert.Equal(1, w.Harness.Session.Report.Counters["roomsOpened.VisitorsRoom"]);
        Assert.Equal(1, w.Harness.Session.Report.Counters[RunCounters.ROOMS_OPENED]);
        Assert.True(w.WalkTo(new Vector3(20f, 0f, 3f), 0.5f, 30f), "the player cannot walk into the opened room");
        w.Harness.AssertNoErrors();
    }

    [Fact]
    public void The_first_expansion_cell_bought_puts_the_court_on_show_once_with_a_camera_look_and_a_target_arrow_for_a_while()
    {
        using var w = RoomsPlay.NewGame();
        // This test needs no arrivals, unlike the bench test below, which leaves the street
        // running.
        w.StopStreet();
        w.Open("ExpandOpener");
        var court = w.Named<NewAreaPoint>("CourtOpener");
        var camera = w.Resolve<GameCamera>();
        var arrow = w.Resolve<TargetArrow>();
        var looks = 0;
        // Subscribed before the purchase, because the look follows from it and would otherwise be
        // missed.
        camera.OnLookStarted += () => looks++;
        var first = w.Named<BasePrisonCell>("CellExpandLeft1");
        w.Buy(first, first.Zone!.Transform.Position);

        Assert.Equal(1, court.RevealCount);
        Assert.True(w.Flags.Has(GameFlag.Room3Opened));
        Assert.True(court.PriceShown);
        Assert.Same(court.InteractiveView1!.Transform, arrow.Target);
        Assert.Equal(0.5f, arrow.Offset.Y);
        Assert.True(w.RunUntil(() => looks == 1, 1f), "the camera did not look at the court");
        // The wait for the look has already used up to 1 s of the arrow's time, so this run stops
        // one second short. If the look came after 0.4 s, the arrow is checked 0.6 s before its
        // end here and 0.9 s after it below.
        w.Run(court.RevealArrowSeconds - 1f);
        Assert.Same(court.InteractiveView1.Transform, arrow.Target);
        w.Run(1.5f);
        Assert.Null(arrow.Target);

        var second = w.Named<BasePrisonCell>("CellExpandRight1");
        w.Buy(second, second.Zone!.Transform.Position);
        // The second cell would raise the count to 2 if the reveal were tied to each purchase and
        // not to the first.
        Assert.Equal(1, court.RevealCount);
        w.Harness.AssertNoErrors();
    }

    [Fact]
    public void The_opened_expansion_is_walkable_and_its_own_arrivals_reach_its_benches()
    {
        using var w = RoomsPlay.NewGame();
        var inside = new Vector3(0f, 0f, 18f);
        var room = w.Named<NewAreaPoint>("ExpandOpener");
        var doorway = room.Transform.Position + Vector3.Transform(new Vector3(0f, 0f, 1.6f), room.Transform.Rotation);
        Assert.False(NavigationWorld.Of(w.Harness.World).IsWalkable(doorway));
        w.Open("ExpandOpener");
        var seats = w.Named<PrisonerSeatsPoint>("SeatsExpand");
        w.Buy(seats, seats.Zone!.Transform.Position);
        Assert.True(w.WalkTo(inside, 0.5f, 30f), $"the player cannot walk into the expansion: {w.Player.Transform.Position}");
        // Comparing the owner with this very seats object leaves out prisoners who wait on other
        // benches.
        Assert.True(w.RunUntil(() => w.Units.GetAllUnit().Any(u => ReferenceEquals(u.Owner, seats) && u.State == StationKeeper.Game.Units.UnitState.Waiting), 60f),
            "no prisoner of the expansion's own street entrance sat down on its benches");
        w.Harness.AssertNoErrors();
    }

    [Fact]
    public void A_player_with_7_money_at_an_opener_whose_step_is_10_pays_the_7_in_one_step()
    {
        // A price of 500 is paid in steps of 2 % (10), whatever the shipped balance asks.
        using var w = RoomsPlay.NewGame(r => GameHarness.EditLevelComponent(r, "CourtOpener",
            c => c["_localConfig"]!["Prices"]![0]!["Prices"]![0]!["BaseValue"] = 500.0));
        var court = w.Named<NewAreaPoint>("CourtOpener");
        Assert.Equal(500f, RoomsPlay.Remaining(court));
        Assert.Equal(10, court.GetSpendAmount(court.Prices[0]));
        // 7 lies between a single unit and the full step of 10, so the result tells the rules
        // apart: the whole 7 goes in one step, leaving 493, and not seven steps of one.
        w.Game.Soft.SetValue(7f, true);

        // The routine is also idle before the player arrives, so the condition asks for at least
        // one step as well as a stopped routine.
        w.StandIn(court.InteractiveView1!.Transform.Position, () => court.SpendRoutine.Steps > 0 && !court.SpendRoutine.IsRunning, what: "the court opener");

        Assert.Equal(1, court.SpendRoutine.Steps);
        Assert.Equal(0f, w.Game.Soft.Value);
        Assert.Equal("493", court.Text);
        Assert.False(court.IsBought);
        w.Harness.AssertNoErrors();
    }

    [Fact]
    public void An_opener_of_type_None_shows_neither_lock_nor_price_and_takes_no_money_unless_the_tutorial_is_skipped()
    {
        // The same edited opener shows its price when the tutorial is skipped, so the type alone
        // does not hide it. This world is disposed before the next one is built.
        using (var skipped = RoomsPlay.NewGame(r => GameHarness.EditLevelComponent(r, "ExpandOpener", c => c["_areaPointType"] = 0)))
            Assert.True(skipped.Named<NewAreaPoint>("ExpandOpener").PriceShown);
        // Not skipped, in a build that starts new games past their tutorial (the tutorial's own steps would set the room's look).
        using var w = RoomsPlay.NewGame(r => GameHarness.EditLevelComponent(r, "ExpandOpener", c => c["_areaPointType"] = 0), skipTutorial: false, tutorial: false);
        var room = w.Named<NewAreaPoint>("ExpandOpener");
        Assert.Equal(AreaPointType.None, room.AreaPointType1);
        Assert.False(room.PriceShown);
        Assert.False(room.LockShown);
        Assert.False(room.LockIcon!.ActiveSelf);
        Assert.False(room.PriceIcon!.ActiveSelf);
        Assert.False(room.InteractiveView1!.Collider!.Enabled);
        w.GiveSoft(400f);
        // Read after the gift, so that any payment taken during the two seconds of standing would
        // show as a difference.
        var money = w.Game.Soft.Value;
        w.WalkTo(room.InteractiveView1.Transform.Position, 0.25f);
        w.Stand(2f);
        Assert.False(room.IsBought);
        Assert.Equal(money, w.Game.Soft.Value);
        w.Harness.AssertNoErrors();
    }

    [Fact]
    public void A_saved_game_reloads_with_every_room_open_its_stations_bought_and_the_riot_shares_counted_once()
    {
        var saveDir = Path.Combine(Path.GetTempPath(), "sk-rooms-" + Guid.NewGuid().ToString("N"));
        try
        {
            int openedCount;
            using (var w = RoomsPlay.NewGame(saveDir: saveDir))
            {
                w.Open("ExpandOpener");
                w.Open("VisitorsOpener");
                w.Open("CourtOpener");
                var judge = w.Named<JudgePoint>("Judge1");
                w.Buy(judge, judge.InteractiveView!.Transform.Position);
                // Kept outside the block so that the count of the first session can be compared
                // with that of the restored one.
                openedCount = w.Resolve<SceneData>().AggressiveView1!.AggressiveCount;
                w.Resolve<SaveSystem>().Save();
            }
            using var again = RoomsPlay.NewGame(saveDir: saveDir);
            var balance = again.Resolve<GameBalanceConfigs>().DefaultBalance.AggressivePrisoners;
            // The total is the starting count plus one share for each of the three rooms. A share
            // added twice during the restore would make the next check fail by exactly that share.
            Assert.Equal(balance.StartCount + balance.ExpandRoom1 + balance.Room2 + balance.Room3, openedCount);
            Assert.Equal(openedCount, again.Resolve<SceneData>().AggressiveView1!.AggressiveCount);
            foreach (var name in new[] { "ExpandOpener", "VisitorsOpener", "CourtOpener" })
            {
                var room = again.Named<NewAreaPoint>(name);
                Assert.True(room.IsBought, name);
                Assert.False(room.DeactivateWhenBuy[0].ActiveSelf, $"{name} shows its closed doorway");
                Assert.False(room.PriceShown, name);
            }
            Assert.True(again.Flags.Has(GameFlag.VisitorsUnlocked));
            Assert.True(again.Named<JudgePoint>("Judge1").IsBought);
            Assert.All(again.Named<NewAreaPoint>("CourtOpener").Seats, s => Assert.True(s.IsShown));
            // Restored rooms are open but do not count as opened in this session, so the counter
            // stays at zero.
            Assert.Equal(0, again.Harness.Session.Report.Counters[RunCounters.ROOMS_OPENED]);
            again.Harness.AssertNoErrors();
        }
        finally
        {
            try { Directory.Delete(saveDir, true); } catch (IOException) { }
        }
    }

    /// <summary>A purchasable element that is not a station.</summary>
    private sealed class LooseElement : Component, IBuyElement
    {
        /// <summary>
        /// The bodies are empty because the validator is only asked to judge the kind of element;
        /// the test does not buy, block or restore it.
        /// </summary>
        public void Buy() { }
        public void Block() { }
        public void Restore() { }
    }

    [Fact]
    public void A_purchase_zone_whose_first_element_is_not_a_station_is_refused_with_a_message_naming_it()
    {
        var world = new World();
        var level = GameObject.Create(world, "Level");
        var zone = GameObject.Create(world, "DeskZone", level.Transform);
        zone.AddComponent<BuyPointView>();
        // Created before the register so that it comes first among the zone's children; the
        // register alone would make the zone valid, as the second tree shows.
        GameObject.Create(world, "Gadget", zone.Transform).AddComponent<LooseElement>();
        GameObject.Create(world, "Register", zone.Transform).AddComponent<CashRegisterPoint>();

        var e = Assert.Throws<ContentException>(() => LevelValidator.ValidatePurchaseZones(level, "Levels/Level1.json"));
        // The message must lead to the fault in the level data, so it has to name the zone's path,
        // the element and the level file.
        Assert.Contains("Level/DeskZone", e.Message);
        Assert.Contains("Gadget", e.Message);
        Assert.Contains("Levels/Level1.json", e.Message);

        var fine = GameObject.Create(world, "Level2");
        var desk = GameObject.Create(world, "Desk", fine.Transform);
        desk.AddComponent<BuyPointView>();
        GameObject.Create(world, "Register", desk.Transform).AddComponent<CashRegisterPoint>();
        // Passes by returning without an exception: here the first element is a register, which is
        // a station.
        LevelValidator.ValidatePurchaseZones(fine, "Levels/Level1.json");
    }
}
