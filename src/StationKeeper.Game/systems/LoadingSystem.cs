using StationKeeper.Engine.Container;
using StationKeeper.Game.UI;

namespace StationKeeper.Game.Systems;

/// <summary>
/// Brings the game from an empty scene to a playable level by running an ordered list of steps one at a
/// time, reporting the progress to the loading window; when the last step ends it closes that window and
/// announces that the game is loaded.
/// </summary>
public sealed class LoadingSystem
{
    private readonly DiContainer _container;
    private readonly List<BaseComponent> _steps = new();
    [Inject] private WindowsSystem _windows = null!;

    private LoaderState _state;
    private BaseComponent? _currentStep;
    private float _loadingProgress;

    /// <summary>Raised when a step list has been run to its end.</summary>
    public event Action? OnLoadedGame;

    /// <summary>Raised after each step with the share of the run done, in (0, 1].</summary>
    public event Action<float>? OnUpdateProgress;

    public LoadingSystem(DiContainer container)
    {
        _container = container;
        // Created on first use, when the pipeline starts: every step depends on systems bound after this one.
        container.BindSingle<ATTrackingStatusComponent>(nonLazy: false);
        container.BindSingle<ConnectionCheckComponent>(nonLazy: false);
        container.BindSingle<PrivacyPolicyComponent>(nonLazy: false);
        container.BindSingle<AnalyticsComponent>(nonLazy: false);
        container.BindSingle<GameBalanceInitializeComponent>(nonLazy: false);
        container.BindSingle<InitGameUI>(nonLazy: false);
        container.BindSingle<InitGameSystems>(nonLazy: false);
        container.BindSingle<SaveLoaderComponent>(nonLazy: false);
        container.BindSingle<LevelLoaderComponent>(nonLazy: false);
    }

    public LoaderState State => _state;
    public float LoadingProgress => _loadingProgress;
    public BaseComponent? CurrentStep => _currentStep;
    public bool IsLoading => _currentStep is not null || _steps.Count > 0;

    /// <summary>Runs the full start-up list (once, from the composition root).</summary>
    public void Loading() => StartLoader(LoaderState.GameLoading);

    public void StartLoader(LoaderState state)
    {
        _state = state;
        _steps.Clear();
        if (state == LoaderState.GameLoading)
        {
            _steps.Add(_container.Resolve<AnalyticsComponent>());
            _steps.Add(_container.Resolve<GameBalanceInitializeComponent>());
            _steps.Add(_container.Resolve<InitGameUI>());
            _steps.Add(_container.Resolve<InitGameSystems>());
            _steps.Add(_container.Resolve<SaveLoaderComponent>());
        }
        _steps.Add(_container.Resolve<LevelLoaderComponent>());
        RunStep();
    }

    private void RunStep()
    {
        _currentStep = _steps[0];
        _currentStep.OnEnd += OnStepEnd;
        _currentStep.Start();
    }

    private void OnStepEnd()
    {
        var step = _currentStep;
        if (step is null) return;
        var index = _steps.IndexOf(step);
        _loadingProgress = (index + 1f) / _steps.Count;
        OnUpdateProgress?.Invoke(_loadingProgress);

        step.OnEnd -= OnStepEnd;
        _steps.Remove(step);
        _currentStep = null;

        if (_steps.Count > 0) RunStep();
        else
        {
            _windows.CloseWindow<LoadingWindow>();
            OnLoadedGame?.Invoke();
        }
    }
}
