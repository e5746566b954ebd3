using System.Numerics;
using BenchmarkDotNet.Attributes;
using StationKeeper.Engine.Content;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Items;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;
using StationKeeper.Game.UI;
using StationKeeper.Game.Units;

namespace StationKeeper.Bench;

/// <summary>
/// One frame of the game's tick on the real level as the player finds it, played by the bot for a minute
/// and a half from a new game so that prisoners arrive, follow, serve and pay. At 4× and 16× its units and
/// items are multiplied: extra prisoners follow the player and extra items lie on a shelf beside the
/// player's start. Staff of every kind work there too, as many of each as the population number: officers
/// escort, cashiers stand, clerks and judge assistants wait at their pads.
/// </summary>
/// <remarks>
/// Every iteration starts from the same new game, played and grown the same way, and measures the next
/// <see cref="FRAMES"/> frames of play. A session played on for the hundreds of thousands of frames a
/// self-tuned iteration count asks for is not the game at that population any more: the bot leads the extra
/// prisoners into cells, they serve and leave, and the frames measured at the end are a near-empty station.
/// After each iteration the population and the play state are checked and printed; an iteration whose
/// game paused or whose population fell away fails the run instead of reporting a figure.
/// </remarks>
[MemoryDiagnoser]
[InvocationCount(1, 1)]
public class TickBenchmarks
{
    private const float STEP = 1f / 60f;
    private const float WARM_UP_SECONDS = 90f;

    /// <summary>Frames measured per iteration: ten seconds of play, short enough that the population stays.</summary>
    public const int FRAMES = 600;

    /// <summary>Share of the grown population that must still be there after the measured frames.</summary>
    private const float KEPT_SHARE = 0.8f;

    private string _saveDir = "";
    private GameSession? _session;
    private Transform? _player;
    private Vector3 _start;
    private int _iteration;
    private float _walked;

    [Params(1, 4, 16)]
    public int Population;

    /// <summary>Live units, items and staff when the measured frames begin.</summary>
    public int Units { get; private set; }
    public int Items { get; private set; }
    public int Staff { get; private set; }

    /// <summary>A new game, played by the bot for a minute and a half, then grown to the population.</summary>
    [IterationSetup]
    public void Setup()
    {
        _saveDir = Path.Combine(Path.GetTempPath(), "sk-bench-tick-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_saveDir);
        _session = GameSession.Start(new World(), new GameLaunchOptions { Headless = true, SaveDir = _saveDir, Seed = 3, SkipTutorial = true });
        var game = _session.Container.Resolve<GameSystem>();
        for (var i = 0; i < 600 && game.GamePaused; i++) _session.Frame(STEP);
        _player = _session.Container.Resolve<PlayerView>().Transform;
        _start = _player.Position;
        HireStaff(Population);
        Autoplay.Start(_session.Container);
        for (var i = 0; i < WARM_UP_SECONDS / STEP; i++) _session.Frame(STEP);

        var units = _session.Container.Resolve<UnitFactory>();
        var items = _session.Container.Resolve<CollectableItemsFactory>();
        var baseUnits = Math.Max(1, units.GetAllUnit().Count);
        var baseItems = Math.Max(1, items.Items.Count);
        Grow(units, items, (Population - 1) * baseUnits, (Population - 1) * baseItems);
        for (var i = 0; i < 60; i++) _session.Frame(STEP);
        var (unitCount, itemCount, staffCount, _) = Count();
        Units = unitCount;
        Items = itemCount;
        Staff = staffCount;
        _walked = 0f;
    }

    /// <summary>Checks the measured frames were the played game at this population, says what they were, and ends the session.</summary>
    [IterationCleanup]
    public void Cleanup()
    {
        var session = _session!;
        var game = session.Container.Resolve<GameSystem>();
        var windows = session.Container.Resolve<WindowsSystem>();
        var (units, items, staff, following) = Count();
        var line = $"// population {Population}, iteration {++_iteration}: {Units} units, {Items} items, {Staff} staff before; " +
            $"after {FRAMES} frames {units} units ({following} following the player), {items} items, {staff} staff, " +
            $"state {game.State}, window open {windows.IsWindowOpened()}, the player walked {_walked:F1} m";
        Console.WriteLine(line);
        session.Dispose();
        _session = null;
        try { Directory.Delete(_saveDir, true); } catch (IOException) { }
        if (game.GamePaused || units < Units * KEPT_SHARE || items < Items * KEPT_SHARE || staff < Staff)
            throw new InvalidOperationException("The measured frames were not the played game at this population: " + line);
    }

    private (int Units, int Items, int Staff, int Following) Count()
    {
        var container = _session!.Container;
        var units = container.Resolve<UnitFactory>();
        var player = container.Resolve<PlayerView>();
        var all = units.GetAllUnit();
        var following = 0;
        for (var i = 0; i < all.Count; i++) if (ReferenceEquals(all[i].Owner, player)) following++;
        var staff = units.GetAllSecurityPoliceman().Count + units.GetAllClerkPoliceman().Count + units.GetAllAssistantPoliceman().Count + units.GetAllCashiers().Count;
        return (all.Count, container.Resolve<CollectableItemsFactory>().Items.Count, staff, following);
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

    /// <summary>One frame: tweens, every system, station, unit and item, the deferred calls, physics and navigation.</summary>
    [Benchmark(OperationsPerInvoke = FRAMES)]
    public void Tick()
    {
        var session = _session!;
        var player = _player!;
        var last = player.Position;
        for (var i = 0; i < FRAMES; i++)
        {
            session.Frame(STEP);
            var now = player.Position;
            _walked += Vector3.Distance(now, last);
            last = now;
        }
    }
}
