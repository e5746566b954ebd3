using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Content;
using StationKeeper.Engine.Diagnostics;
using StationKeeper.Engine.Effects;
using StationKeeper.Engine.Physics;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.Storage;
using StationKeeper.Engine.Tweens;
using StationKeeper.Engine.UI;
using StationKeeper.Game.Config;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Core;

/// <summary>
/// One run of the game inside a world: builds the composition roots, runs frames, measures the
/// game's own tick and writes the run report.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly World _world;
    private readonly Stopwatch _tickWatch = new();
    private readonly RunReport _report = new();
    private GameSystem? _game;
    private double? _tutorialFinishedAt;

    public const string GAME_SCENE = "Scenes/GameScene";

    private GameSession(World world, GameLaunchOptions options)
    {
        _world = world;
        Options = options;
        if (options.Seed is { } seed) Random.Seed(seed);
    }

    /// <summary>The application-wide container (configuration, flags, analytics).</summary>
    public DiContainer ProjectContainer { get; private set; } = null!;

    /// <summary>The game scene's container (systems, factories, pools).</summary>
    public DiContainer Container { get; private set; } = null!;

    public GameInstaller Installer { get; private set; } = null!;
    public GameObject SceneRoot { get; private set; } = null!;

    public GameLaunchOptions Options { get; }
    public World World => _world;
    public long Frames { get; private set; }
    public RunReport Report => _report;

    /// <summary>The report's windows and advertising counts.</summary>
    public WindowsAdsReport WindowsAds { get; } = new();

    /// <summary>
    /// Builds the game in <paramref name="world"/>: loads the designer data, runs the project installer,
    /// reads the game scene, runs the scene installer and starts loading. Bad designer data throws a
    /// <see cref="ContentException"/> naming the file and the problem.
    /// </summary>
    /// <param name="beforeFinish">Called with the scene container once its bindings are made, before the
    /// systems are created and loading starts (tests listen to start-up with it).</param>
    /// <param name="beforeInstall">Called with the empty scene container before the installer binds into it
    /// (tests leave a binding out with <see cref="DiContainer.Omit"/>).</param>
    public static GameSession Start(World world, GameLaunchOptions options, Action<DiContainer>? beforeFinish = null,
        Action<DiContainer>? beforeInstall = null)
    {
        var session = new GameSession(world, options);
        try
        {
            session.Build(beforeFinish, beforeInstall);
        }
        catch
        {
            session.Dispose();
            throw;
        }
        return session;
    }

    private void Build(Action<DiContainer>? beforeFinish, Action<DiContainer>? beforeInstall)
    {
        // Deferred calls are process-wide: a new scene must not inherit those of a scene before it.
        InvokeSystem.Clear();
        var store = Options.ResourcesDir is null ? ResourceStore.Default : new ResourceStore(Options.ResourcesDir);
        // Which members of each component class are designer data and which take injection is read by reflection
        // the first time the class is built (a few tens of ms over all of them): read on a worker thread while the
        // content loads.
        _ = Task.Run(PrepareComponentTypes);
        // The records are read on worker threads while this thread reads the templates.
        var reading = ContentReading.Start(store);
        var assets = reading.Assets;
        Prefabs prefabs;
        try
        {
            prefabs = Prefabs.Load(store, assets);
        }
        catch
        {
            // A broken record is reported before any template problem, as if the records were read first.
            reading.Wait();
            throw;
        }
        var (settings, localization, balances, resources) = reading.Wait();
        if (Options.SkipTutorial) settings.SkipTutorial = true;
        if (Options.Tutorial is { } tutorial)
        {
            settings.TutorialForNewGames = tutorial;
            settings.CourtGuide = tutorial;
        }
        if (Options.Dev) settings.DevBuild = true;
        ProjectSettings.SetInstance(settings);
        GameBalanceConfigs.SetInstance(balances);
        Localization.SetInstance(localization);
        GameResources.SetInstance(resources);
        Prefabs.SetInstance(prefabs);

        var tweens = TweenManager.Of(_world);
        var physics = PhysicsWorld.Of(_world);
        UIEventSystem.Of(_world).SpriteSource = resources;
        var display = _world.GetService<DisplaySettings>() ?? new DisplaySettings();
        _world.SetService(display);
        ProjectInstaller.ApplyDisplayPolicy(display);

        ProjectContainer = new DiContainer(null, _world);
        ProjectContainer.BindInstance(Options);
        ProjectContainer.BindInstance(_world);
        ProjectContainer.BindInstance(tweens);
        var settingsStore = _world.GetService<SettingsStore>() ?? new SettingsStore(Options.SaveDir);
        ProjectContainer.BindInstance(settingsStore);
        // Analytics go to a readable log in the save folder.
        _analyticsLog = new AnalyticsLogFile(settingsStore.Directory);
        ProjectContainer.BindInstance<IAnalyticsLog>(_analyticsLog);
        ProjectContainer.BindInstance(physics);
        ProjectContainer.BindInstance(Haptics.Of(_world));
        new ProjectInstaller(settings, prefabs, resources, balances, localization).InstallBindings(ProjectContainer);
        ProjectContainer.FinishInstall();
        HookTutorialFinish(ProjectContainer.Resolve<GameFlags>());

        var reader = new TemplateReader(Prefabs.Registry, store, assets);
        SceneRoot = reader.Load(GAME_SCENE);
        Installer = SceneRoot.GetComponentInChildren<GameInstaller>(includeInactive: true)
            ?? throw new ContentException(GAME_SCENE, "the game scene has no GameInstaller component.");
        Container = new DiContainer(ProjectContainer, _world);
        beforeInstall?.Invoke(Container);
        Installer.InstallBindings(Container, prefabs);
        // Hooked while the systems are created, before loading opens the first window.
        Container.BindFactory(c =>
        {
            WindowsAds.Hook(c);
            return WindowsAds;
        });
        beforeFinish?.Invoke(Container);
        _world.Adopt(SceneRoot, null, Container.Inject);
        Container.FinishInstall();
        _world.AddTickable(Installer);
        RunCounterHooks.Hook(Container, _report.Counters);
        RunCounterHooks.HookWorldUi(Container, _report.WorldUi, _report.Counters);
        HookReport();
        _tutorialLog = new TutorialRunLog(_world, Container.Resolve<TutorialSystem>());
        if (Options.Autoplay) Autoplay.Start(Container);
    }

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = ReflectedMembers.FOUND_AT_RUN_TIME)]
    private static void PrepareComponentTypes()
    {
        foreach (var type in Prefabs.Registry.Types)
        {
            if (type.IsAbstract) continue;
            DiContainer.Prepare(type);
            SerializedFields.Of(type);
        }
    }

    /// <summary>The money the report's timeline samples.</summary>
    private void HookReport() => _game = Container.Resolve<GameSystem>();

    /// <summary>When the tutorial was finished (or skipped, which happens while the level loads), for the report.</summary>
    private void HookTutorialFinish(GameFlags flags) => flags.FlagChange += (flag, value) =>
    {
        if (flag == GameFlag.TutorialFinished) _tutorialFinishedAt = value ? _tutorialFinishedAt ?? _world.Time.Time : null;
    };

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds.</summary>
    public void Frame(float unscaledDelta)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        _tickWatch.Restart();
        _world.Frame(unscaledDelta);
        _tickWatch.Stop();
        _report.RecordFrame((float)_tickWatch.Elapsed.TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - bytes, _world.Time.Time);
        Frames++;
        if (_game is { State: not GameState.Loading } game) _report.SampleTimeline(_world.Time.Time, game.Soft.Value);
        if (_game is { State: GameState.Play, GamePaused: false }) (_tutorial ??= Container.Resolve<TutorialSystem>()).CountTime(_world.Time.DeltaTime);
    }

    private TutorialSystem? _tutorial;
    private TutorialRunLog? _tutorialLog;

    /// <summary>
    /// The save on the way out (end of the run's time, window closed, Ctrl-C, SIGTERM): the same atomic write as
    /// the autosave, so the stored game is the game as it ended. Nothing is written while the game is still
    /// loading, when the stations are not yet restored. True when a snapshot was taken.
    /// </summary>
    public bool SaveOnExit()
    {
        if (Container?.TryResolve<GameSystem>() is not { State: not GameState.Loading }) return false;
        if (Container.TryResolve<SaveSystem>() is not { } save) return false;
        save.Save();
        return true;
    }

    /// <summary>Writes the run's summary (see the README for the fields).</summary>
    public void WriteReport(string path) => ReportJsonWriter.WriteFile(path, ReportTree());

    /// <summary>The run's summary as it stands, as the tree of values the report's JSON is written from.</summary>
    internal Dictionary<string, object?> ReportTree()
    {
        var gameFlags = Container.Resolve<GameFlags>();
        var flags = new List<string>();
        foreach (var flag in gameFlags.GetAllFlags()) flags.Add(flag.ToString());
        var game = Container.Resolve<GameSystem>();
        var tutorial = Container.Resolve<TutorialSystem>();
        return new Dictionary<string, object?>
        {
            ["gameSeconds"] = _world.Time.Time,
            ["frames"] = Frames,
            ["soft"] = game.State == GameState.Loading ? 0f : game.Soft.Value,
            ["hard"] = game.Hard?.Value ?? 0f,
            ["level"] = game.Level,
            ["flags"] = flags,
            ["tutorial"] = new Dictionary<string, object?>
            {
                ["playing"] = tutorial.IsPlaying,
                ["region"] = tutorial.IsPlaying ? tutorial.CurrentTutorialId : null,
                // The running step's key and action, or null when none runs.
                ["step"] = tutorial.CurrentStep is { } step ? step.StepId : null,
                ["action"] = tutorial.CurrentStep?.StepAction.ToString(),
                ["finished"] = gameFlags.Has(GameFlag.TutorialFinished),
                ["stepsCompleted"] = tutorial.StepsCompleted,
                ["secondsInTutorial"] = tutorial.SecondsInTutorial,
                // Game seconds at which the tutorial was finished (or skipped) in this run; null while it is not.
                ["finishedAtSeconds"] = gameFlags.Has(GameFlag.TutorialFinished) ? _tutorialFinishedAt : null,
                // Each guide that played: finished, when, and after how many guided seconds; then every step started.
                ["regions"] = _tutorialLog?.Regions(),
                ["steps"] = _tutorialLog?.Steps,
            },
            ["stations"] = StationsReport(),
            ["staff"] = new Dictionary<string, int>
            {
                ["security"] = ActiveCount<AIPolicemanSecurity>(),
                ["clerk"] = ActiveCount<AIPolicemanClerk>(),
                ["assistant"] = ActiveCount<AIPolicemanAssistant>(),
                ["cashier"] = ActiveCount<AICashier>(),
            },
            ["upgrades"] = UpgradesReport(),
            ["counters"] = _report.Counters.Values,
            ["windows"] = WindowsAds.WindowsBlock(),
            ["ads"] = WindowsAds.AdsBlock(),
            ["timeline"] = _report.Timeline,
            ["worldUi"] = _report.WorldUi.ToReport(),
            ["frameMs"] = _report.FrameStats(),
            ["allocatedBytesPerFrame"] = _report.AllocatedBytesPerFrame,
            ["log"] = new Dictionary<string, object?> { ["warnings"] = _report.Warnings, ["errors"] = _report.Errors, ["firstError"] = _report.FirstError },
        };
    }

    /// <summary>Every registered station in registry order: kind, index, place, bought, level.</summary>
    private List<Dictionary<string, object?>> StationsReport()
    {
        var list = new List<Dictionary<string, object?>>();
        if (Container.TryResolve<Stations.PointsFactory>() is not { } points) return list;
        foreach (var p in points.GetPoints())
            list.Add(new Dictionary<string, object?> { ["type"] = p.Type.ToString(), ["id"] = p.ID, ["placeId"] = p.PlaceId, ["bought"] = p.IsBought, ["level"] = p.Level });
        return list;
    }

    /// <summary>The level of every staff and player upgrade, by kind.</summary>
    private Dictionary<string, int> UpgradesReport()
    {
        var levels = new Dictionary<string, int>();
        void Add(List<UpgradableParam> list)
        {
            foreach (var entry in list) levels[entry.GameParamType.ToString()] = entry.ParamValueConfig?.Level ?? 0;
        }
        if (Container.TryResolve<AIPoliceSystem>() is { } police) Add(police.UpgradableParams);
        if (Container.TryResolve<UpgradePlayerSystem>() is { } player) Add(player.UpgradableParams);
        return levels;
    }

    /// <summary>How many of a pooled staff kind are out of their pool (hired and at work).</summary>
    private int ActiveCount<T>() where T : Component => Container.TryResolve<ComponentPool<T>>()?.ActiveCount ?? 0;

    // The analytics log keeps its file open while the session runs.
    private AnalyticsLogFile? _analyticsLog;

    public void Dispose()
    {
        _report.Dispose();
        _analyticsLog?.Dispose();
    }
}
