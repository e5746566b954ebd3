using System.Diagnostics.CodeAnalysis;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Diagnostics;
using StationKeeper.Engine.Physics;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.Tweens;
using StationKeeper.Game.Config;
using StationKeeper.Game.Items;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;
using StationKeeper.Game.UI;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Core;

/// <summary>
/// The game scene's composition root and its frame loop: binds every system, factory and pool,
/// starts loading, and once per frame advances the tweens, the per-frame systems in binding order
/// and the deferred calls.
/// </summary>
public sealed class GameInstaller : Component, ITickable, IInitializable
{
    [SerializeField] private SceneData? _sceneData;
    [SerializeField] private Prefabs? _prefabs;
    [SerializeField] private List<PoolSize> _poolSizes = new();
    private readonly List<ITickableSystem> _tickList = new();
    // The systems' Tick methods bound once: a call through one is cheaper than an interface call whose target changes every time.
    private Action<float>[] _tickCalls = [];
    private GameSystem? _game;
    private TweenManager? _tweens;
    private DiContainer? _container;

    public IReadOnlyList<ITickableSystem> TickList => _tickList;

    public void InstallBindings(DiContainer container, Prefabs prefabs)
    {
        _container = container;
        _prefabs ??= prefabs;
        BindScriptableObjects(container);
        BindSystems(container);
        BindFactories(container);
        BindPools(container);
        _game = container.Resolve<GameSystem>();
        _tweens = container.TryResolve<TweenManager>();
        // The tweens' and the deferred calls' pools too are made now to what the busiest play needs.
        _tweens?.Reserve(PoolSizeOf("Tweens"), PoolSizeOf("TweenSequences"), PoolSizeOf("TweenSequenceEntries"));
        InvokeSystem.Reserve(PoolSizeOf("DeferredCalls"));
        // And the physics' contact tables and collider grid.
        container.TryResolve<PhysicsWorld>()?.Reserve(PoolSizeOf("PhysicsTouches"), PoolSizeOf("PhysicsTouchChanges"), PoolSizeOf("PhysicsGridEntries"));
    }

    private void BindScriptableObjects(DiContainer container)
    {
        _sceneData ??= GameObject.GetComponentInChildren<SceneData>(includeInactive: true);
        if (_sceneData is null) Log.Error("GameInstaller: the scene has no SceneData");
        else container.BindInstance(_sceneData);
    }

    private void BindSystems(DiContainer c)
    {
        c.BindSingle<AppEventProvider>();
        c.BindSingle<LoadingSystem>();
        c.BindSingle<GameSystem>();
        c.BindSingle<LevelSystem>();
        c.BindSingle<SaveSystem>();
        // The ad back-end of this build (no real network): both outside parts the ad system expects.
        c.BindSingle<SimulatedAdNetwork>(allInterfaces: true);
        c.BindSingle<AdSystem>();
        c.BindSingle<TutorialSystem>();
        c.BindSingle<AIPoliceSystem>();
        c.BindSingle<UpgradePlayerSystem>();
        c.BindSingle<SWATMissionsSystem>();
        c.BindSingle<InterRepeatSystem>();
        c.BindInstance(this, allInterfaces: true);
        if (_sceneData?.Camera is { } camera) c.BindInstance(camera, allInterfaces: true);
        c.BindSingle<CheatsSystem>(allInterfaces: true);
        c.BindSingle<BoostSystem>(allInterfaces: true);
        AddSinglePrefab<ConnectionSystem>(c, false);
        AddSinglePrefab<SoundSystem>(c, false);
        AddSinglePrefab<PlayerArrow>(c, false);
        AddSinglePrefab<TargetArrow>(c, false);
        c.BindSingle<WindowsSystem>(allInterfaces: true);
        c.BindSingle<EndLevelSystem>();
        c.BindSingle<PlayerInputSystem>(allInterfaces: true);
        AddSinglePrefab<PlayerView>(c, false);
        AddSinglePrefab<MaxText>(c, false);
    }

    private static void BindFactories(DiContainer c)
    {
        c.BindSingle<GameProgressFactory>(allInterfaces: true);
        c.BindSingle<GameParamFactory>(allInterfaces: true);
        c.BindSingle<UIFactory>();
        c.BindSingle<PointsFactory>(allInterfaces: true);
        c.BindSingle<FxFactory>(allInterfaces: true);
        c.BindSingle<CollectableItemsFactory>(allInterfaces: true);
        c.BindSingle<UnitFactory>(allInterfaces: true);
        c.BindSingle<OffersFactory>(allInterfaces: true);
        c.BindSingle<RewardFactory>(allInterfaces: true);
    }

    private void BindPools(DiContainer c)
    {
        var paramsSize = PoolSizeOf("GameParams");
        var progressesSize = PoolSizeOf("GameProgresses");
        c.BindFactory(_ => new ObjectPool<GameParam>(static () => new GameParam(), paramsSize));
        c.BindFactory(_ => new ObjectPool<GameProgress>(static () => new GameProgress(), progressesSize));
        BindPrefabPool<CollectableItem>(c, "CollectableItems");
        BindPrefabPool<ConfettiFx>(c, "ConfettiFx");
        BindPrefabPool<TeleportFx>(c, "TeleportFx");
        BindPrefabPool<MessageUI>(c, "Messages");
        BindPrefabPool<ResourceBubbleUI>(c, "ResourceBubbles");
        BindPrefabPool<BubbleView>(c, "BubbleViews");
        BindPrefabPool<Bubble>(c, "Bubbles");
        BindPrefabPool<VIPMark>(c, "VIPMarks");
        BindPrefabPool<ProgressBarView>(c, "ProgressBars");
        BindPrefabPool<AIUnit>(c, "Units");
        BindPrefabPool<AIPolicemanSecurity>(c, "AIPolicemanSecurity");
        BindPrefabPool<AIPolicemanClerk>(c, "AIPolicemanClerk");
        BindPrefabPool<AIPolicemanAssistant>(c, "AIPolicemanAssistant");
        BindPrefabPool<AICashier>(c, "AICashier");
        BindPrefabPool<MainWindowOffer>(c, "MainWindowOffers");
        BindPrefabPool<RewardCase>(c, "RewardCases");
        BindPrefabPool<MoneyAdd>(c, "MoneyAdd");
    }

    /// <summary>The designed size of the pool <paramref name="pool"/> (the scene's data); a pool the data does not size is an error.</summary>
    private int PoolSizeOf(string pool)
    {
        for (var i = 0; i < _poolSizes.Count; i++)
            if (_poolSizes[i].Pool == pool) return Math.Max(0, _poolSizes[i].Size);
        Log.Error($"GameInstaller: the scene gives no size for the pool \"{pool}\"");
        return 0;
    }

    /// <summary>A pool of scene objects made from the registry's template for T, parked under a group object.</summary>
    private void BindPrefabPool<T>(DiContainer c, string groupName) where T : Component
    {
        var initialSize = PoolSizeOf(groupName);
        c.BindFactory(container => CreatePrefabPool<T>(container, initialSize, groupName));
    }

    // T is a component class, and every component class keeps its constructors (see Component).
    [UnconditionalSuppressMessage("Trimming", "IL2087", Justification = ReflectedMembers.FOUND_AT_RUN_TIME)]
    private ComponentPool<T> CreatePrefabPool<T>(DiContainer c, int initialSize, string groupName) where T : Component
    {
        var template = _prefabs!.LoadPrefab<T>()?.GameObject;
        if (template is null)
        {
            Log.Warning($"No template for {typeof(T).Name}: its pool makes bare objects");
            template = new GameObject(typeof(T).Name);
            template.AddComponent(typeof(T));
        }
        // The installer may not be in its world yet when a factory asks for its pool during installation.
        var group = GameObject.Create(World ?? c.World!, groupName);
        return new ComponentPool<T>(c, template, group.Transform, initialSize);
    }

    /// <summary>
    /// Binds with all interfaces the first T among the installer's children (inactive ones included),
    /// or a copy of the registry's template when <paramref name="copyPrefab"/> is true; binds nothing when none is found.
    /// </summary>
    public void AddSinglePrefab<T>(DiContainer c, bool copyPrefab) where T : Component
    {
        var instance = copyPrefab
            ? _prefabs?.CopyPrefab<T>(Transform, null, true)
            : GameObject.GetComponentInChildren<T>(includeInactive: true);
        if (instance is not null) c.BindInstance(instance, allInterfaces: true);
    }

    /// <summary>Called once installation is complete: starts loading, then collects the per-frame systems.</summary>
    public void Initialize()
    {
        _container!.Resolve<LoadingSystem>().Loading();
        _tickList.Clear();
        _tickList.AddRange(_container.ResolveAll<ITickableSystem>());
        _tickCalls = new Action<float>[_tickList.Count];
        for (var i = 0; i < _tickList.Count; i++) _tickCalls[i] = _tickList[i].Tick;
    }

    /// <summary>The frame loop.</summary>
    public void Tick()
    {
        if (_game is null || _game.GamePaused) return;
        var time = World!.Time;
        _tweens?.ManualUpdate(time.DeltaTime, time.UnscaledDeltaTime);
        var deltaTime = time.DeltaTime;
        var calls = _tickCalls;
        for (var i = 0; i < calls.Length; i++)
        {
            try { calls[i](deltaTime); }
            catch (Exception e) { Log.Exception(e); }
        }
        InvokeSystem.Tick(deltaTime);
    }
}
