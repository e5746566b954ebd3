/*
 * Drives a bought police car through whole order cycles in a played level and checks its state
 * after each stage. BuyCar brings the world to a known start: it stops the street, then makes the
 * missing purchases in order, from the visitors' room to the cash desk to the car. RunTask then
 * plays one cycle and needs that desk, because the returning policeman is served at its register.
 * One test times two successive cycles in a new game; the other saves after one cycle and plays
 * the next in a second world built on the same folder.
 */
using System.Numerics;
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Tests.UnitTests;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Tests.Stations;

/// <summary>The police car on the real level: the order handed over by a standing player, the timed task, the policeman served at the register.</summary>
public sealed class PoliceCarTests
{
    /// <summary>
    /// Each purchase is skipped when it is already made, so the helper also works on a world
    /// restored from a save or on a car that starts bought; there it may do no more than stop the
    /// street.
    /// </summary>
    private static PoliceCarPoint BuyCar(CoreLoopWorld w)
    {
        w.StopStreet();
        if (!w.Named<NewAreaPoint>("VisitorsOpener").IsBought) w.Open("VisitorsOpener");
        var desk = w.Named<BuyPointView>("CashDesk1");
        if (!desk.IsBought) w.Buy(desk, desk.Transform.Position);
        var car = w.Named<PoliceCarPoint>("PoliceCar");
        if (!car.IsBought) w.Buy(car, car.InteractiveView!.Transform.Position);
        return car;
    }

    /// <summary>Fills the car's order standing in its zone, then serves its policeman at the register when he comes back.</summary>
    private static void RunTask(CoreLoopWorld w, PoliceCarPoint car, Action<float>? taskLength = null)
    {
        // Kind and count are read while the order is open, since they decide what the player
        // fetches before stepping into the zone.
        var kind = car.RequiredResources[0];
        var count = car.Needed(kind);
        w.Fetch(kind, count);
        w.StandIn(car.InteractiveView!.Transform.Position, () => !car.HasOrder, 10f, "the police car");
        Assert.Equal(PointState.NotAvailable, car.State);
        Assert.True(w.RunUntil(() => car.ProgressBarVisible, 2f), "the car did not leave");
        // The countdown is read only once the progress bar shows, so the length passed on belongs
        // to the task now running.
        taskLength?.Invoke(car.TaskCountdown!.TargetValue);
        Assert.True(w.RunUntil(() => car.Cop!.WaitsAtRegister, 40f), $"the policeman did not reach the register: {car.Cop!.PolicemanState}");
        var register = w.Named<BuyPointView>("CashDesk1").GetComponentInChildren<CashRegisterPoint>()!;
        // A new order is the sign that the policeman has been served, so on return the car is
        // ready for another RunTask call.
        w.StandIn(register.ServiceZone!.Transform.Position, () => car.HasOrder, 30f, "the visitors' register");
    }

    [Fact]
    public void The_car_takes_its_order_only_from_a_standing_player_runs_a_5_s_first_task_and_16_s_tasks_after()
    {
        using var w = RoomsPlay.NewGame();
        var car = BuyCar(w);
        var cycles = 0;
        car.CycleComplete += _ => cycles++;
        Assert.True(car.HasOrder);
        Assert.True(car.BubbleVisible);
        Assert.True(car.ServeMark!.ActiveInHierarchy, "the bought car does not show where to stand");
        var kind = car.RequiredResources[0];
        Assert.Contains(kind, new[] { GameParamType.Res1, GameParamType.Res2, GameParamType.Res4 });
        var count = car.Needed(kind);
        Assert.InRange(count, car.MinResAmount, car.MaxResAmount);

        // Walking through the zone without stopping hands nothing over.
        w.Fetch(kind, count);
        var zone = car.InteractiveView!.Transform.Position;
        Assert.True(w.WalkTo(zone + new Vector3(0f, 0f, 2.5f), 0.3f));
        var carried = w.Items.GetItemCountFromPlayer(kind);
        // The virtual stick is read relative to the camera, so world south (0, 0, -1) is turned by
        // the inverse camera rotation; its X and Z then give the stick direction.
        var south = Vector3.Transform(new Vector3(0f, 0f, -1f), Quaternion.Inverse(w.Player.CameraRotation));
        var crossed = false;
        // The walk starts about 2.5 north of the zone's centre and ends 1.5 south of it, with 90
        // frames as the limit. Stick input is renewed before each frame so the player does not
        // stop inside.
        for (var i = 0; i < 90 && w.Player.Transform.Position.Z > zone.Z - 1.5f; i++)
        {
            w.Input.SetVirtualStick(Vector2.Normalize(new Vector2(south.X, south.Z)));
            w.Frame();
            // PlayerEnter is false again by the end of the walk, so it is gathered over the
            // frames; otherwise a path that missed the zone would also pass the checks below.
            crossed |= car.PlayerEnter;
        }
        w.Input.ClearVirtualStick();
        Assert.True(crossed, "the player never crossed the car's zone");
        Assert.False(car.PlayerEnter);
        Assert.Equal(count, car.Needed(kind));
        Assert.Equal(carried, w.Items.GetItemCountFromPlayer(kind));

        // Taken before the task so that the later difference is the policeman's payment alone.
        var collected = w.Harness.Session.Report.Counters[RunCounters.MONEY_COLLECTED];
        RunTask(w, car, seconds => Assert.Equal(5f, seconds));
        Assert.True(w.Flags.Has(GameFlag.FirstPoliceCarEvent));
        Assert.Equal(1, cycles);
        Assert.True(car.BubbleVisible);
        Assert.False(car.ProgressBarVisible);
        Assert.Equal(2, car.TeleportCount);
        Assert.Equal(1, w.Harness.Session.Report.Counters[RunCounters.POLICE_CAR_TASKS]);
        var register = w.Named<BuyPointView>("CashDesk1").GetComponentInChildren<CashRegisterPoint>()!;
        Assert.True(w.RunUntil(() => register.CashList.Count > 0, 3f), "the policeman paid nothing onto the tray");
        w.StandIn(register.MoneyZone!.Transform.Position, () => w.Harness.Session.Report.Counters[RunCounters.MONEY_COLLECTED] > collected, 5f, "the tray");
        Assert.Equal(w.Resolve<StationKeeper.Game.Config.GameBalanceConfigs>().DefaultBalance.SpawnSoftValue, w.Harness.Session.Report.Counters[RunCounters.MONEY_COLLECTED] - collected);

        RunTask(w, car, seconds => Assert.Equal(16f, seconds));
        Assert.Equal(2, cycles);
        w.Harness.AssertNoErrors();
    }

    [Fact]
    public void A_car_bought_from_the_start_and_restored_from_the_save_makes_one_order_per_return()
    {
        var saveDir = Path.Combine(Path.GetTempPath(), "sk-car-" + Guid.NewGuid().ToString("N"));
        // Both worlds get this same level edit, so the restored car is loaded over a level in
        // which it already starts bought.
        void BoughtAtStart(string r) => GameHarness.EditLevelComponent(r, "PoliceCar", c => c["IsEnableOnStart"] = true);
        try
        {
            // The block disposes of the first world before the second one opens the same save
            // folder.
            using (var w = RoomsPlay.NewGame(BoughtAtStart, saveDir))
            {
                var car = BuyCar(w);
                Assert.True(car.IsBought);
                RunTask(w, car);
                w.Resolve<SaveSystem>().Save();
            }
            using var again = RoomsPlay.NewGame(BoughtAtStart, saveDir);
            var restored = again.Named<PoliceCarPoint>("PoliceCar");
            Assert.True(restored.IsBought);
            Assert.Equal(1, restored.CycleCount);
            BuyCar(again);
            Assert.True(restored.HasOrder);
            var cycles = 0;
            var orders = 0;
            // Subscribed after the restore, so these counters start at zero while CycleCount
            // continues from the saved 1 and reaches 2.
            restored.CycleComplete += _ => cycles++;
            restored.OrderComplete.Add(_ => orders++);
            RunTask(again, restored, seconds => Assert.Equal(restored.PointTimer, seconds));
            Assert.Equal(1, orders);
            Assert.Equal(1, cycles);
            Assert.Equal(2, restored.CycleCount);
            // Three more seconds give a second completion of the same return time to show itself.
            again.Run(3f);
            Assert.Equal(1, cycles);
            again.Harness.AssertNoErrors();
        }
        finally
        {
            try { Directory.Delete(saveDir, true); } catch (IOException) { }
        }
    }
}
