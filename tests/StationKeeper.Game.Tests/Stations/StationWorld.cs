using System.Numerics;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Content;
using StationKeeper.Engine.Input;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Items;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Tests.StationTests;

/// <summary>
/// The real game, headless on a copy of the real Resources whose level 1 is a small test room (one
/// purchase zone), played to the point where it runs; stations under test are placed from their
/// template files into the live level and registered by the real registry. Frames are the game's own,
/// at the fixed 1/60 s step.
/// </summary>
internal sealed class StationWorld : IDisposable
{
    public const float STEP = GameHarness.STEP;

    public readonly GameHarness Harness;
    public readonly DiContainer Container;
    public readonly GameBalanceConfigs Balances;
    public readonly TemplateReader Reader;
    public readonly GameSystem Game;
    public readonly LevelSystem Levels;
    public readonly PlayerView Player;
    public readonly CollectableItemsFactory Items;
    public readonly PointsFactory Points;
    public readonly GameParamFactory Params;
    public readonly InputState Input;
    public readonly GameObject Level;

    public const string FIXTURE = "Stations/Fixtures/StationTestLevel.json";

    /// <summary>What a purchase zone from the balance costs in these tests, whatever the shipped balance says.</summary>
    public const float ZONE_PRICE = 100f;

    private readonly string _resources;

    public StationWorld(string? saveDir = null)
    {
        _resources = GameHarness.CopyResourcesWithLevel1(FIXTURE);
        PriceBuyPoints(_resources, ZONE_PRICE);
        Harness = new GameHarness(saveDir: saveDir, resourcesDir: _resources, skipTutorial: true, seed: 7);
        Container = Harness.Session.Container;
        Game = Harness.StepUntilPlaying();
        Balances = Container.Resolve<GameBalanceConfigs>();
        Levels = Container.Resolve<LevelSystem>();
        Player = Container.Resolve<PlayerView>();
        Items = Container.Resolve<CollectableItemsFactory>();
        Points = Container.Resolve<PointsFactory>();
        Params = Container.Resolve<GameParamFactory>();
        Input = Harness.Input;
        var store = ResourceStore.Default;
        Reader = new TemplateReader(Prefabs.Registry, store, GameAssets.For(store));
        Level = GameObject.Create(World, "TestStations", Levels.CurrentLevel!.Transform);
    }

    public World World => Harness.World;

    private static void PriceBuyPoints(string resources, float price) => GameHarness.EditBalance(resources, balance =>
    {
        foreach (var point in balance["Points"]!.AsArray())
        {
            if ((int)point!["Type"]! != (int)PointType.BuyPoint) continue;
            point["Prices"] = System.Text.Json.Nodes.JsonNode.Parse($$"""[ { "Level": 0, "Prices": [ { "ParamType": 1, "BaseValue": {{price}} } ] } ]""");
        }
    });

    /// <summary>Puts the player at <paramref name="position"/>, standing.</summary>
    public void LoadPlayer(Vector3 position)
    {
        Player.Transform.Position = position;
    }

    public float Soft => Game.Soft.Value;

    public void GiveSoft(float amount) => Game.AddCurrency(GameParamType.Soft, amount, SoftReceivedPlace.none);

    public void SetSoft(float amount) => Game.Soft.SetValue(amount, true);

    /// <summary>Places a station from a template file in the live level.</summary>
    public T AddStation<T>(string template, Vector3 position) where T : BasePointView
    {
        var copy = World.Instantiate(Reader.Load(template), Level.Transform, false, Container.Inject);
        copy.Transform.LocalPosition = position;
        return copy.GetComponent<T>()!;
    }

    /// <summary>Registers the placed stations through the registry, as on level load.</summary>
    public void RegisterStations() => Points.RegisterPoints(Level);

    /// <summary>One frame of the game.</summary>
    public void Frame() => Harness.Step();

    public void Run(float seconds) => Harness.StepSeconds(seconds);

    /// <summary>Runs frames until <paramref name="done"/> holds or the time is up; true when it held.</summary>
    public bool RunUntil(Func<bool> done, float maxSeconds) => Harness.RunUntil(done, maxSeconds);

    /// <summary>Holds the joystick (the input a person gives) for the given time, then lets go.</summary>
    public void Walk(Vector2 direction, float seconds)
    {
        Input.SetVirtualStick(direction);
        Run(seconds);
        Input.ClearVirtualStick();
    }

    public void Dispose()
    {
        Harness.Dispose();
        GameHarness.DeleteResources(_resources);
    }
}
