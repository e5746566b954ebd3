/*
 * Loads the shipped level 1 template once and checks its object tree, its stations and the balance
 * records behind them. Most tests share that one template through Root, Stations and All, and only
 * read it, with inactive objects included in the searches. The theory on bad data takes another
 * path: it breaks one file in a copy of the resources and expects the start of a whole GameHarness
 * to fail. The helpers at the end read private station fields by name and turn objects into
 * readable paths for messages and comparisons.
 */
using System.Reflection;
using System.Text.Json.Nodes;
using StationKeeper.Engine.Content;
using StationKeeper.Engine.Diagnostics;
using StationKeeper.Engine.Navigation;
using StationKeeper.Engine.Physics;
using StationKeeper.Engine.Rendering;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Tests.Content;

/// <summary>The shipped level 1, read through the real template registry: its floor plan, its stations and what the balance holds for them.</summary>
public sealed class LevelContentTests
{
    private const string LEVEL = "Levels/Level1.json";

    /// <summary>
    /// Loaded on first use and then shared, so a test must leave the template unchanged. Lazy also
    /// keeps an exception thrown by its factory, so when loading fails, each test that reads the
    /// level fails with that same exception.
    /// </summary>
    private static readonly Lazy<LevelView> _level = new(LoadLevel);

    private static LevelView LoadLevel()
    {
        // Opened before the load so that any warning or error logged while the level is read fails
        // the tests that need it.
        using var log = new LogCapture();
        var level = Prefabs.Load(ResourceStore.Default).LoadPrefab<LevelView>(l => l.Id == 1);
        Assert.NotNull(level);
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
        return level;
    }

    private static GameObject Root => _level.Value.GameObject;

    /// <summary>
    /// The index in this list is the place that the save test compares, so the order in which the
    /// search returns stations matters and not just which ones it finds.
    /// </summary>
    private static List<BasePointView> Stations => Root.GetComponentsInChildren<BasePointView>(includeInactive: true);

    private static List<T> All<T>() where T : class => Root.GetComponentsInChildren<T>(includeInactive: true);

    private static BalanceConfig Balance
    {
        // Loads the file anew on each read, so callers keep the result in a local.
        // SetDefaultBalance has to run first, because DefaultBalance has no station records before
        // it.
        get
        {
            var b = GameBalanceConfigs.Load(ResourceStore.Default);
            b.SetDefaultBalance();
            return b.DefaultBalance;
        }
    }

    /// <summary>
    /// The path starts below the level's root and leaves out the root's own name, unlike the result
    /// of PathOf. A missing object fails the test with its path in the message, not with a null
    /// reference later on.
    /// </summary>
    private static GameObject Find(string path) =>
        Root.Transform.Find(path)?.GameObject ?? throw new Xunit.Sdk.XunitException($"the level has no object '{path}'");

    [Fact]
    public void Level_1_loads_from_the_registry_without_warnings()
    {
        var level = _level.Value;
        Assert.Equal(1, level.Id);
        Assert.Equal([1, 2, 3], level.RoomEnterListeners.Select(r => r.RoomId));
        Assert.All(level.RoomEnterListeners, r => Assert.True(r.GetComponent<BoxCollider>()!.IsTrigger));
        // Climbing from each point must end at this level's root, which shows that the reference
        // leads into this level's tree and not to some other template. An unset point fails as
        // well, since RootOf cannot start from null.
        foreach (var t in new[] { level.PlayerSpawnPoint, level.LeavePrisonerPoint, level.LeaveVisitorPoint, level.TutorialSpawnSoft, level.LeaveJustifiedPoint, level.LeaveConvictedPoint })
            Assert.Same(Root, RootOf(t!).GameObject);
    }

    [Fact]
    public void Walls_and_floors_are_drawn_solids_and_doors_let_units_through()
    {
        var walls = Find("Walls").Transform;
        Assert.True(walls.ChildCount >= 20);
        // Only direct children of Walls are visited, so each of them must itself carry the
        // collider and the renderer.
        for (var i = 0; i < walls.ChildCount; i++)
        {
            var wall = walls.GetChild(i).GameObject;
            Assert.False(wall.GetComponent<BoxCollider>()!.IsTrigger, wall.Name);
            Assert.NotNull(wall.GetComponent<ShapeRenderer>());
        }

        var floors = Find("Floor").Transform;
        for (var i = 0; i < floors.ChildCount; i++)
        {
            var piece = floors.GetChild(i).GameObject;
            Assert.NotNull(piece.GetComponent<ShapeRenderer>());
            if (piece.GetComponent<BoxCollider>() is not { } floor) continue; // painted lines
            Assert.False(floor.IsTrigger);
            var scale = piece.Transform.LocalScale.Y;
            // The top of the box is its centre plus half its height, times the piece's vertical
            // scale. A centre of -0.5 with size 1 and scale 0.2 gives (-0.5 + 0.5) * 0.2 = 0. The
            // last argument compares to three decimals.
            Assert.Equal(0f, (floor.Center.Y + floor.Size.Y / 2f) * scale, 3); // walkable top at floor height
        }

        var doors = All<DoorView>();
        Assert.Contains(doors, d => d.GameObject.Name.StartsWith("StreetDoor", StringComparison.Ordinal));
        Assert.Contains(doors, d => d.GameObject.Name.StartsWith("RoomDoor", StringComparison.Ordinal));
        foreach (var door in doors)
        {
            // A trigger does not block movement, and NavWalkable is required along with it, so
            // each door needs both components.
            Assert.True(door.GetComponent<BoxCollider>()!.IsTrigger, door.GameObject.Name);
            Assert.NotNull(door.GetComponent<NavWalkable>());
        }
    }

    [Fact]
    public void Zones_are_triggers_with_a_floor_marking_and_furniture_is_solid()
    {
        var zones = All<InteractiveView>();
        Assert.True(zones.Count >= 40, $"only {zones.Count} zones");
        foreach (var z in zones)
        {
            // The pattern fails for a missing collider as well as for a solid one.
            Assert.True(z.GetComponent<Collider>() is { IsTrigger: true }, PathOf(z.GameObject));
            if (z.GameObject.Name is "RiotZone") continue; // the riot spot shows its circle only during a riot
            Assert.NotNull(z.GameObject.GetComponentInChildren<FloorZoneVisual>(includeInactive: true));
        }
        foreach (var name in new[] { "Counter", "Machine", "Desk", "Bench", "WallLeft", "BarsLeft" })
        {
            var solids = All<BoxCollider>().Where(c => c.GameObject.Name == name).ToList();
            // Assert.All passes on an empty list, so this line is what catches a piece that was
            // renamed or removed.
            Assert.NotEmpty(solids);
            Assert.All(solids, c => Assert.False(c.IsTrigger, PathOf(c.GameObject)));
        }
    }

    [Fact]
    public void Room_1_has_its_arrival_chain_and_the_expansion_its_cells()
    {
        // Single fails on none and on more than one, so the index [0] on the next line is valid.
        Assert.Single(All<PrisonerSpawnPoint>());
        var spawn = All<PrisonerSpawnPoint>()[0];
        Assert.True(spawn.Transform.Position.Z < -6f, "prisoners arrive from the street");
        var seats = All<PrisonerSeatsPoint>();
        // Seats placed under Room1Expand are left out of the count, so only the seats available
        // before the expansion are counted.
        Assert.Equal(2, seats.Count(s => s.RoomId == 1 && !InExpansion(s)));
        Assert.Single(seats, s => s.IsFirstPoint);

        var cells = All<BasePrisonCell>();
        var room1 = cells.Where(c => !c.IsExpandArea).ToList();
        Assert.True(room1.Count >= 4);
        // Covers four combinations, each of the two cell types on the left and on the right.
        // GetType() == kind asks for the exact class, so a derived cell would not count.
        foreach (var kind in new[] { typeof(CellType1), typeof(CellType2) })
            foreach (var side in new[] { CellSide.Left, CellSide.Right })
                Assert.Contains(room1, c => c.GetType() == kind && Side(c) == side);
        Assert.Single(cells, c => c.IsFirstPoint);
        var expansion = cells.Where(c => c.IsExpandArea).ToList();
        Assert.True(expansion.Count >= 2);
        Assert.All(expansion, c => Assert.True(InExpansion(c)));

        var registers = All<CashRegisterPoint>();
        // Sorting first makes the order of placement irrelevant, while a missing or repeated
        // PlaceId still fails.
        Assert.Equal([0, 1, 2, 3], registers.Select(r => r.PlaceId).Order());
        foreach (var r in registers)
        {
            // A register must sit directly under the desk that sells it, as in CashDesk0/Register,
            // because only the immediate parent is examined.
            Assert.NotNull(r.Transform.Parent!.GameObject.GetComponent<BuyPointView>());
            // These are not sorted, so the stay points must also stand in the order 1, 2, 3 in the
            // hierarchy.
            Assert.Equal([1, 2, 3], r.GameObject.GetComponentsInChildren<AIUnitStayPoint>(true).Select(q => q.PlaceId));
        }
        // Every cell sends its prisoners to a register that exists.
        Assert.All(cells, c => Assert.Contains(c.CashierPointId, registers.Select(r => r.PlaceId)));
        Assert.Single(All<TrashPointView>());
        Assert.True(All<BaseExitPoint>().Count >= 2);
        Assert.Single(All<SimplePrisonerSpawnPoint>());
    }

    [Fact]
    public void Rooms_2_and_3_and_the_other_stations_are_placed()
    {
        Assert.Single(All<VisitorSpawnPoint>());
        Assert.True(All<VisitorPoint>().Count >= 2);
        // The two storages of one desk must hold different kinds of item.
        Assert.All(All<VisitorPoint>(), d => Assert.NotEqual(d.StorageView!.ParamType, d.StorageView2!.ParamType));
        // Several generators may make the same item; Distinct reduces them, so the check is that
        // each of the five kinds has at least one source and that no other kind appears.
        Assert.Equal([GameParamType.Res1, GameParamType.Res2, GameParamType.Res3, GameParamType.Res4, GameParamType.Res5],
            All<BaseGeneratorView>().Select(g => g.SpawnItemType).Distinct().Order());

        var car = Assert.Single(All<PoliceCarPoint>());
        Assert.True(car.CarPath.Root!.ChildCount >= 2);
        Assert.NotNull(car.Car);
        var swat = Assert.Single(All<SWATPoint>());
        Assert.True(swat.CarPath.Root!.ChildCount >= 2);

        Assert.Single(All<ConvictedSpawnPoint>());
        Assert.All(All<ConvictedPoint>(), c => Assert.NotEmpty(c.Seats));
        var judges = All<JudgePoint>();
        Assert.NotEmpty(judges);
        Assert.All(judges, j => Assert.NotNull(j.GameObject.GetComponentInChildren<ConvictedSeatView>(true)));

        Assert.Single(All<RewardPoint>());
        Assert.Single(All<VIPPrisonerSpawnPoint>());
        // One staff desk per room, and the desk of the player's own upgrades (room 0).
        Assert.Equal([0, 1, 2, 3], All<UpgradePolicePointView>().Select(u => u.RoomNumber).Order());
        // Gathered in a list because the check asks only that each of the three types has a pad;
        // further pads are allowed.
        var pads = All<PoliceSpawnPoint>().Select(p => p.PoliceType).ToList();
        foreach (var t in new[] { UnitType.AIPolicemanSecurity, UnitType.AIPolicemanClerk, UnitType.AIPolicemanAssistant })
            Assert.Contains(t, pads);

        var openers = All<NewAreaPoint>();
        // The expected array is in enum order, because Order() sorts the openers by their enum
        // value and not by their place in the level.
        Assert.Equal([AreaPointType.ExpandRoom, AreaPointType.VisitorsRoom, AreaPointType.JudicialRoom], openers.Select(o => o.AreaPointType1).Order());
        foreach (var o in openers)
        {
            // The doorway (and a room's street openings) stay closed by solid pieces until the room is bought.
            Assert.NotEmpty(o.DeactivateWhenBuy);
            // Each closing piece needs at least one solid box among its children; triggers beside
            // it do no harm.
            foreach (var closed in o.DeactivateWhenBuy)
                Assert.Contains(closed.GetComponentsInChildren<BoxCollider>(true), c => !c.IsTrigger);
            Assert.NotNull(o.DoorCollider);
        }
    }

    /// <summary>Designer references a station may leave empty: effects, animations and pieces the game shows only when present.</summary>
    private static readonly HashSet<string> _optional =
    [
        "Animation", "_text", "_showAnimation", "_vfxPoint", "_buyAnimation", "_particle", "_maxText", "_policeAnimator", "_judgeAnimator",
        "_animationEventsSender", "_cop", "_canvas", "_adButton", "_buttonIcon", "_tick", "_newAreaPoint", "_label", "_zoneVisual",
        "_spawnMoneyStorage",
    ];

    [Fact]
    public void Every_designer_reference_of_every_station_is_set()
    {
        // Collects every gap before asserting, so one run reports the path and field of all of
        // them.
        var missing = new List<string>();
        foreach (var station in Stations)
        {
            foreach (var f in SerializedFields.Of(station.GetType()))
            {
                // The exemption goes by field name alone, so a name in this set is skipped on
                // every kind of station. Adding a common name there silences the check more widely
                // than for one class.
                if (_optional.Contains(f.Name)) continue;
                var type = f.FieldType;
                // Only single references to components, game objects or transforms are examined;
                // numbers, texts and lists are passed over.
                if (!typeof(Component).IsAssignableFrom(type) && type != typeof(GameObject) && type != typeof(Transform)) continue;
                if (f.GetValue(station) is null) missing.Add($"{PathOf(station.GameObject)}.{f.Name}");
            }
        }
        // The last room opener has no next one.
        missing.Remove(PathOf(All<NewAreaPoint>().Single(o => o.AreaPointType1 == AreaPointType.JudicialRoom).GameObject) + "._newAreaPoint");
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_station_a_save_restores_keeps_its_place_in_the_level()
    {
        // A save finds a station again by its place in the level's registry and its kind. These are the stations
        // with something to restore (a price to buy or pay into): moving one of them, or placing a station before
        // it, loses what a player's save holds for it, so such a change to the level must be deliberate.
        string[] expected =
        [
            "1 PrisonerPoint Level1/Stations/Room1/Seats1",
            "2 PrisonerPoint Level1/Stations/Room1/Seats2",
            "3 CellType1 Level1/Stations/Room1/CellLeft1",
            "4 CellType1 Level1/Stations/Room1/CellLeft2",
            "5 CellType2 Level1/Stations/Room1/CellLeft3",
            "6 CellType2 Level1/Stations/Room1/CellRight3",
            "7 CellType1 Level1/Stations/Room1/CellRight2",
            "8 CellType1 Level1/Stations/Room1/CellRight1",
            "9 BuyPoint Level1/Stations/Room1/CashDesk0",
            "10 CashRegister Level1/Stations/Room1/CashDesk0/Register",
            "14 BuyPoint Level1/Stations/Room1/CashDesk3",
            "15 CashRegister Level1/Stations/Room1/CashDesk3/Register",
            "20 RewardPoint Level1/Stations/Room1/Reward",
            "28 NewArea Level1/Stations/Room1Expand/ExpandOpener",
            "30 PrisonerPoint Level1/Stations/Room1Expand/SeatsExpand",
            "31 CellType1 Level1/Stations/Room1Expand/CellExpandLeft1",
            "32 CellType2 Level1/Stations/Room1Expand/CellExpandLeft2",
            "33 CellType2 Level1/Stations/Room1Expand/CellExpandRight2",
            "34 CellType1 Level1/Stations/Room1Expand/CellExpandRight1",
            "36 NewArea Level1/Stations/Room2/VisitorsOpener",
            "38 VisitorPoint Level1/Stations/Room2/VisitorDesk1",
            "39 VisitorPoint Level1/Stations/Room2/VisitorDesk2",
            "40 BaseGenerator Level1/Stations/Room2/GeneratorRes1",
            "41 BaseGenerator Level1/Stations/Room2/GeneratorRes2",
            "42 BaseGenerator Level1/Stations/Room2/GeneratorRes4",
            "43 PoliceCarPoint Level1/Stations/Room2/PoliceCar",
            "44 SWAT Level1/Stations/Room2/SWAT",
            "45 BuyPoint Level1/Stations/Room2/CashDesk1",
            "46 CashRegister Level1/Stations/Room2/CashDesk1/Register",
            "54 NewArea Level1/Stations/Room3/CourtOpener",
            "56 ConvictedPoint Level1/Stations/Room3/ConvictedSeats",
            "57 JudgePoint Level1/Stations/Room3/Judge1",
            "58 JudgePoint Level1/Stations/Room3/Judge2",
            "59 BaseGenerator Level1/Stations/Room3/GeneratorRes3",
            "60 BaseGenerator Level1/Stations/Room3/GeneratorRes5",
            "61 BuyPoint Level1/Stations/Room3/CashDesk2",
            "62 CashRegister Level1/Stations/Room3/CashDesk2/Register",
        ];
        var b = Balance;
        // The index is taken before the filter, so it counts all stations from 0. The expected
        // numbers therefore have gaps: between 10 and 14 stand three stations without a price, and
        // adding even an unpriced station there would shift every number after it.
        var restorable = Stations.Select((station, place) => (station, place)).Where(x => IsRestorable(x.station, b))
            .Select(x => $"{x.place} {x.station.Type} {PathOf(x.station.GameObject)}");
        Assert.Equal(expected, restorable);
        // Analytics numbers are unique where set.
        var ids = Stations.Where(s => s.PointId > 0).Select(s => s.PointId).ToList();
        // Equal counts before and after Distinct mean that no number repeats. Stations with an id
        // of 0 or less were filtered out and may share it.
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }

    /// <summary>A station whose record prices it: its purchase and the part paid are what the save keeps.</summary>
    private static bool IsRestorable(BasePointView station, BalanceConfig balance) =>
        (station.OverridesConfig ? LocalConfig(station) : balance.GetPoint(station.Type))?.Prices.Count > 0;

    [Fact]
    public void The_balance_configures_every_station_and_every_unit_the_level_spawns()
    {
        var b = Balance;
        foreach (var s in Stations)
        {
            // Such a station carries its own configuration, so the shared balance need not have a
            // record for its kind.
            if (s.OverridesConfig) continue;
            var record = b.GetPoint(s.Type);
            Assert.True(record is { Levels.Count: > 0 }, $"no balance record for {s.Type} ({PathOf(s.GameObject)})");
            // A station's price tier is its start level: the record must price it, and its label then shows a number.
            if (record!.Prices.Count > 0) Assert.Contains(record.Prices, p => p.Level == s.StartLevel);
        }
        Assert.Contains(b.GetPoint(PointType.PrisonerSpawnPoint)!.Levels[0].Params, p => p.ParamType == GameParamType.SlowlySpawnValue);

        UnitSkinType[] skins = [UnitSkinType.Prisoner1, UnitSkinType.Prisoner2, UnitSkinType.PrisonerTutorial, UnitSkinType.Prisoner_Bane,
            UnitSkinType.Prisoner_Joker, UnitSkinType.Visitor, UnitSkinType.Convicted, UnitSkinType.PoliceMan];
        // The fixed list is joined with the skins named by the cells in the level, so giving a
        // cell a new skin also requires a unit record for it. Distinct avoids checking one skin
        // twice.
        foreach (var skin in skins.Concat(All<BasePrisonCell>().SelectMany(c => c.UnitSkins)).Distinct())
            Assert.True(b.Units.Exists(u => u.Skin == skin), $"no unit configuration of skin {skin}");
        foreach (var type in new[] { UnitType.Player, UnitType.AIPolicemanSecurity, UnitType.AIPolicemanClerk, UnitType.AIPolicemanAssistant, UnitType.AICashier, UnitType.AICarPoliceman })
            Assert.True(b.Units.Exists(u => u.UnitType == type), $"no unit configuration of type {type}");
        // The first element must be level 1, and the index throws for a ladder without levels.
        foreach (var list in new[] { b.UpgradePlayerParamConfig, b.UpgradePoliceParamConfig })
            Assert.All(list, u => Assert.Equal(1, u.ParamValueConfigs[0].Level));
        // Room incomes multiply every payment: a new game pays at x1, never at x0.
        foreach (var t in new[] { GameParamType.Room1Income, GameParamType.Room2Income, GameParamType.Room3Income })
            Assert.Equal(1f, b.UpgradePlayerParamConfig.Single(u => u.Type == t).ParamValueConfigs[0].Value);
        foreach (var t in new[] { GameParamType.CashierRoom1, GameParamType.CashierRoom2, GameParamType.CashierRoom3, GameParamType.SecurityCount, GameParamType.ClerkCount, GameParamType.AssistantCount })
            Assert.Contains(b.UpgradePoliceParamConfig, u => u.Type == t);
    }

    [Fact]
    public void The_first_minute_is_affordable_and_each_room_costs_more_than_the_last()
    {
        var b = Balance;
        // Takes the station's own configuration when it overrides the shared one, picks the first
        // price row whose Level equals StartLevel, and returns the BaseValue of the first price in
        // that row. First and the index throw when there is none, so a station without a price
        // cannot be passed here.
        float Price(BasePointView s)
        {
            var config = s.OverridesConfig ? LocalConfig(s) : b.GetPoint(s.Type)!;
            return config.Prices.First(p => p.Level == s.StartLevel).Prices[0].BaseValue;
        }
        var firstSeats = All<PrisonerSeatsPoint>().Single(s => s.IsFirstPoint);
        var firstCell = All<BasePrisonCell>().Single(c => c.IsFirstPoint);
        // The first desk in hierarchy order, which the save test lists as CashDesk0. Placing
        // another desk before it would change which price is added up.
        var firstDesk = All<BuyPointView>().First();
        // The start money buys what the first prisoner needs: the arrival seats, a cell and a cash register.
        Assert.True(Price(firstSeats) + Price(firstCell) + Price(firstDesk) <= b.StartSoft);
        var rooms = All<NewAreaPoint>().OrderBy(o => o.AreaPointType1).Select(Price).ToList();
        // Comparing with a sorted copy demands that the price does not fall from one room to the
        // next in enum order: 300 before 500 passes, 500 before 300 fails.
        Assert.Equal(rooms.Order(), rooms);
    }

    /// <summary>
    /// The first argument selects the case in the switch by its exact text. A name without a case
    /// would leave the copy intact, the game would start, and Assert.Throws would fail.
    /// </summary>
    [Theory]
    [InlineData("unknown station kind", LEVEL, "99 is not a value of PointType")]
    [InlineData("station kind without a balance record", LEVEL, "which has no balance record")]
    [InlineData("missing level piece", LEVEL, "Prefabs/Level/Generator")]
    [InlineData("malformed level piece", LEVEL, "prefab Prefabs/Level/Judge.json: malformed JSON")]
    [InlineData("misspelt designer field", LEVEL, "_cashierPointID")]
    public void Bad_level_data_stops_start_up_with_one_message_naming_the_file(string fault, string file, string expected)
    {
        var resources = GameHarness.CopyResources();
        try
        {
            // Inside this test the name hides the class's own PathOf and builds a file path in the
            // copied folder.
            string PathOf(string relative) => Path.Combine(resources, relative);
            switch (fault)
            {
                case "unknown station kind":
                    GameHarness.EditLevelComponent(resources, "CellLeft2", c => c["_type"] = 99);
                    break;
                case "station kind without a balance record":
                    GameHarness.EditBalance(resources, balance =>
                    {
                        var points = balance["Points"]!.AsArray();
                        // The level still places a trash station, so removing the record leaves a
                        // station kind without one. First throws if the record is not there to
                        // remove.
                        points.Remove(points.First(p => (int)p!["Type"]! == (int)PointType.Trash));
                    });
                    break;
                case "missing level piece": File.Delete(PathOf("Prefabs/Level/Generator.json")); break;
                case "malformed level piece": File.WriteAllText(PathOf("Prefabs/Level/Judge.json"), "{ \"name\": \"Judge\", "); break;
                case "misspelt designer field":
                    // Differs from the real field name only in its last letter's case, so the test
                    // also shows that field names are matched by case and that an unknown one is
                    // refused.
                    GameHarness.EditLevelComponent(resources, "CellLeft2", c => c["_cashierPointID"] = 3);
                    break;
            }

            // The constructor is expected to throw, so Dispose runs only if the game starts after
            // all; the harness is then released and the assertion fails.
            var e = Assert.Throws<ContentException>(() => new GameHarness(skipTutorial: true, resourcesDir: resources).Dispose());

            // Dropping the extension turns "Levels/Level1.json" into "Levels/Level1", a prefix
            // that File must begin with. A broken or missing piece is thus reported against the
            // level that uses it, while the message names the piece.
            Assert.StartsWith(Path.ChangeExtension(file, null), e.File);
            Assert.Contains(expected, e.Message);
        }
        finally
        {
            // Runs whether or not the assertions pass, so the copied folder does not stay behind.
            Directory.Delete(resources, true);
        }
    }

    /// <summary>Edits the station component that the level sets on one named object.</summary>
    private static BasePointConfig LocalConfig(BasePointView s) =>
        (BasePointConfig)typeof(BasePointView).GetField("_localConfig", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(s)!;

    /// <summary>
    /// Reads the private field by its name. If _cellSide is renamed, this still compiles, but
    /// GetField returns null and the call throws at run time.
    /// </summary>
    private static CellSide Side(BasePrisonCell c) =>
        (CellSide)typeof(BasePrisonCell).GetField("_cellSide", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(c)!;

    /// <summary>
    /// Looks at the immediate parent only, so a component nested deeper under Room1Expand is not
    /// counted as part of it.
    /// </summary>
    private static bool InExpansion(Component c) => c.Transform.Parent?.GameObject.Name == "Room1Expand";

    /// <summary>
    /// Walks up until an object has no parent; a transform that is already at the top is returned
    /// as it is.
    /// </summary>
    private static Transform RootOf(Transform t)
    {
        while (t.Parent is not null) t = t.Parent;
        return t;
    }

    private static string PathOf(GameObject go)
    {
        var names = new List<string>();
        // The climb collects names from the object up to the root, so the list is reversed before
        // joining: Register, CashDesk0, Room1, Stations, Level1 becomes
        // "Level1/Stations/Room1/CashDesk0/Register". The save test compares these strings, so a
        // change of format breaks its expected list.
        for (var t = go.Transform; t is not null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }
}
