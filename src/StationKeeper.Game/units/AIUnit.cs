using System.Numerics;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Diagnostics;
using StationKeeper.Engine.Navigation;
using StationKeeper.Engine.Physics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Items;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.Units;

/// <summary>
/// Every civilian: a prisoner that arrives, waits on a seat, follows whoever escorts it into a cell,
/// serves its time, pays at the cash register and leaves as a free civilian; a visitor of the visitors'
/// room; a convicted unit that waits at the court and leaves justified or convicted. The skin selects
/// the behaviour. Pooled by the <see cref="UnitFactory"/>, which ticks it every frame.
/// </summary>
public class AIUnit : BaseUnitView, IInvoke
{
    public const float STOPPING_DISTANCE = 0.01f;
    public const float PLAYER_STOPPING_DISTANCE = 0.2f;

    /// <summary>The agent stops this far short of an exact destination: inside the 0.01 the arrival check asks for, never on its edge.</summary>
    public const float AGENT_STOPPING_DISTANCE = STOPPING_DISTANCE * 0.5f;
    public const float ROTATION_SPEED = 5f;
    public const int JUDGE_RESOURCE_QUERY_TIME = 5;
    public const int JUDGE_RESOURCE_QUERY_TIME_TUTORIAL = 2;
    public const float ROOM3_TUTORIAL_STAY = 4f;
    public const float FOLLOW_RETARGET_DISTANCE = 0.31f;
    public const float CHECK_MOVEMENT_TIME = 0.1f;
    public const float MOVING_ARRIVAL_SQR = 0.04f;
    public const float EXACT_ARRIVAL_SQR = 0.0001f;
    public const float JUDGEMENT_DELAY = 0.6f;
    public const float LEAVE_CELL_DELAY = 0.15f;
    public const float BACK_TO_SEAT_DELAY = 0.1f;
    public const float JUDGE_ASSISTANT_SPEED = 0.75f;
    public const string UNKNOWN_SKIN = "Unknown UnitSkinType";
    public const string NO_CASH_REGISTER = "Can`t find CashRegisterPoint with id {0}";

    private static readonly Vector3 BubbleOffset = new(-0.102f, 0.32f, -0.356f);

    // ---- scene references ----
    [SerializeField] protected InteractiveView? _interactiveView = default;
    [SerializeField] protected VisualView? _view = default;
    [SerializeField] protected GameObject? _selectCycle = default;
    [SerializeField] protected GameObject? _plate = default;
    [SerializeField] protected Vector3 _pbOffset = new(0f, 2.2f, 0f);
    [SerializeField] protected GameObject? _bubble = default;
    [SerializeField] protected Transform? _fxPoint = default;
    [SerializeField] protected Transform? _spawnMoneyPoint = default;
    [SerializeField] protected GameObject? _vipPrisonerVFX = default;
    [SerializeField] protected GameObject? _vipPrisonerVisual = default;
    [SerializeField] protected Vector3 _tutorialOffset = new(0f, 0.7f, 0f);

    // ---- services ----
    [Inject(Optional = true)] protected PointsFactory? _points = default;
    [Inject(Optional = true)] protected CollectableItemsFactory? _items = default;
    [Inject(Optional = true)] protected GameFlags? _flags = default;
    [Inject(Optional = true)] protected AppEventProvider? _events = default;
    [Inject(Optional = true)] protected LevelSystem? _levels = default;
    [Inject(Optional = true)] protected PlayerView? _player = default;

    private readonly List<CustomUnitSkin> _skins = new();
    private NavAgent? _agent;
    private Collider? _collider;
    private Vector3 _platePos;
    private Quaternion _plateRotate = Quaternion.Identity;
    private float _currentObstacleRadius = 0.3f;
    private bool _constructed;

    // identity
    private UnitSkinType _skin;
    private ConvictedType _convictedType;
    private int _softCount;
    private bool _isWasAngry;
    private bool _isWasVip;
    private bool _isHasPoliceMan;

    // ownership
    private IUnitOwner? _myOwner;
    private IUnitOwner? _saveOwner;
    private Transform? _policemanTarget;
    private object? _currentAssistant;

    // places
    private IAIUnitPoint? _currentPoint;
    private int _currentPointID;
    private BasePrisonCell? _currentCell;
    private BasePrisonCell? _leftCell;
    private ICourtSeats? _currentJudgePoint;
    private PrisonerSeatView? _currentPrisonSeat;
    private Transform? _currentVisitorSeat;
    private PrisonerSeatView? _currentConvictedSeat;
    private CashRegisterPoint? _cashRegister;
    private Quaternion _stayRotation = MathUtil.FromEuler(0f, 180f, 0f);
    private bool _waitForRegister;

    // timers
    private GameProgress? _progressIncome;
    private GameProgress? _progressTextBar;
    private GameProgress? _checkMovement;
    private GameProgress? _sadProgress;
    private GameProgress? _hideEmojiProgress;
    private int _currentValueTimer;
    private float _income;
    private bool _isResume;
    private bool _judgePaused;

    // cached callbacks (no allocation when they are scheduled)
    private InvokeCallback? _leaveCellCallback;
    private InvokeCallback? _judgementCallback;
    private InvokeCallback? _backToSeatCallback;
    private InvokeCallback? _resumeBarCallback;
    private InvokeCallback? _changeVisualCallback;
    private InvokeCallback? _livingCallback;
    private Action<CollectableItem, IStorage?, IStorage?>? _onTransactionEnd;

    public event Action<AIUnit, IUnitOwner?>? OnChangeOwner;
    public event Action<AIUnit>? OnMoveToCell;
    public event Action<AIUnit>? OnLeaving;
    public event Action<AIUnit>? OnJudgement;
    public event Action<AIUnit>? OnAdjudication;
    public event Action<AIUnit>? OnDecreaseCounter;
    public event Action<object?>? OnPlayerTakeCriminal;

    /// <summary>Raised when the unit got its receipt at the register and pays.</summary>
    public event Action<AIUnit>? OnPaid;

    public UnitSkinType Skin => _skin;
    public bool IsVIP { get; private set; }
    public ConvictedType ConvictedUnitType => _convictedType;
    public int SoftCount => _softCount;
    public IUnitOwner? Owner => _myOwner;
    public IUnitOwner? SaveOwner => _saveOwner;
    public IAIUnitPoint? CurrentPoint => _currentPoint;
    public int CurrentPointID => _currentPointID;
    public BasePrisonCell? CurrentCell => _currentCell;
    public ICourtSeats? CurrentJudgePoint => _currentJudgePoint;
    public PrisonerSeatView? CurrentPrisonSeat => _currentPrisonSeat;
    public PrisonerSeatView? CurrentConvictedSeat => _currentConvictedSeat;
    public CashRegisterPoint? CashRegister => _cashRegister;
    public Transform? FollowTarget => _policemanTarget;
    public NavAgent? Agent => _agent;
    public Quaternion StayRotation => _stayRotation;

    /// <summary>The stay timer (time to serve in a cell or at the court).</summary>
    public GameProgress? StayTimer => _progressIncome;

    /// <summary>The countdown shown on the unit's bar.</summary>
    public int CountdownValue => _currentValueTimer;

    /// <summary>The stay time in seconds of the current stay.</summary>
    public float StayTime => _income;

    public bool ProgressBarVisible { get; private set; }
    public bool ProgressBarTextVisible { get; private set; }
    public bool BubbleVisible { get; private set; }

    /// <summary>The icon the bubble shows (the enumerator name of a skin), or null.</summary>
    public string? BubbleIcon { get; private set; }

    public bool SelectionVisible => _selectCycle is { ActiveSelf: true };
    public bool PlateVisible => _plate is { ActiveSelf: true };
    public bool BodyVisible { get; private set; } = true;

    /// <summary>The unit's time is served but its register has no free queue place: it waits in place and retries.</summary>
    public bool WaitingForRegister => _waitForRegister;

    public bool ColliderEnabled => _collider is { Enabled: true };

    /// <summary>How often the teleport and confetti effects played on this unit.</summary>
    public int TeleportCount { get; private set; }
    public int ConfettiCount { get; private set; }

    private void PlayTeleport() => TeleportCount++;

    // ===================================================================== construction

    /// <summary>One-time set-up of the pooled object.</summary>
    public void Construct()
    {
        if (_constructed) return;
        _constructed = true;
        _view?.Init();
        _storage?.Init();
        GameObject.GetComponentsInChildren(true, _skins);
        Animator ??= GameObject.GetComponentInChildren<StationKeeper.Engine.Animation.Animator>(true);
        _agent = GetComponent<NavAgent>();
        _collider = GetComponent<Collider>();
        if (_agent is not null)
        {
            _currentObstacleRadius = _agent.Radius;
            _agent.UpdateRotation = false;
            _agent.Enabled = false;
        }
        if (_interactiveView is not null)
        {
            _interactiveView.OnTriggerEnterAction += OnInteractiveEnter;
            _interactiveView.OnTriggerExitAction += OnInteractiveExit;
        }
        if (_plate is not null)
        {
            _platePos = _plate.Transform.LocalPosition;
            _plateRotate = _plate.Transform.LocalRotation;
        }
        _selectCycle?.SetActive(false);
        _leaveCellCallback = LeaveCellDelayed;
        _judgementCallback = JudgementDelayed;
        _backToSeatCallback = BackToSeatDelayed;
        _resumeBarCallback = ResumeBarDelayed;
        _changeVisualCallback = ChangeVisualDelayed;
        _livingCallback = GoToLiving;
        _onTransactionEnd = OnEndTransaction;
    }

    protected override void Awake()
    {
        base.Awake();
        Construct();
    }

    public override void Reset(params object[] args)
    {
        if (args.Length < 4 || args[0] is not UnitConfig config) return;
        Reset(config, (Vector3)args[1], (Vector3)args[2], (Quaternion)args[3]);
    }

    /// <summary>Pool re-initialisation: takes the configuration and starts the walk from <paramref name="from"/> to <paramref name="target"/>.</summary>
    public void Reset(UnitConfig config, Vector3 from, Vector3 target, Quaternion rotation)
    {
        Construct();
        ClearLife();
        UnitConfig = config;
        _skin = config.Skin;
        OnCollider();
        SetDefaultObstacleRadius();

        if (Params is not null)
        {
            for (var i = 0; i < config.ParamConfigs.Count; i++)
            {
                var p = config.ParamConfigs[i];
                Params.CreateParam(this, p.ParamType, p.BaseValue, false).SetValue(p.BaseValue, false);
            }
        }
        CreateParameters();
        Init();

        switch (_skin)
        {
            case UnitSkinType.Prisoner1 or UnitSkinType.Prisoner2 or UnitSkinType.Prisoner_Bane or UnitSkinType.Prisoner_Joker:
                SetUpPrisoner();
                _softCount = (int)ConfigValue(GameParamType.Soft, 0f);
                ShowBubble(_skin.ToString());
                if (_skin is UnitSkinType.Prisoner_Bane or UnitSkinType.Prisoner_Joker) HideBubble();
                AfterPrisonerSetUp();
                break;
            case UnitSkinType.PrisonerTutorial:
                SetUpPrisoner();
                _softCount = (int)ConfigValue(GameParamType.Soft, 0f);
                ShowBubble(nameof(UnitSkinType.Prisoner2));
                AfterPrisonerSetUp();
                break;
            case UnitSkinType.Convicted:
                SetUpPrisoner();
                _convictedType = ConvictedType.None;
                ShowBubble(nameof(UnitSkinType.Prisoner1));
                _softCount = (int)ConfigValue(GameParamType.Soft, 0f);
                _cashRegister = _points?.GetPointByPlaceId(PointType.CashRegister, 2) as CashRegisterPoint;
                _spawnMoneyPoint = _cashRegister?.Storage?.ItemsMoneyContainer ?? _spawnMoneyPoint;
                AfterPrisonerSetUp();
                break;
            case UnitSkinType.Visitor:
                HideBubble();
                if (_agent is not null && _levels?.CurrentLevel?.LeavePrisonerPoint is { } exit)
                {
                    _agent.Enabled = true;
                    _agent.SetDestination(exit.Position);
                }
                break;
            case UnitSkinType.PoliceMan:
                HideBubble();
                break;
            default:
                Log.Error(UNKNOWN_SKIN);
                break;
        }

        if (_items is not null)
        {
            _items.OnEndTransactionFromTo -= _onTransactionEnd;
            _items.OnEndTransactionFromTo += _onTransactionEnd;
        }
        NormalizeSpeed();
        _selectCycle?.SetActive(false);
        ShowSkinVisual(_skin);
        IsVIP = false;
        _vipPrisonerVisual?.SetActive(false);
        _vipPrisonerVFX?.SetActive(false);
        GoTo(from, target, rotation, _skin is UnitSkinType.Prisoner1 or UnitSkinType.Prisoner2);
    }

    /// <summary>What a unit carries from its previous life is dropped here; the VIP mark too, so a reused unit never arrives as a former VIP.</summary>
    private void ClearLife()
    {
        InvokeSystem.CancelInvoke(this, true);
        _isWasVip = false;
        _isWasAngry = false;
        _isHasPoliceMan = false;
        _convictedType = ConvictedType.None;
        _myOwner = null;
        _saveOwner = null;
        _policemanTarget = null;
        _currentAssistant = null;
        _currentPoint = null;
        _currentPointID = 0;
        _currentCell = null;
        _leftCell = null;
        _currentJudgePoint = null;
        _currentPrisonSeat = null;
        _currentVisitorSeat = null;
        _currentConvictedSeat = null;
        _cashRegister = null;
        _stayRotation = MathUtil.FromEuler(0f, 180f, 0f);
        _waitForRegister = false;
        _judgePaused = false;
        _isResume = false;
        _softCount = 0;
        ProgressBarVisible = false;
        ProgressBarTextVisible = false;
        BodyVisible = true;
        SetEmojiState(EmotionState.None, null);
        State = UnitState.Idle;
        _interactiveView?.GameObject.SetActive(true);
        _interactiveView?.ActivateCollider();
    }

    private float ConfigValue(GameParamType type, float fallback)
    {
        var list = UnitConfig?.ParamConfigs;
        if (list is null) return fallback;
        for (var i = 0; i < list.Count; i++)
            if (list[i].ParamType == type) return list[i].BaseValue;
        return fallback;
    }

    private void SetUpPrisoner()
    {
        if (Progresses is null) return;
        _checkMovement = Progresses.CreateProgress(this, GameParamType.CheckMovement, CHECK_MOVEMENT_TIME, looped: true, updatable: true, saved: false);
        _checkMovement.CompletedEvent -= CheckMovement;
        _checkMovement.CompletedEvent += CheckMovement;
        _checkMovement.Reset();

        _progressIncome = Progresses.CreateProgress(this, GameParamType.Timer, 1f, looped: false, updatable: true, saved: false);
        _progressIncome.CompletedEvent -= OnStayOver;
        _progressIncome.CompletedEvent += OnStayOver;
        _progressIncome.PlayEvent -= OnStayTimerPlay;
        _progressIncome.PlayEvent += OnStayTimerPlay;
        _progressTextBar = Progresses.CreateProgress(this, GameParamType.TextTimer, 1f, looped: true, updatable: true, saved: false);
        _progressTextBar.CompletedEvent -= OnTextTick;
        _progressTextBar.CompletedEvent += OnTextTick;
        _progressTextBar.PlayEvent -= OnTextTimerPlay;
        _progressTextBar.PlayEvent += OnTextTimerPlay;
        PauseTimers(reset: true);
        ProgressBarVisible = false;
        _plate?.SetActive(false);
    }

    private void AfterPrisonerSetUp()
    {
        if (Progresses is not null)
        {
            _sadProgress = Progresses.CreateProgress(this, GameParamType.SadTimer, Random.Range(12, 30), looped: true, updatable: true, saved: false);
            _sadProgress.SetTarget(Random.Range(12, 30));
            _sadProgress.CompletedEvent -= OnSadTimer;
            _sadProgress.CompletedEvent += OnSadTimer;
            _sadProgress.Reset();
            _hideEmojiProgress = Progresses.CreateProgress(this, GameParamType.HideEmojiTimer, Random.Range(3, 10), looped: true, updatable: true, saved: false);
            _hideEmojiProgress.SetTarget(Random.Range(3, 10));
            _hideEmojiProgress.CompletedEvent -= OnHideEmoji;
            _hideEmojiProgress.CompletedEvent += OnHideEmoji;
            _hideEmojiProgress.Reset();
            _hideEmojiProgress.Pause();
        }
        // The bubble stands at the unit's feet with its icon hidden until something is shown.
        if (_bubble is not null)
        {
            var p = Transform.Position;
            _bubble.Transform.Position = new Vector3(p.X, 0.3f, p.Z);
        }
        BubbleIcon = null;
    }

    /// <summary>Returned to the pool: drop every listener, timer and parameter of this life.</summary>
    public void Despawned()
    {
        InvokeSystem.CancelInvoke(this, true);
        if (_items is not null) _items.OnEndTransactionFromTo -= _onTransactionEnd;
        Progresses?.RemoveProgresses(this);
        Params?.RemoveParams(this);
        _progressIncome = _progressTextBar = _checkMovement = _sadProgress = _hideEmojiProgress = null;
        if (_agent is not null) _agent.Enabled = false;
        OnChangeOwner = null;
        OnMoveToCell = null;
        OnLeaving = null;
        OnJudgement = null;
        OnAdjudication = null;
        OnDecreaseCounter = null;
        OnPlayerTakeCriminal = null;
        OnPaid = null;
    }

    // ===================================================================== movement

    public override void SetState(UnitState state, float value)
    {
        base.SetState(state, value);
        if (_agent is not null) _agent.StoppingDistance = state == UnitState.Following ? PLAYER_STOPPING_DISTANCE : AGENT_STOPPING_DISTANCE;
    }

    /// <summary>Warps to <paramref name="position"/> and walks to <paramref name="point"/>.</summary>
    public void GoTo(Vector3 position, Vector3 point, Quaternion rotation, bool isGoToSeat)
    {
        if (_agent is not null)
        {
            _agent.Enabled = true;
            _agent.StoppingDistance = 0f;
            _agent.Warp(position);
            _agent.SetDestination(point);
            _agent.AvoidanceQuality = AvoidanceQuality.High;
        }
        else Transform.Position = position;
        Transform.Rotation = rotation;
        if (_skin is not (UnitSkinType.Visitor or UnitSkinType.PoliceMan)) SetLayerWeight(1, 1f);
        SetState(isGoToSeat && _skin is UnitSkinType.Prisoner1 or UnitSkinType.Prisoner2 ? UnitState.MoveToSeat : UnitState.Moving, 0f);
        if (_agent is not null) _agent.StoppingDistance = 0f;
    }

    /// <summary>Walks to a place (a register's queue place) in state <see cref="UnitState.Register"/>.</summary>
    public override void MoveTo(IAIUnitPoint point)
    {
        if (_agent is not null) _agent.Enabled = true;
        if (_currentPoint is AIUnitStayPoint previous && !ReferenceEquals(previous, point))
        {
            previous.SetCurrentUnit(null);
            previous.SetIsFree(true);
        }
        _currentPoint = point;
        _waitForRegister = false;
        point.OnUnitComing(this);
        SetState(UnitState.Register, 0f);
        if (_agent is not null)
        {
            _agent.StoppingDistance = AGENT_STOPPING_DISTANCE;
            _agent.SetDestination(point.GetPosition());
        }
    }

    public override void Tick(float deltaTime)
    {
        if (_bubble is not null && _skin != UnitSkinType.Visitor) _bubble.Transform.Position = Transform.Position + BubbleOffset;
        if (_waitForRegister) TryGoToRegister();
        var agent = _agent;
        if (agent is null || !agent.Enabled) return;
        CheckArrival();
        if (!agent.Enabled) return;
        if (State == UnitState.Following && _policemanTarget is not null && agent.RemainingDistance < FOLLOW_RETARGET_DISTANCE)
            agent.SetDestination(_policemanTarget.Position);
        var steering = agent.SteeringTarget;
        if ((steering - Transform.Position).LengthSquared() > STOPPING_DISTANCE * STOPPING_DISTANCE)
            ExtraRotationTowards(steering, ROTATION_SPEED, deltaTime);
    }

    private void CheckMovement()
    {
        if (State != UnitState.Following || _agent is null) return;
        SetAnimatorFloat(AnimationFloat.MoveSpeed, _agent.Velocity.Length() <= 0.01f ? 0f : 0.4f);
    }

    private void CheckArrival()
    {
        var state = State;
        if (state is not (UnitState.Moving or UnitState.MovingToCell or UnitState.Leaving or UnitState.VisitorSeat
            or UnitState.Register or UnitState.MovingToAggressive or UnitState.MoveToSeat)) return;
        var agent = _agent!;
        var sqr = Vector3.DistanceSquared(Transform.Position, agent.Destination);
        if (sqr >= (state == UnitState.Moving ? MOVING_ARRIVAL_SQR : EXACT_ARRIVAL_SQR)) return;
        switch (state)
        {
            case UnitState.Moving or UnitState.MoveToSeat:
                ArriveAtSeat();
                break;
            case UnitState.MovingToCell:
                if (_skin == UnitSkinType.Convicted)
                {
                    SetState(UnitState.Idle, 0f);
                    if (_currentConvictedSeat is not null) Transform.LocalRotation = _currentConvictedSeat.Transform.LocalRotation;
                    RaiseTutorial(GameEvents.CameToJudge);
                }
                else
                {
                    SetState(UnitState.Waiting, 0f);
                    if (_currentPrisonSeat is not null) Transform.LocalRotation = _currentPrisonSeat.Transform.LocalRotation;
                }
                StartStayTimer();
                agent.Enabled = false;
                break;
            case UnitState.Leaving:
                ProgressBarVisible = false;
                HideBubble();
                agent.Enabled = false;
                OnLeaving?.Invoke(this);
                break;
            case UnitState.Register:
                if (_currentPoint is not null)
                {
                    _currentPoint.OnUnitCame(this);
                    SetState(UnitState.Idle, 0f);
                    SetLayerWeight(1, 0f);
                    agent.Enabled = false;
                }
                break;
            case UnitState.MovingToAggressive:
                SetState(UnitState.Aggressive, 0f);
                agent.Enabled = false;
                break;
            case UnitState.VisitorSeat:
                agent.Enabled = false;
                break;
        }
    }

    private void ArriveAtSeat()
    {
        switch (_skin)
        {
            case UnitSkinType.Prisoner1 or UnitSkinType.Prisoner2:
                SetState(UnitState.Waiting, 0f);
                if (_currentPrisonSeat is not null) Transform.Position = _currentPrisonSeat.Position;
                OnChangeOwner?.Invoke(this, _myOwner);
                break;
            case UnitSkinType.Convicted:
                SetState(UnitState.Waiting, 0f);
                if (_currentConvictedSeat is not null) Transform.Position = _currentConvictedSeat.Position;
                OnCollider();
                OnChangeOwner?.Invoke(this, _myOwner);
                break;
            case UnitSkinType.Visitor:
                SetState(UnitState.VisitorSeat, 0f);
                if (_currentVisitorSeat is not null) Transform.Position = _currentVisitorSeat.Position;
                break;
            case UnitSkinType.PrisonerTutorial:
                RaiseTutorial(GameEvents.PrisonerArrived);
                SetState(UnitState.Waiting, 0f);
                if (_currentPrisonSeat is not null) Transform.Position = _currentPrisonSeat.Position;
                OnChangeOwner?.Invoke(this, _myOwner);
                break;
            case UnitSkinType.Prisoner_Bane or UnitSkinType.Prisoner_Joker:
                SetState(UnitState.Idle, 0f);
                _stayRotation = MathUtil.FromEuler(0f, 180f, 0f);
                break;
        }
        Transform.Rotation = _stayRotation;
        if (_plate is not null)
        {
            _plate.SetActive(true);
            _plate.Transform.LocalPosition = _platePos;
            _plate.Transform.LocalRotation = _plateRotate;
        }
        if (_agent is not null) _agent.Enabled = false;
    }

    // ===================================================================== seats and owners

    public void SetSeat(PrisonerSeatView seat)
    {
        _currentPrisonSeat = seat;
        _stayRotation = seat.Transform.Rotation;
    }

    public void SetVisitorSeat(Transform seat)
    {
        _currentVisitorSeat = seat;
        _stayRotation = seat.Rotation;
    }

    public void SetConvictedSeat(PrisonerSeatView seat)
    {
        _currentConvictedSeat = seat;
        _stayRotation = seat.Transform.Rotation;
    }

    public void SetOwner(IUnitOwner? owner, bool saveOwner)
    {
        _myOwner = owner;
        if (saveOwner) _saveOwner = owner;
    }

    public bool CanStartTake() =>
        State is UnitState.Waiting or UnitState.WaitingCop or UnitState.MoveToSeat
        && (_progressIncome is null || !_progressIncome.IsActive);

    /// <summary>Starts following <paramref name="policeTarget"/> (the previous target when none is given).</summary>
    public void StartTake(Transform? policeTarget)
    {
        if (policeTarget is not null) _policemanTarget = policeTarget;
        OnTakeUnit();
    }

    private void OnTakeUnit()
    {
        if (_skin == UnitSkinType.Prisoner2) OnDecreaseCounter?.Invoke(this);
        if (_sadProgress is not null)
        {
            _sadProgress.Reset();
            _sadProgress.Pause();
        }
        if (_skin != UnitSkinType.Convicted)
        {
            ShowBubble(_skin.ToString());
            _isHasPoliceMan = false;
        }
        ProgressBarVisible = false;
        SetState(UnitState.Following, 0f);
        SetLayerWeight(1, 1f);
        _selectCycle?.SetActive(true);
        _plate?.SetActive(false);
        if (_agent is not null)
        {
            _agent.Enabled = true;
            _agent.StoppingDistance = PLAYER_STOPPING_DISTANCE;
            if (_policemanTarget is not null) _agent.SetDestination(_policemanTarget.Position);
        }
        RaiseTutorial(GameEvents.TakePrisoner);
        _interactiveView?.DeactivateCollider();
        OnChangeOwner?.Invoke(this, _myOwner);
        if (_skin == UnitSkinType.Convicted) _currentConvictedSeat?.SetFree(true);
        else _currentPrisonSeat?.SetFree(true);
    }

    public void ChangeSpeed(IPrisonerOwner prisonerOwner)
    {
        if (_agent is null) return;
        var k = Balance?.DefaultBalance.PrisonerSpeedK ?? 1f;
        _agent.Speed = (object)prisonerOwner is AIPolicemanAssistant ? JUDGE_ASSISTANT_SPEED : prisonerOwner.MoveSpeed * k;
    }

    public void NormalizeSpeed()
    {
        if (_agent is not null) _agent.Speed = Speed?.Value ?? ConfigValue(GameParamType.Speed, _agent.Speed);
    }

    public void ChangeSpeedForTutorial(float value)
    {
        if (_agent is not null) _agent.Speed = (Speed?.Value ?? 0f) + value;
    }

    private void OnInteractiveEnter(Collider other)
    {
        if (other.Layer != GameLayers.PLAYER || _player is null) return;
        if (_player.CriminalIsFull()) return;
        if (_skin is not (UnitSkinType.Prisoner1 or UnitSkinType.Prisoner2 or UnitSkinType.PrisonerTutorial or UnitSkinType.Convicted)) return;
        if (!CanStartTake()) return;
        _policemanTarget = other.Transform;
        StartTake(null);
        SetOwner(_player, true);
        ChangeSpeed(_player);
        OnPlayerTakeCriminal?.Invoke(_currentAssistant);
        World?.GetService<StationKeeper.Engine.Effects.Haptics>()?.Pulse();
    }

    private void OnInteractiveExit(Collider other)
    {
        if (other.Layer != GameLayers.PLAYER) return;
        if (_skin is UnitSkinType.Visitor or UnitSkinType.PoliceMan) return;
        if (_player is null || !ReferenceEquals(_myOwner, _player)) return;
        ProgressBarVisible = false;
        _myOwner = _saveOwner;
    }

    // ===================================================================== cell

    /// <summary>Hands the unit to a prison cell: it appears on the cell's first free seat in a pose and starts serving.</summary>
    public void MoveToCell(BasePrisonCell cell)
    {
        var seat = cell.GetFreeSeat();
        if (seat is null) return;
        HideBubble();
        seat.SetFree(false);
        _myOwner = cell;
        OnChangeOwner?.Invoke(this, cell);
        _selectCycle?.SetActive(false);
        _currentCell = cell;
        _currentPrisonSeat = seat;
        if (_agent is not null) _agent.Enabled = false;
        PlayTeleport();

        if (_skin == UnitSkinType.Prisoner1)
        {
            switch (Random.Range(10, 13))
            {
                case 10:
                    TeleportTo(seat.Lie, UnitState.Lie);
                    break;
                case 11:
                    TeleportTo(seat.PushUp, UnitState.PushUp);
                    break;
                default:
                    TeleportTo(seat.Cry, UnitState.Cry);
                    break;
            }
        }
        else
        {
            if (Random.Range(0, 2) == 1) TeleportTo(seat.Pos, UnitState.Waiting);
            else TeleportTo(seat.StayPoint, UnitState.Idle);
            if (_flags is not null && _flags.Has(GameFlag.LowPrisonerSpawn) && !_flags.Has(GameFlag.AddSomePrisoners))
                _flags.Set(GameFlag.AddSomePrisoners, true);
        }

        StartStayTimer();
        NormalizeSpeed();
        OnMoveToCell?.Invoke(this);
        _cashRegister = _points?.GetPointByPlaceId(PointType.CashRegister, cell.CashierPointId) as CashRegisterPoint;
        if (_cashRegister?.Storage?.ItemsMoneyContainer is { } money) _spawnMoneyPoint = money;
    }

    private void TeleportTo(Transform? point, UnitState state)
    {
        if (point is not null)
        {
            Transform.Position = point.Position;
            Transform.Rotation = point.Rotation;
        }
        SetState(state, 0f);
        if (!IsTutorialFinished)
        {
            RaiseTutorial(GameEvents.MoveToCell);
            if (_skin == UnitSkinType.Prisoner1 && _isWasVip) RaiseTutorial(GameEvents.VipInCell);
        }
    }

    /// <summary>Hands a convicted unit to the court.</summary>
    public void MoveToJudge(ICourtSeats judgePoint)
    {
        var seat = judgePoint.GetFreeSeat();
        if (seat is null) return;
        HideBubble();
        seat.SetFree(false);
        _myOwner = judgePoint;
        _selectCycle?.SetActive(false);
        _currentJudgePoint = judgePoint;
        _currentConvictedSeat = seat;
        if (_agent is not null)
        {
            _agent.Enabled = true;
            _agent.StoppingDistance = AGENT_STOPPING_DISTANCE;
            _agent.SetDestination(seat.Position);
            _agent.AvoidanceQuality = AvoidanceQuality.None;
        }
        SetState(UnitState.MovingToCell, 0f);
        SetLayerWeight(1, 0f);
        NormalizeSpeed();
        OnChangeOwner?.Invoke(this, judgePoint);
    }

    // ===================================================================== stay timer

    private void UpdateIncomeTimer()
    {
        var roomSpeed = PlayerUpgradeValue(GameParamType.Room1Speed, 0f);
        _income = (1f - roomSpeed / 100f) * ConfigValue(GameParamType.Timer, 1f);
        var target = Room3TutorialRunning ? ROOM3_TUTORIAL_STAY : _income;
        _progressIncome?.SetTarget(target);
        _progressTextBar?.SetTarget(1f);
    }

    private void StartStayTimer()
    {
        UpdateIncomeTimer();
        if (_progressIncome is null) return;
        _progressIncome.Reset();
        _progressIncome.Play();
        _progressTextBar?.Reset();
        _progressTextBar?.Play();
    }

    private void OnStayTimerPlay()
    {
        ProgressBarTextVisible = true;
        ProgressBarVisible = true;
    }

    private void OnTextTimerPlay()
    {
        if (_isResume) return;
        _currentValueTimer = Room3TutorialRunning ? (int)ROOM3_TUTORIAL_STAY : (int)_income;
    }

    private void OnTextTick()
    {
        _currentValueTimer--;
        if (_skin != UnitSkinType.Convicted || _judgePaused) return;
        var pauseAt = Room3TutorialRunning ? JUDGE_RESOURCE_QUERY_TIME_TUTORIAL : JUDGE_RESOURCE_QUERY_TIME;
        if (_currentValueTimer != pauseAt) return;
        _judgePaused = true;
        _currentJudgePoint?.AskResource(this);
        ProgressBarVisible = false;
        _progressIncome?.Pause();
        _progressTextBar?.Pause();
        RaiseTutorial(GameEvents.GotDecision);
    }

    /// <summary>The judge received its resource: the court timer goes on.</summary>
    public void JudgeProgressResume()
    {
        _currentJudgePoint?.ResourceReceived(this);
        ResumeTimers();
    }

    /// <summary>Shows the bar again and lets the stay and label timers run on from where they stood.</summary>
    private void ResumeTimers()
    {
        ProgressBarVisible = true;
        ProgressBarTextVisible = true;
        _isResume = true;
        _progressIncome?.Play();
        _progressTextBar?.Play();
        _isResume = false;
    }

    private void PauseTimers(bool reset)
    {
        if (reset)
        {
            _progressIncome?.Reset();
            _progressTextBar?.Reset();
        }
        _progressIncome?.Pause();
        _progressTextBar?.Pause();
    }

    private void OnStayOver()
    {
        if (_agent is not null) _agent.Enabled = true;
        if (_skin == UnitSkinType.Convicted)
        {
            OnAdjudication?.Invoke(this);
            _currentConvictedSeat?.SetFree(true);
            _convictedType = (ConvictedType)Random.Range(1, 3);
            InvokeSystem.StartInvoke(_judgementCallback!, JUDGEMENT_DELAY, false, this);
        }
        else
        {
            _currentPrisonSeat?.SetFree(true);
            DeactivateVisual();
            _leftCell = _currentCell;
            _currentCell = null;
            InvokeSystem.StartInvoke(_leaveCellCallback!, LEAVE_CELL_DELAY, false, this);
        }
        _interactiveView?.ActivateCollider();
        PauseTimers(reset: true);
        ProgressBarVisible = false;
        if (_agent is not null) _agent.AvoidanceQuality = AvoidanceQuality.None;
    }

    private void LeaveCellDelayed()
    {
        if (_leftCell is not null)
        {
            _isWasAngry = false;
            _leftCell.SetCurrentPrisoner(null);
        }
        ActivateVisual();
        var outPoint = _currentPrisonSeat?.OutCellPos ?? Transform;
        SetPosition(outPoint.Position);
        ConfettiCount++;
        GoToRegister();
        if (_agent is not null) _agent.AvoidanceQuality = AvoidanceQuality.High;
    }

    private void JudgementDelayed()
    {
        OnJudgement?.Invoke(this);
        GoToRegister();
        _currentJudgePoint = null;
        if (_agent is not null) _agent.AvoidanceQuality = AvoidanceQuality.High;
    }

    /// <summary>
    /// Sends the unit to the first free queue place of its register. With no free place it stands where it
    /// is and retries every frame; with no register at all the fault is logged and it leaves by the
    /// nearest exit.
    /// </summary>
    private void GoToRegister()
    {
        if (_cashRegister is null)
        {
            var id = _leftCell?.CashierPointId ?? 2;
            Log.Error(string.Format(NO_CASH_REGISTER, id));
            LeaveWithoutPaying();
            return;
        }
        _waitForRegister = true;
        SetState(UnitState.Idle, 0f);
        TryGoToRegister();
    }

    private void TryGoToRegister()
    {
        var point = _cashRegister?.GetFirstFreePoint();
        if (point is null) return;
        _waitForRegister = false;
        MoveTo(point);
    }

    private void LeaveWithoutPaying()
    {
        _waitForRegister = false;
        WalkToNearestExit();
        SetState(UnitState.Leaving, 0f);
        OnCollider();
    }

    // ===================================================================== paying and leaving

    private void OnEndTransaction(CollectableItem item, IStorage? from, IStorage? to)
    {
        if (_storage is null || !ReferenceEquals(to, _storage)) return;
        if (_items is not null) _items.OnEndTransactionFromTo -= _onTransactionEnd;
        OnPaid?.Invoke(this);
        var balance = Balance?.DefaultBalance;
        if (_skin is UnitSkinType.Prisoner1 or UnitSkinType.Prisoner2)
        {
            PlayTeleport();
            InvokeSystem.StartInvoke(_changeVisualCallback!, balance?.ChangeVisualDelay ?? 0f, false, this);
            InvokeSystem.StartInvoke(_livingCallback!, balance?.LivingDelay ?? 0f, false, this);
            if (!(_flags is not null && _flags.Has(GameFlag.TutorialPaused) && _flags.Has(GameFlag.TutorialFinished)))
                RaiseTutorial(GameEvents.ServeCriminal);
        }
        else if (_skin == UnitSkinType.Convicted)
        {
            var level = _levels?.CurrentLevel;
            var exit = _convictedType == ConvictedType.Justified ? level?.LeaveJustifiedPoint : level?.LeaveConvictedPoint;
            if (_agent is not null && exit is not null)
            {
                _agent.Enabled = true;
                _agent.SetDestination(exit.Position);
            }
            if (_convictedType == ConvictedType.Convicted && _flags is not null && _flags.Has(GameFlag.Room3Tutorial))
                RaiseTutorial(GameEvents.ServedRoom3);
            GoToLivingFromRoom3();
        }
        else
        {
            InvokeSystem.StartInvoke(_livingCallback!, balance?.LivingDelay ?? 0f, false, this);
        }
        if (UnitConfig?.UnitType == UnitType.VIPPrisoner) _vipPrisonerVFX?.SetActive(false);
        _items?.DeleteItemsFromStorage(_storage);
    }

    private void ChangeVisualDelayed()
    {
        _skin = _skin == UnitSkinType.Prisoner1 ? UnitSkinType.Civil : UnitSkinType.Civil2;
        ShowSkinVisual(_skin);
    }

    /// <summary>Leaves after paying: the unit's place pays its money and frees up; the unit walks to the nearest exit.</summary>
    public void GoToLiving()
    {
        WalkToNearestExit();
        LeavePlace();
        OnCollider();
    }

    public void GoToLivingFromRoom3() => LeavePlace();

    /// <summary>Sends the agent to the nearest exit (the level's prisoner exit when no exit station stands).</summary>
    private void WalkToNearestExit()
    {
        if (_agent is null) return;
        _agent.Enabled = true;
        _agent.Radius = 0.01f;
        var exit = _points?.GetNearestExitPoint(Transform.Position);
        var target = exit?.Transform.Position ?? _levels?.CurrentLevel?.LeavePrisonerPoint?.Position ?? Transform.Position;
        _agent.SetDestination(target);
    }

    private void LeavePlace()
    {
        if (_currentPoint is AIUnitStayPoint stayPoint)
        {
            stayPoint.SpawnMoney((_spawnMoneyPoint ?? Transform).Position);
            stayPoint.SetIsFree(true);
            _cashRegister?.RemovePrisoner(this);
        }
        _currentPoint = null;
        SetState(UnitState.Leaving, 0f);
        RaiseReplace();
    }

    /// <summary>Walks to the level's visitor exit.</summary>
    public void GoToLeavePrisonerPoint()
    {
        if (_agent is not null && _levels?.CurrentLevel?.LeaveVisitorPoint is { } exit)
        {
            _agent.Enabled = true;
            _agent.SetDestination(exit.Position);
        }
        SetState(UnitState.Leaving, 0f);
    }

    // ===================================================================== riot and mood

    /// <summary>A prisoner's riot: it stands at its cell's riot spot, angry, its time stopped.</summary>
    public void StartAggressiveBehaviour()
    {
        if (_currentCell is not null)
        {
            PlayTeleport();
            _currentCell.SetCurrentPrisoner(this);
            if (_currentCell.AggressivePoint is { } spot)
            {
                Transform.Position = spot.Position;
                Transform.Rotation = spot.Rotation;
            }
            _currentCell.DisableIcon();
            _currentCell.EnableCircle();
        }
        _isWasAngry = true;
        SetState(UnitState.Aggressive, 0f);
        SetEmojiState(EmotionState.Angry, null);
        ProgressBarTextVisible = false;
        ProgressBarVisible = false;
        _progressIncome?.Pause();
        _progressTextBar?.Pause();
    }

    /// <summary>The player calmed the unit: back to its seat, its time running again.</summary>
    public void BackToCell()
    {
        if (_currentPrisonSeat is not null)
        {
            PlayTeleport();
            InvokeSystem.StartInvoke(_backToSeatCallback!, BACK_TO_SEAT_DELAY, false, this);
        }
        InvokeSystem.StartInvoke(_resumeBarCallback!, LEAVE_CELL_DELAY, false, this);
    }

    private void BackToSeatDelayed()
    {
        if (_currentPrisonSeat is not null)
        {
            Transform.Position = _currentPrisonSeat.Position;
            Transform.Rotation = _currentPrisonSeat.Transform.Rotation;
        }
        SetEmojiState(EmotionState.None, null);
        SetState(UnitState.Waiting, 0f);
        _currentCell?.DisableCircle();
        _currentCell?.EnableIcon();
    }

    private void ResumeBarDelayed()
    {
        SetState(UnitState.Waiting, 0f);
        HideBubble();
        ResumeTimers();
    }

    private void OnSadTimer()
    {
        if (State != UnitState.Waiting || _currentCell is not null) return;
        _hideEmojiProgress?.Play();
        SetEmojiState(EmotionState.SadCry, null);
    }

    private void OnHideEmoji()
    {
        ShowBubble(_skin.ToString());
        SetEmojiState(EmotionState.None, null);
        _hideEmojiProgress?.Reset();
        _hideEmojiProgress?.Pause();
    }

    /// <summary>A VIP boost became active: a unit outside a cell becomes a VIP.</summary>
    public void ApplyVipBoost(bool active)
    {
        if (!active || _skin is UnitSkinType.Prisoner_Bane or UnitSkinType.Prisoner_Joker) return;
        IsVIP = _currentCell is null;
        _vipPrisonerVisual?.SetActive(IsVIP);
    }

    // ===================================================================== queries and setters

    public bool IsHasCurrentCell() => _currentCell is not null;

    public bool IsTimerLowValue() => _progressIncome is not null && _progressIncome.CurrentValue >= (Balance?.DefaultBalance.CanBeAggressiveAfter ?? 0f);

    public bool IsWasAngry() => _isWasAngry;
    public bool IsWasVip() => _isWasVip;
    public bool IsHasPoliceMan() => _isHasPoliceMan;

    /// <summary>(int)(the player's Room1Income upgrade × SoftCount).</summary>
    public int GetIncome() => (int)(PlayerUpgradeValue(GameParamType.Room1Income, 1f) * _softCount);

    public void OnCollider()
    {
        if (_collider is not null) _collider.Enabled = true;
    }

    public void OffCollider()
    {
        if (_collider is not null) _collider.Enabled = false;
    }

    public void SetDefaultObstacleRadius()
    {
        if (_agent is not null) _agent.Radius = _currentObstacleRadius;
    }

    public void SetNewObstacleRadius(float radius)
    {
        if (_agent is not null) _agent.Radius = radius;
    }

    public void OffAvoid()
    {
        if (State == UnitState.Leaving && _agent is not null) _agent.AvoidanceQuality = AvoidanceQuality.None;
    }

    public void ActivateVisual()
    {
        BodyVisible = true;
        ShowSkinVisual(_skin);
    }

    public void DeactivateVisual()
    {
        BodyVisible = false;
        for (var i = 0; i < _skins.Count; i++) _skins[i].GameObject.SetActive(false);
        _view?.Hide();
    }

    private void ShowSkinVisual(UnitSkinType skin)
    {
        _view?.Show(skin);
        if (_skins.Count == 0) return;
        var found = false;
        for (var i = 0; i < _skins.Count; i++)
        {
            var on = BodyVisible && _skins[i].Type == skin && !found;
            if (on) found = true;
            _skins[i].GameObject.SetActive(on);
        }
        if (!found && BodyVisible && _skins.Count > 0) _skins[0].GameObject.SetActive(true);
    }

    public void SetIsWasAngry(bool value) => _isWasAngry = value;
    public void SetIsWasVip(bool value) => _isWasVip = value;
    public void SetIsHasPoliceMan(bool value) => _isHasPoliceMan = value;
    public void SetSoftForTutorial(int value) => _softCount = value;
    public void SetConvictedType(ConvictedType type) => _convictedType = type;
    public void SetCurrentPointID(int id) => _currentPointID = id;
    public void SetCurrentAssistant(object? assistant) => _currentAssistant = assistant;

    public void SetPosition(Vector3 position)
    {
        if (_agent is { Enabled: true }) _agent.Warp(position);
        else Transform.Position = position;
    }

    public void CameraLook() { }

    // ===================================================================== helpers

    private bool IsTutorialFinished => _flags is null || _flags.Has(GameFlag.TutorialFinished);

    private bool Room3TutorialRunning => _flags is not null && _flags.Has(GameFlag.Room3Tutorial) && !_flags.Has(GameFlag.Room3TutorialFinished);

    private void RaiseTutorial(GameEvents gameEvent) => _events?.TriggerEvent(AppEventType.Tutorial, gameEvent);

    private float PlayerUpgradeValue(GameParamType type, float fallback)
    {
        var param = Params?.GetParam<UpgradePlayerSystem>(type) ?? Params?.GetParam<PlayerView>(type);
        return param?.Value ?? fallback;
    }

    private void ShowBubble(string icon)
    {
        BubbleVisible = true;
        BubbleIcon = icon;
        _bubble?.SetActive(true);
    }

    private void HideBubble()
    {
        BubbleVisible = false;
        _bubble?.SetActive(false);
    }
}
