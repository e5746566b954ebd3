using StationKeeper.Engine.Container;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.Core;

/// <summary>
/// The application-wide composition root: the configuration assets, the flag set and the analytics
/// fan-out, and the frame-rate and screen-sleep policy. Created once per run.
/// </summary>
public sealed class ProjectInstaller
{
    private readonly ProjectSettings _projectSettings;
    private readonly Prefabs _prefabs;
    private readonly GameResources _resources;
    private readonly GameBalanceConfigs _balances;
    private readonly Localization _localization;

    public ProjectInstaller(ProjectSettings projectSettings, Prefabs prefabs, GameResources resources, GameBalanceConfigs balances, Localization localization)
    {
        _projectSettings = projectSettings;
        _prefabs = prefabs;
        _resources = resources;
        _balances = balances;
        _localization = localization;
    }

    /// <summary>Runs before the bindings: no vertical sync, 60 frames per second, the screen never sleeps.</summary>
    public static void ApplyDisplayPolicy(DisplaySettings display)
    {
        display.VSyncCount = 0;
        display.TargetFrameRate = 60;
        display.NeverSleep = true;
    }

    public void InstallBindings(DiContainer container)
    {
        BindScriptableObjects(container);
        BindSystems(container);
        PrettyPrint.Init(_localization);
    }

    private void BindScriptableObjects(DiContainer container)
    {
        container.BindInstance(_projectSettings);
        container.BindInstance(_prefabs);
        container.BindInstance(_resources);
        container.BindInstance(_balances);
        container.BindInstance(_localization);
        _prefabs.Initialize();
        _localization.Initialize();
    }

    private static void BindSystems(DiContainer container)
    {
        container.BindSingle<GameFlags>();
        container.BindSingle<AnalyticsSystem>();
        // The player's preferences, for the settings window; the save system gives it its save hook.
        container.BindInstance(new GameSettings());
    }
}
