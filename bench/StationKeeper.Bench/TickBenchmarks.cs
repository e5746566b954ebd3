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
/// One frame of the game's tick in a room played by the bot: an arrival bench, three cells, a register and
/// a generator, warmed up for a minute and a half of play so that prisoners arrive, follow, serve and pay.
/// At 4× and 16× the room's units and items are multiplied: extra prisoners follow the player round the
/// room and extra items lie on a shelf. Staff of every kind work there too, as many of each as the
/// population number: officers escort, cashiers stand, clerks and judge assistants wait at their pads.
/// </summary>
[MemoryDiagnoser]
public class TickBenchmarks
{
    public const string FIXTURE = "Fixtures/CoreLoopLevel.json";
    private const float STEP = 1f / 60f;
    private const float WARM_UP_SECONDS = 90f;

    private readonly string _saveDir = Path.Combine(Path.GetTempPath(), "sk-bench-tick-" + Guid.NewGuid().ToString("N"));
    private string _resources = "";
    private GameSession? _session;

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
        _resources = CopyResources();
        _session = GameSession.Start(new World(), new GameLaunchOptions { Headless = true, SaveDir = _saveDir, Seed = 3, ResourcesDir = _resources });
        var game = _session.Container.Resolve<GameSystem>();
        for (var i = 0; i < 600 && game.GamePaused; i++) _session.Frame(STEP);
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
        seatObject.Transform.Position = new Vector3(-8f, 0f, 2f);
        var seat = seatObject.AddComponent<PrisonerSeatView>();
        for (var i = 0; i < extraUnits; i++)
        {
            var unit = units.SpawnPrisoner(config, street, seat, 2);
            unit.StartTake(player.Transform);
            unit.SetOwner(player, true);
            unit.ChangeSpeed(player);
        }

        var shelfObject = GameObject.Create(world, "BenchShelf", level);
        shelfObject.Transform.Position = new Vector3(12f, 0f, -8f);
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
                pad.Transform.Position = new Vector3(-6f + 0.8f * i, 0f, -4f + 0.8f * k);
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

    private static string CopyResources()
    {
        var source = ResourceStore.Default.Root;
        var target = Path.Combine(Path.GetTempPath(), "sk-bench-res-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var dest = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(file, dest);
        }
        File.Copy(Path.Combine(AppContext.BaseDirectory, FIXTURE), Path.Combine(target, "Levels", "Level1.json"), true);
        return target;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _session?.Dispose();
        try { Directory.Delete(_saveDir, true); } catch (IOException) { }
        try { Directory.Delete(_resources, true); } catch (IOException) { }
    }

    /// <summary>One frame: tweens, every system, station, unit and item, the deferred calls, physics and navigation.</summary>
    [Benchmark]
    public void Tick() => _session!.Frame(STEP);
}
