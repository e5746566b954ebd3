/*
 * Turns events raised by the game's systems, factories and station points into additions on the
 * run counters and the world interface's counters. Hook is one entry point and passes on to
 * HookRewards and HookRooms; HookWorldUi is a second one, called separately. Systems are looked up
 * with TryResolve, and one that is not found is skipped, leaving its counters as they stand, so
 * the bindings must be in place before either call. Handlers on single points are attached at once
 * and again after each level load, removing before adding so that a point met twice still counts
 * once.
 */
using StationKeeper.Engine.Container;
using StationKeeper.Game.Items;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;
using StationKeeper.Game.UI;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Core;

/// <summary>Connects the run counters to the game's own events once the scene is installed.</summary>
public static class RunCounterHooks
{
    /// <summary>
    /// Call it once for a given container and counters. A second call creates new delegates, which
    /// the removals below do not match, so one event would then be counted twice. The handlers
    /// capture the counters and keep them reachable for as long as the objects raising the events
    /// live.
    /// </summary>
    public static void Hook(DiContainer container, RunCounters counters)
    {
        // Each system that raises a counted event hooks it here.
        // Every money spending passes through the game system: a station's bills one by one, hires, upgrades, skills.
        if (container.TryResolve<GameSystem>() is { } game)
            game.OnCurrencySpent += (type, amount) =>
            {
                // Spending of any other currency type is left out of the total.
                if (type == GameParamType.Soft) counters.Add(RunCounters.MONEY_SPENT, amount);
            };
        if (container.TryResolve<PointsFactory>() is { } points)
        {
            points.OnPointPurchased += _ => counters.Add(RunCounters.PURCHASES);
            // Kept in locals because a removal must be given an equal delegate; a lambda written
            // afresh at the removal would not match the one added earlier.
            Action<CashRegisterPoint, int> collected = (_, amount) => counters.Add(RunCounters.MONEY_COLLECTED, amount);
            Action<CashRegisterPoint, bool> served = (_, byCashier) =>
            {
                if (byCashier) counters.Add(RunCounters.SERVED_BY_CASHIER);
            };
            void HookRegisters()
            {
                var list = points.GetPoints();
                for (var i = 0; i < list.Count; i++)
                {
                    if (list[i] is not CashRegisterPoint register) continue;
                    // On a register seen for the first time the removal does nothing. On one still
                    // listed after a level load it takes off the earlier handler, so collecting 50
                    // adds 50 and not 100.
                    register.OnMoneyCollected -= collected;
                    register.OnMoneyCollected += collected;
                    register.OnServed -= served;
                    register.OnServed += served;
                }
            }
            // Covers the points that already exist, since the load event only brings in those
            // present after a later load.
            HookRegisters();
            if (container.TryResolve<LevelSystem>() is { } levels) levels.OnLoadedLevel += HookRegisters;
            HookRooms(points, container.TryResolve<LevelSystem>(), counters);
        }
        // Shares its counter with the registers above: 30 from a register and 20 from an item give
        // 50.
        if (container.TryResolve<CollectableItemsFactory>() is { } items)
            items.OnMoneyCollected += (_, reward) => counters.Add(RunCounters.MONEY_COLLECTED, reward);
        if (container.TryResolve<UnitFactory>() is { } units)
        {
            units.OnPrisonerSpawned += _ => counters.Add(RunCounters.PRISONERS_SPAWNED);
            units.OnPrisonerJailed += _ => counters.Add(RunCounters.PRISONERS_JAILED);
            units.OnUnitPaid += _ => counters.Add(RunCounters.PRISONERS_PAID);
        }
        if (container.TryResolve<AIPoliceSystem>() is { } police)
        {
            // The event carries a number of prisoners, so one call can add more than 1.
            police.OnStaffJailed += count => counters.Add(RunCounters.JAILED_BY_STAFF, count);
            police.OnParamUpgraded += _ => counters.Add(RunCounters.UPGRADES_BOUGHT);
        }
        if (container.TryResolve<UpgradePlayerSystem>() is { } upgrades)
            upgrades.OnParamUpgraded += _ => counters.Add(RunCounters.UPGRADES_BOUGHT);
        HookRewards(container, counters);
    }

    /// <summary>Boosts played (in all and by kind), SWAT missions, reward cases, the reward station and VIP prisoners.</summary>
    private static void HookRewards(DiContainer container, RunCounters counters)
    {
        if (container.TryResolve<BoostSystem>() is { } boosts)
            boosts.BoostStateChangedEvent.Add(boost =>
            {
                // Notifications for a boost that is not active are dropped, so one that switches
                // on and then off adds 1, not 2.
                if (!boost.IsActive) return;
                counters.Add(RunCounters.BOOSTS_PLAYED);
                // A placement without a name of its own goes to "boostsPlayed.Other", which is not
                // among the 27 counters created at the start. The first such boost makes it the
                // 28th, and the run report's timeline notices the changed number and reads the
                // names again.
                counters.Add(RunCounters.BoostsPlayedOf(boost.Config.Placement));
            });
        if (container.TryResolve<SWATMissionsSystem>() is { } missions)
        {
            missions.MissionCreated += _ => counters.Add(RunCounters.SWAT_CREATED);
            missions.MissionCompleted += _ => counters.Add(RunCounters.SWAT_COMPLETED);
            missions.MissionTimeout += _ => counters.Add(RunCounters.SWAT_TIMED_OUT);
        }
        if (container.TryResolve<RewardFactory>() is { } cases) cases.OnCaseOpened += _ => counters.Add(RunCounters.REWARD_CASES_OPENED);
        if (container.TryResolve<PointsFactory>() is { } points)
        {
            // Counts claims, not their size: the amount passed with the event is ignored.
            Action<RewardPoint, int> claimed = (_, _) => counters.Add(RunCounters.REWARD_STATION_CLAIMS);
            Action<VIPPrisonerSpawnPoint, Units.AIUnit> vip = (_, _) => counters.Add(RunCounters.VIP_PRISONERS_TAKEN);
            void HookStations()
            {
                var list = points.GetPoints();
                for (var i = 0; i < list.Count; i++)
                {
                    switch (list[i])
                    {
                        case VIPPrisonerSpawnPoint spot:
                            spot.OnVipTaken -= vip;
                            spot.OnVipTaken += vip;
                            break;
                        case RewardPoint station:
                            station.OnClaimed -= claimed;
                            station.OnClaimed += claimed;
                            break;
                    }
                }
            }
            HookStations();
            if (container.TryResolve<LevelSystem>() is { } levels) levels.OnLoadedLevel += HookStations;
        }
    }

    /// <summary>The world interface's figures: pieces shown by the interface factory, effects and taps by the effect factory.</summary>
    public static void HookWorldUi(DiContainer container, WorldUiCounters counters, RunCounters runCounters)
    {
        if (container.TryResolve<UIFactory>() is { } ui) ui.OnPieceShown += counters.AddPiece;
        // Riots are counted only through this method, so without this call, or without the view in
        // the scene data, the counter stays at 0.
        if (container.TryResolve<SceneData>()?.AggressiveView1 is { } riots) riots.OnRiotStarted += _ => runCounters.Add(RunCounters.RIOTS);
        if (container.TryResolve<GameCamera>() is { } camera) camera.OnLookStarted += counters.AddCameraLook;
        if (container.TryResolve<FxFactory>() is { } fx)
        {
            fx.OnFxPlayed += _ => counters.AddEffect();
            fx.OnVibrate += counters.AddVibration;
        }
    }

    /// <summary>Rooms opened in play (by type), visitors served, convicted units judged and police car orders filled.</summary>
    private static void HookRooms(PointsFactory points, LevelSystem? levels, RunCounters counters)
    {
        Action<NewAreaPoint, bool> opened = (room, byPlayer) =>
        {
            // Rooms opened by anything other than the player count neither in the total nor by
            // type.
            if (!byPlayer) return;
            counters.Add(RunCounters.ROOMS_OPENED);
            counters.Add(RunCounters.RoomsOpenedOf(room.AreaPointType1));
        };
        Action<VisitorPoint> served = _ => counters.Add(RunCounters.VISITORS_SERVED);
        Action<JudgePoint, AIUnit> judged = (_, _) => counters.Add(RunCounters.CONVICTED_JUDGED);
        Action<PoliceCarPoint> task = _ => counters.Add(RunCounters.POLICE_CAR_TASKS);
        void Hook()
        {
            var list = points.GetPoints();
            for (var i = 0; i < list.Count; i++)
            {
                switch (list[i])
                {
                    case NewAreaPoint room:
                        room.OnRoomOpened -= opened;
                        room.OnRoomOpened += opened;
                        break;
                    case VisitorPoint desk:
                        desk.OrderComplete -= served;
                        desk.OrderComplete += served;
                        break;
                    case JudgePoint judge:
                        judge.OnVerdict -= judged;
                        judge.OnVerdict += judged;
                        break;
                    case PoliceCarPoint car:
                        // This event is an object with Remove and Add methods, not a C# event, but
                        // the order serves the same purpose as in the other cases.
                        car.OrderComplete.Remove(task);
                        car.OrderComplete.Add(task);
                        break;
                }
            }
        }
        Hook();
        // Without a level system, only the points present at this moment are hooked.
        if (levels is not null) levels.OnLoadedLevel += Hook;
    }
}
