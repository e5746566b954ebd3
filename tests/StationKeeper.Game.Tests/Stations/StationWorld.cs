using System.Numerics;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Content;
using StationKeeper.Engine.Physics;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.Tweens;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Items;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Tests.Stations;

/// <summary>
/// A headless play space on the real designer data: the player and item templates from the resources,
/// the systems the player, items and stations need, and a fixed 1/60 s step. Stations are added to a level
/// object and registered through the real registry.
/// </summary>
internal sealed class StationWorld : IDisposable
{
    public const float STEP = 1f / 60f;

    public readonly World World = new();
    public readonly TweenManager Tweens;
    public readonly PhysicsWorld Physics;
    public readonly DiContainer Container;
    public readonly GameBalanceConfigs Balances;
    public readonly TemplateReader Reader;
    public readonly GameSystem Game;
    public readonly LevelSystem Levels;
    public readonly PlayerView Player;
    public readonly CollectableItemsFactory Items;
    public readonly PointsFactory Points;
    public readonly GameParamFactory Params;
    public readonly GameObject Level;

    public StationWorld()
    {
        InvokeSystem.Clear();
        Random.Seed(7);
        Tweens = TweenManager.Install(World);
        Physics = PhysicsWorld.Install(World);
        var store = ResourceStore.Default;
        Balances = GameBalanceConfigs.Load(store);
        Balances.SetDefaultBalance();
        Reader = new TemplateReader(Prefabs.Registry, store, GameAssets.For(store));

        Container = new DiContainer(null, World);
        Container.BindInstance(World);
        Container.BindInstance(Tweens);
        Container.BindInstance(Balances);
        Container.BindFactory(static _ => new ObjectPool<GameParam>(static () => new GameParam(), 10));
        Container.BindFactory(static _ => new ObjectPool<GameProgress>(static () => new GameProgress(), 10));
        Container.BindSingle<GameParamFactory>();
        Container.BindSingle<GameProgressFactory>();
        Container.BindSingle<AnalyticsSystem>();
        Container.BindSingle<TutorialSystem>();
        Container.BindSingle<AppEventProvider>();
        Container.BindSingle<LevelSystem>();
        Container.BindSingle<GameSystem>();
        Container.BindSingle<UnitFactory>();

        var player = World.Instantiate(Reader.Load("Prefabs/Player"), null, false, Container.Inject);
        Player = player.GetComponent<PlayerView>()!;
        Container.BindInstance(Player, allInterfaces: true);
        var itemTemplate = Reader.Load("Prefabs/CollectableItem");
        var group = GameObject.Create(World, "CollectableItems");
        Container.BindFactory(c => new ComponentPool<CollectableItem>(c, itemTemplate, group.Transform, 4));
        Container.BindSingle<CollectableItemsFactory>();
        Container.BindSingle<PointsFactory>();
        Container.FinishInstall();

        Game = Container.Resolve<GameSystem>();
        Levels = Container.Resolve<LevelSystem>();
        Params = Container.Resolve<GameParamFactory>();
        Items = Container.Resolve<CollectableItemsFactory>();
        Items.Init();
        Points = Container.Resolve<PointsFactory>();
        Level = GameObject.Create(World, "Level");
    }

    /// <summary>Makes the player playable at <paramref name="position"/>.</summary>
    public void LoadPlayer(Vector3 position)
    {
        Player.OnLoaded();
        Player.Transform.Position = position;
    }

    public float Soft => Game.Soft.Value;

    public void GiveSoft(float amount) => Game.AddCurrency(GameParamType.Soft, amount, SoftReceivedPlace.none);

    public void SetSoft(float amount) => Game.Soft.SetValue(amount, true);

    /// <summary>Places a station from a template file under the level.</summary>
    public T AddStation<T>(string template, Vector3 position) where T : BasePointView
    {
        var copy = World.Instantiate(Reader.Load(template), Level.Transform, false, Container.Inject);
        copy.Transform.LocalPosition = position;
        return copy.GetComponent<T>()!;
    }

    /// <summary>Registers the level's stations through the registry, as on level load.</summary>
    public void RegisterStations() => Points.RegisterPoints(Level);

    /// <summary>One frame of the game loop: physics and modules, tweens, systems, deferred calls.</summary>
    public void Frame()
    {
        World.Frame(STEP);
        Tweens.ManualUpdate(STEP, STEP);
        Player.Tick(STEP);
        Points.Tick(STEP);
        Items.Tick(STEP);
        InvokeSystem.Tick(STEP);
    }

    public void Run(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / STEP);
        for (var i = 0; i < frames; i++) Frame();
    }

    /// <summary>Runs frames until <paramref name="done"/> holds or the time is up; true when it held.</summary>
    public bool RunUntil(Func<bool> done, float maxSeconds)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / STEP);
        for (var i = 0; i < frames; i++)
        {
            if (done()) return true;
            Frame();
        }
        return done();
    }

    /// <summary>Walks the player with the joystick direction for the given time.</summary>
    public void Walk(Vector2 direction, float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / STEP);
        for (var i = 0; i < frames; i++)
        {
            Player.MoveUnit(direction);
            Frame();
        }
        Player.MoveUnit(Vector2.Zero);
    }

    public void Dispose()
    {
        InvokeSystem.Clear();
        World.Clear();
    }
}
