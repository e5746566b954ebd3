using System.Numerics;
using StationKeeper.Engine.Input;
using StationKeeper.Engine.Navigation;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Items;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Tests.UnitTests;

/// <summary>
/// The real game, headless, on a copy of the real Resources whose first level is a small arrival room:
/// a street spawn point, one arrival bench, three single cells (the first bought from the start), one cash
/// register and an exit. Played from a new game to the point where it runs.
/// </summary>
internal sealed class CoreLoopWorld : IDisposable
{
    public const string FIXTURE = "Units/Fixtures/CoreLoopLevel.json";

    private readonly string _resources;

    /// <param name="fixture">The level to play as level 1; none plays the real level.</param>
    /// <param name="saveDir">A save folder to keep between two worlds (a reload); by default the harness's own.</param>
    /// <param name="skipTutorial">Start as with --skip-tutorial (otherwise as a new game, which runs the tutorial the settings ask for).</param>
    /// <param name="tutorial">When <paramref name="skipTutorial"/> is off: true starts as with --tutorial (the guides on), false as a build that ships without them; none follows the settings.</param>
    public CoreLoopWorld(int seed = 5, Action<string>? editResources = null, string? fixture = FIXTURE, string? saveDir = null, bool skipTutorial = true, bool? tutorial = null)
    {
        _resources = fixture is null ? GameHarness.CopyResources() : GameHarness.CopyResourcesWithLevel1(fixture);
        EnsurePlayerSpeed(_resources);
        editResources?.Invoke(_resources);
        Harness = new GameHarness(saveDir: saveDir, resourcesDir: _resources, skipTutorial: skipTutorial, seed: seed, tutorial: tutorial);
        Game = Harness.StepUntilPlaying();
        Units = Resolve<UnitFactory>();
        Points = Resolve<PointsFactory>();
        Player = Resolve<PlayerView>();
        Items = Resolve<CollectableItemsFactory>();
        Flags = Resolve<GameFlags>();
        Input = Harness.Input;
    }

    /// <summary>The player's record needs its own speed parameter to walk.</summary>
    private static void EnsurePlayerSpeed(string resources) => GameHarness.EditBalance(resources, balance =>
    {
        foreach (var unit in balance["Units"]!.AsArray())
        {
            if ((int)unit!["UnitType"]! != 0) continue;
            var list = unit["ParamConfigs"]!.AsArray();
            foreach (var p in list)
                if ((int)p!["ParamType"]! == (int)GameParamType.PlayerSpeed) return;
            list.Add(new System.Text.Json.Nodes.JsonObject { ["ParamType"] = (int)GameParamType.PlayerSpeed, ["BaseValue"] = 5.0 });
        }
    });

    /// <summary>Edits a component of a station in the room's level file before the game starts.</summary>
    public static void EditStation(string resources, string station, string field, System.Text.Json.Nodes.JsonNode value) =>
        GameHarness.EditLevel(resources, root =>
        {
            foreach (var room in root["children"]!.AsArray())
            {
                if ((string?)room!["name"] != "Room1") continue;
                foreach (var child in room["children"]!.AsArray())
                    if ((string?)child!["name"] == station)
                    {
                        if (child["components"] is null) child["components"] = new System.Text.Json.Nodes.JsonArray(new System.Text.Json.Nodes.JsonObject { ["type"] = TypeOf(station) });
                        child["components"]![0]![field] = value;
                    }
            }
        });

    private static string TypeOf(string station) => station switch
    {
        "Generator" => "BaseGeneratorView",
        _ => throw new ArgumentException(station),
    };

    public PrisonerSpawnPoint Street => Station<PrisonerSpawnPoint>();

    /// <summary>Stops the street's timer so that a test decides who arrives.</summary>
    public void StopStreet() => Street.SpawnProgress!.Pause();

    public void BuyBench()
    {
        if (!Seats.IsBought) Seats.CompleteBuy(true);
    }

    public UnitConfig Config(UnitSkinType skin) => Resolve<GameBalanceConfigs>().DefaultBalance.GetUnit(UnitType.Prisoner, skin)!;

    /// <summary>A prisoner of <paramref name="skin"/> walks from the street to the first free bench seat and sits down.</summary>
    public AIUnit Arrive(UnitSkinType skin, UnitConfig? config = null)
    {
        BuyBench();
        var seat = Seats.GetFreePoint() ?? throw new InvalidOperationException("the bench is full");
        seat.SetFree(false);
        var unit = Units.SpawnPrisoner(config ?? Config(skin), Street.Transform, seat, 1);
        unit.SetOwner(Seats, false);
        Assert.True(RunUntil(() => unit.State == UnitState.Waiting, 20f), $"{skin} did not sit down: {unit.State} at {unit.Transform.Position}");
        return unit;
    }

    /// <summary>
    /// The player walks into a waiting unit, which then follows the player (its zone takes it as the player
    /// steps in). A unit the player already brushed past on the way to another one follows already.
    /// </summary>
    public void WalkInto(AIUnit unit)
    {
        if (ReferenceEquals(unit.Owner, Player) && unit.State == UnitState.Following) return;
        Assert.True(unit.CanStartTake(), $"{unit.Skin} cannot be taken now: {unit.State}");
        Assert.True(Harness.WalkUntil(() => unit.Transform.Position, () => ReferenceEquals(unit.Owner, Player) && unit.State == UnitState.Following),
            $"the player walked to {unit.Skin} but it did not follow: {unit.State}, owner {unit.Owner}");
    }

    public GameHarness Harness { get; }
    public GameSystem Game { get; }
    public UnitFactory Units { get; }
    public PointsFactory Points { get; }
    public PlayerView Player { get; }
    public CollectableItemsFactory Items { get; }
    public GameFlags Flags { get; }
    public InputState Input { get; }

    public T Resolve<T>() where T : class => Harness.Session.Container.Resolve<T>();

    public T Station<T>(int index = 0) where T : BasePointView
    {
        var n = 0;
        foreach (var p in Points.GetPoints())
            if (p is T t && n++ == index) return t;
        throw new InvalidOperationException($"no {typeof(T).Name} #{index}");
    }

    public PrisonerSeatsPoint Seats => Station<PrisonerSeatsPoint>();
    public CashRegisterPoint Register => Station<CashRegisterPoint>();
    public BasePrisonCell Cell(int index) => Station<BasePrisonCell>(index);

    public void Frame() => Harness.Step();

    public void Run(float seconds) => Harness.StepSeconds(seconds);

    public bool RunUntil(Func<bool> done, float maxSeconds) => Harness.RunUntil(done, maxSeconds);

    /// <summary>Walks the player by the joystick until it stands within <paramref name="tolerance"/> of <paramref name="target"/>.</summary>
    public bool WalkTo(Vector3 target, float tolerance = 0.3f, float maxSeconds = 20f) => Harness.WalkTo(target, tolerance, maxSeconds);

    /// <summary>Stands still (no joystick) for the given time.</summary>
    public void Stand(float seconds)
    {
        Input.ClearVirtualStick();
        Run(seconds);
    }

    public List<AIUnit> Prisoners()
    {
        var list = new List<AIUnit>();
        foreach (var u in Units.GetAllUnit())
            if (u.Skin is UnitSkinType.Prisoner1 or UnitSkinType.Prisoner2) list.Add(u);
        return list;
    }

    public void Dispose()
    {
        Harness.Dispose();
        GameHarness.DeleteResources(_resources);
    }
}
