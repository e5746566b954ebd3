using System.Numerics;
using BenchmarkDotNet.Attributes;
using StationKeeper.Engine.Content;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Items;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Units;

namespace StationKeeper.Bench;

/// <summary>
/// One frame of the game's tick on the real level as the player finds it, played by the bot for a minute
/// and a half from a new game so that prisoners arrive, follow, serve and pay. At 4× and 16× its units and
/// items are multiplied: extra prisoners follow the player and extra items lie on a shelf beside the
/// player's start. Staff of every kind work there too, as many of each as the population number: officers
/// escort, cashiers stand, clerks and judge assistants wait at their pads.
/// </summary>
[MemoryDiagnoser]
public class TickBenchmarks
{
    private const float STEP = 1f / 60f;
    private const float WARM_UP_SECONDS = 90f;

    private readonly string _saveDir = Path.Combine(Path.GetTempPath(), "sk-bench-tick-" + Guid.NewGuid().ToString("N"));
    private GameSession? _session;
    private Vector3 _start;

    [Params(1, 4, 16)]
    public int Population;

    /// <summary>Live units and items when the tick is measured.</summary>
    public int Units { get; private set; }
    public int Items { get; private set; }
    public int Staff { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        Directory.CreateDirectory(_saveDir);
        _session = GameSession.Start(new World(), new GameLaunchOptions { Headless = true, SaveDir = _saveDir, Seed = 3, SkipTutorial = true });
        var game = _session.Container.Resolve<GameSystem>();
        for (var i = 0; i < 600 && game.GamePaused; i++) _session.Frame(STEP);
        _start = _session.Container.Resolve<PlayerView>().Transform.Position;
        HireStaff(Population);
        Autoplay.Start(_session.Container);
        for (var i = 0; i < WARM_UP_SECONDS / STEP; i++) _session.Frame(STEP);

        var units = _session.Container.Resolve<UnitFactory>();
        var items = _session.Container.Resolve<CollectableItemsFactory>();
        var baseUnits = Math.Max(1, units.GetAllUnit().Count);
        var baseItems = Math.Max(1, items.Items.Count);
        Grow(units, items, (Population - 1) * baseUnits, (Population - 1) * baseItems);
        for (var i = 0; i < 60; i++) _session.Frame(STEP);
        Units = units.GetAllUnit().Count;
        Items = items.Items.Count;
        Staff = units.GetAllSecurityPoliceman().Count + units.GetAllClerkPoliceman().Count + units.GetAllAssistantPoliceman().Count + units.GetAllCashiers().Count;
        Console.WriteLine($"// population {Population}: {Units} units, {Items} items, {Staff} staff");
    }

    private void Grow(UnitFactory units, CollectableItemsFactory items, int extraUnits, int extraItems)
    {
        var container = _session!.Container;
        var world = container.Resolve<World>();
        var player = container.Resolve<PlayerView>();
        var level = container.Resolve<LevelSystem>().CurrentLevel!.Transform;
        var config = container.Resolve<GameBalanceConfigs>().DefaultBalance.GetUnit(UnitType.Prisoner, UnitSkinType.Prisoner2)!;
        var street = container.Resolve<PointsFactory>().GetPointViewTypeOf(PointType.PrisonerSpawnPoint)!.Transform;

        var seatObject = GameObject.Create(world, "BenchSeat", level);
        seatObject.Transform.Position = _start + new Vector3(-2f, 0f, 2f);
        var seat = seatObject.AddComponent<PrisonerSeatView>();
        for (var i = 0; i < extraUnits; i++)
        {
            var unit = units.SpawnPrisoner(config, street, seat, 2);
            unit.StartTake(player.Transform);
            unit.SetOwner(player, true);
            unit.ChangeSpeed(player);
        }

        var shelfObject = GameObject.Create(world, "BenchShelf", level);
        shelfObject.Transform.Position = _start + new Vector3(2f, 0f, -2f);
        var shelf = shelfObject.AddComponent<PointStorageView>();
        shelf.Init();
        shelf.StorageType = ItemStorageType.Wall;
        shelf.Rows = 4;
        shelf.Columns = 4;
        for (var i = 0; i < extraItems; i++)
        {
            var item = items.SpawnItem(shelf, GameParamType.Res1);
            item.SetLocalPosition(items.GetPosition(item, shelf, ItemStorageType.None, false));
        }
    }

    /// <summary>Pads for <paramref name="count"/> staff of each kind along the room's south wall, registered as stations, and the staff hired on them.</summary>
    private void HireStaff(int count)
    {
        var container = _session!.Container;
        var world = container.Resolve<World>();
        var points = container.Resolve<PointsFactory>();
        var police = container.Resolve<AIPoliceSystem>();
        var root = GameObject.Create(world, "BenchPads", container.Resolve<LevelSystem>().CurrentLevel!.Transform);
        UnitType[] kinds = [UnitType.AIPolicemanSecurity, UnitType.AIPolicemanClerk, UnitType.AIPolicemanAssistant];
        for (var k = 0; k < kinds.Length; k++)
        {
            for (var i = 0; i < count; i++)
            {
                var pad = GameObject.Create(world, $"Pad{kinds[k]}{i}", root.Transform);
                pad.Transform.Position = _start + new Vector3(-3f + 0.8f * (i % 8), 0f, 1f + 0.8f * (k * 2 + i / 8));
                var spawn = pad.AddComponent<PoliceSpawnPoint>();
                spawn.SetPoliceType(kinds[k]);
                container.Inject(spawn);
            }
        }
        points.RegisterPoints(root);
        for (var i = 0; i < count; i++)
        {
            for (var k = 0; k < kinds.Length; k++) police.SpawnPoliceMan(kinds[k], true);
            police.SpawnPoliceMan(UnitType.AICashier, true);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _session?.Dispose();
        try { Directory.Delete(_saveDir, true); } catch (IOException) { }
    }

    /// <summary>One frame: tweens, every system, station, unit and item, the deferred calls, physics and navigation.</summary>
    [Benchmark]
    public void Tick() => _session!.Frame(STEP);
}
