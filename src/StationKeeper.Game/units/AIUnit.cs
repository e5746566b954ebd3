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
using StationKeeper.Game.UI;

namespace StationKeeper.Game.Units;

/// <summary>
/// Every civilian: a prisoner that arrives, waits on a seat, follows whoever escorts it into a cell,
/// serves its time, pays at the cash register and leaves as a free civilian; a visitor of the visitors'
/// room; a convicted unit that waits at the court and leaves justified or convicted. The skin selects
/// the behaviour. Pooled by the <see cref="UnitFactory"/>, which ticks it every frame.
/// Its behaviour is split by topic: AIUnit.Life (pool reset), .Seating (arrival and seats), .Following,
/// .Cells (cell and court), .Paying (the register), .Leaving, .Emotions (riots and mood), .Timers, .Visual
/// and .Queries; which skins behave alike is <see cref="UnitSkinRules"/>.
/// </summary>
public partial class AIUnit : BaseUnitView, IInvoke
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
    [SerializeField] protected float _fxTime = 1.5f;

    // ---- services ----
    [Inject] protected PointsFactory _points = null!;
    [Inject] protected CollectableItemsFactory _items = null!;
    [Inject] protected GameFlags _flags = null!;
    [Inject] protected AppEventProvider _events = null!;
    [Inject] protected LevelSystem _levels = null!;
    [Inject] protected PlayerView _player = null!;
    [Inject] protected UpgradePlayerSystem _upgrades = null!;
    [Inject] protected Systems.InterRepeatSystem _interRepeat = null!;
    [Inject] protected FxFactory _fx = null!;
    [Inject] protected SceneData _sceneData = null!;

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
    private IUnitSeat? _currentConvictedSeat;
    private CashRegisterPoint? _cashRegister;
    private Quaternion _stayRotation = MathUtil.FromEuler(0f, 180f, 0f);
    private bool _waitForRegister;

    // timers
    private readonly AIUnitTimers _timers;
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

    // Made with room for their usual listeners: a pooled unit's lists are made at load, not at its first spawn.
    public readonly Listeners<AIUnit, IUnitOwner?> OnChangeOwner = new(4);
    public readonly Listeners<AIUnit> OnMoveToCell = new(4);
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
    public IUnitSeat? CurrentConvictedSeat => _currentConvictedSeat;
    public CashRegisterPoint? CashRegister => _cashRegister;
    public Transform? FollowTarget => _policemanTarget;
    public NavAgent? Agent => _agent;
    public Quaternion StayRotation => _stayRotation;

    /// <summary>The stay timer (time to serve in a cell or at the court).</summary>
    public GameProgress? StayTimer => _timers.Stay;

    /// <summary>The countdown shown on the unit's bar.</summary>
    public int CountdownValue => _currentValueTimer;

    /// <summary>The stay time in seconds of the current stay.</summary>
    public float StayTime => _income;

    public bool BubbleVisible { get; private set; }

    /// <summary>The icon the bubble shows (the enumerator name of a skin), or null.</summary>
    public string? BubbleIcon { get; private set; }

    public bool SelectionVisible => _selectCycle is { ActiveSelf: true };
    public bool PlateVisible => _plate is { ActiveSelf: true };
    public bool BodyVisible { get; private set; } = true;

    /// <summary>The unit's time is served but its register has no free queue place: it waits in place and retries.</summary>
    public bool WaitingForRegister => _waitForRegister;

    public bool ColliderEnabled => _collider is { Enabled: true };


    // ===================================================================== construction

    public AIUnit()
    {
        _timers = new AIUnitTimers(CheckMovement, OnStayOver, OnStayTimerPlay, OnTextTick, OnTextTimerPlay, OnSadTimer, OnHideEmoji);
        _onBoostChanged = OnBoostChanged;
    }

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
}
