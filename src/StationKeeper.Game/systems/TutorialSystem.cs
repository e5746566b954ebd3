using StationKeeper.Engine.Container;
using StationKeeper.Engine.Diagnostics;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.UI;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Systems;

/// <summary>
/// The scripted guide: the first game's tutorial (region 1) and the court guide (region 3). A tutorial is
/// the list of its region's steps from a key on, in the balance's order; each step prepares the scene and
/// says what ends it (an awaited game event, or at once). Fourteen steps write a save anchor, and a
/// restarted game resumes at the highest anchor's key with the world put back to match.
/// </summary>
public partial class TutorialSystem : IGameProgress, IInvoke
{
    /// <summary>How the running step ends.</summary>
    public enum TutorialNextStepCondition
    {
        None = 0,
        Tap = 1,
        PressedButton = 2,
        Action = 3,
        UIOpened = 4,
        UIClosed = 5,
        GoToNextStep = 6,
    }

    /// <summary>What a started step waits for.</summary>
    public readonly record struct StepEnd(TutorialNextStepCondition Condition, object? Param)
    {
        public static readonly StepEnd Next = new(TutorialNextStepCondition.GoToNextStep, null);
        public static StepEnd On(GameEvents e) => new(TutorialNextStepCondition.Action, e);
    }

    /// <summary>The resume key of each save anchor, lowest anchor first (no anchor resumes at key 1).</summary>
    public static readonly (GameFlag Flag, int StepId)[] Anchors =
    [
        (GameFlag.TutorialSaveStep1, 5), (GameFlag.TutorialSaveStep2, 7), (GameFlag.TutorialSaveStep3, 9),
        (GameFlag.TutorialSaveStep4, 10), (GameFlag.TutorialSaveStep5, 13), (GameFlag.TutorialSaveStep6, 15),
        (GameFlag.TutorialSaveStep7, 18), (GameFlag.TutorialSaveStep8, 21), (GameFlag.TutorialSaveStep9, 24),
        (GameFlag.TutorialSaveStep10, 25), (GameFlag.TutorialSaveStep11, 26), (GameFlag.TutorialSaveStep12, 29),
        (GameFlag.TutorialSaveStep13, 31), (GameFlag.TutorialSaveStep14, 34),
    ];

    /// <summary>The flags a game without a tutorial sets at level play.</summary>
    public static readonly GameFlag[] NoTutorialFlags =
    [
        GameFlag.ContinueGame, GameFlag.CanSpawnPrisoner1, GameFlag.TutorialFinished,
        GameFlag.NormalPrisonerSpawn, GameFlag.OpenedUpgradeWindow, GameFlag.ShowEntry,
    ];

    public const int COURT_REGION = 3;

    [Inject] private LevelSystem _levels = null!;
    [Inject] private GameFlags _flags = null!;
    [Inject] private ProjectSettings _settings = null!;
    [Inject] private SceneData _sceneData = null!;
    [Inject] private GameSystem _game = null!;
    [Inject] private GameBalanceConfigs _balance = null!;
    [Inject] private WindowsSystem _windows = null!;
    [Inject] private DiContainer _container = null!;
    [Inject] private GameProgressFactory _progresses = null!;
    [Inject] private PlayerArrow _playerArrow = null!;
    [Inject] private TargetArrow _targetArrow = null!;
    [Inject] private GameCamera _camera = null!;
    [Inject] private Engine.Scene.World _world = null!;

    private readonly List<Func<StepEnd>> _steps = new();
    private readonly List<TutorialConfig> _stepConfigs = new();
    private readonly List<TutorialConfig> _regionBuffer = new();
    private TutorialNextStepCondition _nextStepCondition;
    private object? _nextStepConditionParam;
    private int _currentTutorialId = 1;
    private int _currentStepIndex;
    private int _currentRoom = 1;
    private GameProgress? _checkTutorialTimer;
    private GameParam? _soft;
    private int _moneyCount;
    private Action? _onButtonPressed;
    private Action<BaseWindow>? _onWindowOpened;
    private Action<BaseWindow>? _onWindowClosed;
    private Action? _checkEnoughSoft;
    private bool _handlersSubscribed;
    private bool _courtHooked;
    private TutorialArrow? _arrow;
    private AppEventProvider? _eventProvider;

    private UnitFactory? _unitFactory;
    private PointsFactory? _pointsFactory;
    private BoostSystem? _boostSystem;
    private PlayerInputSystem? _inputSystem;

    // These come after this system in the bindings (the event provider and the factories depend on it),
    // so they are looked up on first use rather than injected.
    private AppEventProvider Events => _eventProvider ??= _container.Resolve<AppEventProvider>();
    private UnitFactory Units => _unitFactory ??= _container.Resolve<UnitFactory>();
    private PointsFactory Points => _pointsFactory ??= _container.Resolve<PointsFactory>();
    private BoostSystem Boosts => _boostSystem ??= _container.Resolve<BoostSystem>();
    private PlayerInputSystem Input => _inputSystem ??= _container.Resolve<PlayerInputSystem>();

    public bool IsPlaying { get; set; }

    /// <summary>The running tutorial's region, or −1.</summary>
    public int CurrentTutorialId => _currentTutorialId;

    /// <summary>The running step's index in the list, or −1.</summary>
    public int CurrentStepIndex => _currentStepIndex;

    /// <summary>The running step's record, or none.</summary>
    public TutorialConfig? CurrentStep => IsPlaying && _currentStepIndex >= 0 && _currentStepIndex < _stepConfigs.Count ? _stepConfigs[_currentStepIndex] : null;

    public int CurrentRoom => _currentRoom;
    public TutorialNextStepCondition NextStepCondition => _nextStepCondition;
    public object? NextStepConditionParam => _nextStepConditionParam;

    /// <summary>Steps ended in this run (for the report).</summary>
    public int StepsCompleted { get; private set; }

    /// <summary>Game seconds spent with a tutorial playing in this run.</summary>
    public float SecondsInTutorial { get; private set; }

    private readonly Dictionary<int, float> _regionSeconds = new();

    /// <summary>Game seconds the tutorial of <paramref name="region"/> has played in this run.</summary>
    public float SecondsInRegion(int region) => _regionSeconds.TryGetValue(region, out var s) ? s : 0f;

    /// <summary>Raised when a running tutorial finishes (its region).</summary>
    public event Action<int>? Finished;

    /// <summary>The first timer (a case then enough money before the first officer).</summary>
    public GameProgress? FirstTimer => _checkTutorialTimer;

    /// <summary>Raised after a step has started (index, record).</summary>
    public event Action<int, TutorialConfig>? StepStarted;

    /// <summary>
    /// A new game runs the tutorial only when this build says so (the project setting or the command line)
    /// and the tutorial is not skipped; otherwise it starts as a game past its tutorial.
    /// </summary>
    public bool TutorialEnabled => !_settings.SkipTutorial && _settings.TutorialForNewGames;

    /// <summary>The court guide runs with the tutorial only where this build turns it on.</summary>
    public bool CourtGuideEnabled => TutorialEnabled && _settings.CourtGuide;

    public virtual void Init()
    {
        _arrow = _sceneData.Arrow;
        _arrow?.Init();
        _playerArrow.Hide();
        _targetArrow.Hide();
        _levels.OnLoadedLevel -= OnLevelLoaded;
        _levels.OnLoadedLevel += OnLevelLoaded;
        _levels.OnPlayLevel -= OnPlayLevel;
        _levels.OnPlayLevel += OnPlayLevel;
        if (_checkTutorialTimer is null)
        {
            _checkTutorialTimer = _progresses.CreateProgress(this, GameParamType.TutorialTimer, _balance.DefaultBalance.CaseTimer, looped: false, updatable: true, saved: false);
            _checkTutorialTimer.CompletedEvent += StartFirstTimer;
        }
        _checkTutorialTimer.Pause();
        _onButtonPressed ??= OnButtonPressed;
        _onWindowOpened ??= OnWindowOpened;
        _onWindowClosed ??= OnWindowClosed;
        _checkEnoughSoft ??= CheckEnoughSoft;
    }

    /// <summary>The first level (or any level in a development build) starts playing as soon as it is loaded.</summary>
    private void OnLevelLoaded()
    {
        SubscribeHandlers();
        HookCourtOpener();
        HookFirstCase();
        _moneyCount = (int)_balance.DefaultBalance.MoneyCountBeforBuyCop;
        if (_levels.CurrentLevel?.Id == 1 || _settings.DevBuild) _levels.PlayLevel();
    }

    /// <summary>The button and window handlers, subscribed once however often a tutorial starts.</summary>
    private void SubscribeHandlers()
    {
        if (_handlersSubscribed) return;
        _handlersSubscribed = true;
        ButtonEvents.Of(_world).AnyButtonClickedEvent += _onButtonPressed;
        _windows.WindowOpenedEvent += _onWindowOpened;
        _windows.WindowClosedEvent += _onWindowClosed;
    }

    /// <summary>Removes the handlers once; a second call does nothing.</summary>
    private void UnsubscribeHandlers()
    {
        if (!_handlersSubscribed) return;
        _handlersSubscribed = false;
        ButtonEvents.Of(_world).AnyButtonClickedEvent -= _onButtonPressed;
        _windows.WindowOpenedEvent -= _onWindowOpened;
        _windows.WindowClosedEvent -= _onWindowClosed;
    }

    private void OnPlayLevel()
    {
        if (CourtGuideEnabled && _flags.Has(GameFlag.Room3Tutorial) && !_flags.Has(GameFlag.Room3TutorialFinished))
        {
            // A game quit inside the court guide: the first game is done, and the court guide starts over.
            StartWithoutTutorial();
            StartTutorial(COURT_REGION, 1);
            return;
        }
        if (TutorialEnabled && !_flags.Has(GameFlag.TutorialFinished)) LoadTutorialSaves(ResumeKey(_flags));
        else StartWithoutTutorial();
    }

    /// <summary>The key a restarted first game resumes at: that of the highest anchor set, or 1.</summary>
    public static int ResumeKey(GameFlags flags)
    {
        for (var i = Anchors.Length - 1; i >= 0; i--)
            if (flags.Has(Anchors[i].Flag)) return Anchors[i].StepId;
        return 1;
    }

    /// <summary>A game without a tutorial: the flags the finished tutorial leaves behind, and the normal spawn interval.</summary>
    public void StartWithoutTutorial()
    {
        for (var i = 0; i < NoTutorialFlags.Length; i++) _flags.Set(NoTutorialFlags[i], true);
        if (_flags.Has(GameFlag.Room3Tutorial)) _flags.Set(GameFlag.Room3TutorialFinished, true);
        _sceneData.SpawnPoint?.RecomputeProgress();
        if (_sceneData.AggressiveView1 is { } riots)
        {
            riots.Init();
            riots.PlayNormalAggressive();
        }
        IsPlaying = false;
    }

    public void LoadTutorialSaves(int step)
    {
        // Playing from the start: a tutorial that ends at once (no steps, or a resume at its last key) ends not playing.
        IsPlaying = true;
        StartTutorial(_levels.CurrentLevel?.Id ?? 1, step);
    }

    public void StartTutorial(int tutorialId, int stepId)
    {
        SubscribeHandlers();
        StartTutorialSteps(tutorialId, stepId);
    }

    public void StartTutorialSteps(int tutorialId, int id)
    {
        _currentTutorialId = tutorialId;
        _regionBuffer.Clear();
        _balance.DefaultBalance.GetTutorialSteps(tutorialId, _regionBuffer);
        for (var i = 0; i < _regionBuffer.Count; i++)
        {
            var config = _regionBuffer[i];
            if (config.StepId < id) continue;
            var step = BuildStep(config);
            if (step is null) continue;
            _steps.Add(step);
            _stepConfigs.Add(config);
        }
        StartStep(0);
    }

    public void StartStep(int stepIndex)
    {
        if (stepIndex >= _steps.Count)
        {
            FinishTutorial();
            return;
        }
        if (stepIndex > 1) Events.TriggerEvent(AppEventType.Analytics, GameEvents.TutorialStepComplete, _currentRoom, stepIndex - 2);
        _currentStepIndex = stepIndex;
        StepEnd end;
        try
        {
            end = _steps[stepIndex]();
        }
        catch (Exception e)
        {
            // A step that fails must not leave the player waiting for good: it is skipped.
            Log.Exception(e);
            end = StepEnd.Next;
        }
        _nextStepCondition = end.Condition;
        _nextStepConditionParam = end.Param;
        if (_currentStepIndex >= 0 && _currentStepIndex < _stepConfigs.Count)
            StepStarted?.Invoke(_currentStepIndex, _stepConfigs[_currentStepIndex]);
        if (_nextStepCondition == TutorialNextStepCondition.GoToNextStep && _steps.Count > 0) Advance();
    }

    private void Advance()
    {
        StepsCompleted++;
        StartStep(_currentStepIndex + 1);
    }

    public virtual void OnAction(GameEvents gameEvent, object[] list)
    {
        OnCourtEvent(gameEvent);
        if (_nextStepCondition != TutorialNextStepCondition.Action) return;
        if (_nextStepConditionParam is GameEvents awaited && awaited == gameEvent) Advance();
    }

    private void OnButtonPressed()
    {
        if (_nextStepCondition == TutorialNextStepCondition.PressedButton) OnStepFinished();
    }

    private void OnWindowOpened(BaseWindow window)
    {
        if (_nextStepCondition == TutorialNextStepCondition.UIOpened && _nextStepConditionParam is Type t && window.GetType() == t) OnStepFinished();
    }

    private void OnWindowClosed(BaseWindow window)
    {
        if (_nextStepCondition == TutorialNextStepCondition.UIClosed && _nextStepConditionParam is Type t && window.GetType() == t) OnStepFinished();
    }

    private void OnStepFinished()
    {
        _playerArrow.Hide();
        _targetArrow.Hide();
        Events.TriggerEvent(AppEventType.Analytics, GameEvents.TutorialStepComplete, _currentRoom, _currentStepIndex);
        Advance();
    }

    public void FinishTutorial()
    {
        var region = _currentTutorialId;
        IsPlaying = false;
        _currentTutorialId = -1;
        _currentStepIndex = -1;
        _nextStepCondition = TutorialNextStepCondition.None;
        _nextStepConditionParam = null;
        TipWindow?.Close();
        _playerArrow.Hide();
        _arrow?.Hide();
        _steps.Clear();
        _stepConfigs.Clear();
        _flags.Set(GameFlag.TutorialFinished, true);
        UnsubscribeHandlers();
        if (region >= 0) Finished?.Invoke(region);
    }

    /// <summary>Ends the running step at once (a developer shortcut): the next step starts.</summary>
    public virtual void FinishCurrentStep()
    {
        if (!IsPlaying || _currentStepIndex < 0) return;
        Advance();
    }

    /// <summary>Counts the time a tutorial plays (called once a frame by the session).</summary>
    public void CountTime(float deltaTime)
    {
        if (!IsPlaying) return;
        SecondsInTutorial += deltaTime;
        _regionSeconds[_currentTutorialId] = SecondsInRegion(_currentTutorialId) + deltaTime;
    }

    /// <summary>Starts the first timer unless it already runs.</summary>
    public void PlayFirstTimer()
    {
        if (_checkTutorialTimer is null || _checkTutorialTimer.IsActive || _checkTutorialTimer.IsCompleted) return;
        _checkTutorialTimer.Play();
    }

    private void StartFirstTimer()
    {
        _soft = _game.Soft;
        _soft.UpdatedEvent -= _checkEnoughSoft;
        _soft.UpdatedEvent += _checkEnoughSoft;
        CheckEnoughSoft();
    }

    private void CheckEnoughSoft()
    {
        if (_soft is null || _soft.Value < _moneyCount) return;
        _soft.UpdatedEvent -= _checkEnoughSoft;
        _soft = null;
        Events.TriggerEvent(AppEventType.Tutorial, GameEvents.TutorialTimerEnd);
    }

    /// <summary>The court guide starts when the court is bought in a game whose court guide has not run.</summary>
    private void HookCourtOpener()
    {
        if (_courtHooked) return;
        _courtHooked = true;
        var points = Points.GetPoints();
        for (var i = 0; i < points.Count; i++)
            if (points[i] is NewAreaPoint { AreaPointType1: AreaPointType.JudicialRoom } court) court.OnRoomOpened += OnCourtOpened;
    }

    private void OnCourtOpened(NewAreaPoint area, bool byPlayer)
    {
        if (!byPlayer || !CourtGuideEnabled || _flags.Has(GameFlag.Room3Tutorial)) return;
        if (IsPlaying) return; // the first game's tutorial is still running: the court guide waits for a restart
        StartTutorial(COURT_REGION, 1);
    }
}
