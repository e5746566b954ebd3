using System.Numerics;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Physics;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.Tweens;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Items;
using StationKeeper.Game.Units;
using StationKeeper.Game.UI;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.Stations;

/// <summary>Whether the police car takes an order now.</summary>
public enum PointState
{
    Available = 0,
    NotAvailable = 1,
}

/// <summary>
/// The police car station. Its policeman waits by the car with an order (a few items of one kind); the
/// player standing still in the zone hands them over one by one (or a clerk brings them through
/// <see cref="PlaceItem"/>). When the order is filled the policeman boards, the car drives out on a timed
/// task shown on a countdown bar and back again; the policeman then walks to the visitors' room register,
/// is served and pays, and comes back with a new order.
/// </summary>
public sealed class PoliceCarPoint : StopEventPurchasePoint, IGameProgress
{
    public const float COP_TURN_TIME = 0.5f;
    public const float TELEPORT_SCALE = 1f;
    public const float TELEPORT_TIME = 1.5f;
    public static readonly Vector3 TeleportOffset = new(0f, 0.25f, 0f);

    [SerializeField] private InteractiveView? _interactiveView = default;
    [SerializeField] private PointStorageView? _storageView = default;
    [SerializeField] private GameObject? _assets = default;
    public bool IsEnableOnStart;
    [SerializeField] private PoliceCarView? _car = default;
    [SerializeField] private WaypointPath _carPath = new();
    [SerializeField] private Transform? _carStartPoint = default;
    [SerializeField] private Transform? _carDefaultPoint = default;
    [SerializeField] private Transform? _carTarget = default;
    [SerializeField] private AICarPoliceman? _cop = default;
    [SerializeField] private Transform? _copPosition = default;
    [SerializeField] private Transform? _bubblePosition = default;
    [SerializeField] private Transform? _progressBarPosition = default;
    [SerializeField] private int _minResAmount = 2;
    [SerializeField] private int _maxResAmount = 7;
    [SerializeField] private float _pointTimer = 16f;
    [SerializeField] private float _firstPointTimer = 5f;
    [SerializeField] private float _firstMoveDuration = 2.5f;
    [SerializeField] private GameObject? _serveMark = default;

    [Inject] private PlayerView _player = null!;
    [Inject] private CollectableItemsFactory _items = null!;
    [Inject] private GameFlags _flags = null!;
    [Inject] private UIFactory _ui = null!;
    [Inject] private FxFactory _fx = null!;
    [Inject] private InterRepeatSystem _inter = null!;

    private static readonly GameParamType[] OrderKinds = [GameParamType.Res1, GameParamType.Res2, GameParamType.Res4];

    private readonly List<Requirement> _requiredResources = new();
    private readonly List<GameParamType> _requiredKinds = new();
    private PointState _state = PointState.NotAvailable;
    private GameProgress? _progressIncome;
    private ProgressBarView? _progressBar;
    private BubbleView? _bubble;
    private readonly List<RequireItem> _bubbleList = new();
    private float _levelPointTimer;
    private float _spendLeftTime;
    private bool _hasOrder;
    private bool _awaitClerk;
    private bool _cycleStarted;
    private Action? _onCarAtTarget;
    private Action? _onCarBack;
    private Action? _onCopReturned;
    private Action? _onCountdown;
    private Action? _onCopTurned;
    private InvokeCallback? _returnCar;
    private Tween _copTurn;

    // A listener list, not an event: the clerks bringing items join and leave it at every hand-over, and a multicast
    // delegate would build a new invocation list each time.
    /// <summary>An order was filled and the car sets off.</summary>
    public readonly Listeners<PoliceCarPoint> OrderComplete = new(4);

    /// <summary>A new order is waiting (after the purchase and after every task).</summary>
    public event Action<PoliceCarPoint>? CycleComplete;

    public InteractiveView? InteractiveView => _interactiveView;
    public PointStorageView? StorageView => _storageView;
    public GameObject? Assets => _assets;
    public PoliceCarView? Car => _car;
    public WaypointPath CarPath => _carPath;
    public Transform? CarStartPoint => _carStartPoint;
    public Transform? CarDefaultPoint => _carDefaultPoint;
    public Transform? CarTarget => _carTarget;
    public AICarPoliceman? Cop => _cop;
    public Transform? CopPosition => _copPosition;
    public Transform? BubblePosition => _bubblePosition;
    public Transform? ProgressBarPosition => _progressBarPosition;
    public int MinResAmount => _minResAmount;
    public int MaxResAmount => _maxResAmount;
    public float PointTimer => _pointTimer;

    /// <summary>The ring where the player stands to serve (shown once bought).</summary>
    public GameObject? ServeMark => _serveMark;

    public bool HasOrder => _hasOrder;
    public bool AwaitClerk => _awaitClerk;
    public PointState State => _state;
    public bool PlayerEnter => Purchase?.PlayerEnter ?? false;

    /// <summary>The kinds still needed (one entry per kind).</summary>
    public IReadOnlyList<GameParamType> RequiredResources
    {
        get
        {
            _requiredKinds.Clear();
            for (var i = 0; i < _requiredResources.Count; i++) _requiredKinds.Add(_requiredResources[i].Type);
            return _requiredKinds;
        }
    }

    /// <summary>How many of <paramref name="type"/> the order still needs.</summary>
    public int Needed(GameParamType type)
    {
        for (var i = 0; i < _requiredResources.Count; i++)
            if (_requiredResources[i].Type == type) return _requiredResources[i].Count;
        return 0;
    }

    /// <summary>The task countdown (created when the car first leaves).</summary>
    public GameProgress? TaskCountdown => _progressIncome;

    /// <summary>The request bubble is up.</summary>
    public bool BubbleVisible { get; private set; }

    /// <summary>The countdown bar is up while the car is away, with its whole seconds left as text.</summary>
    public bool ProgressBarVisible { get; private set; }

    public string ProgressBarText { get; private set; } = "";

    public string Text => _interactiveView?.Text ?? "";

    public override PointStorageView? SpendStorage => _storageView;

    public override void SetConfig(BasePointConfig? config)
    {
        CreatePurchase();
        _onCarAtTarget ??= OnCarAtTarget;
        _onCarBack ??= OnCarBack;
        _onCopReturned ??= CompleteCycle;
        _onCountdown ??= UpdateCountdownText;
        _onCopTurned ??= Board;
        _returnCar ??= ReturnCar;
        _levelPointTimer = _pointTimer;
        _storageView?.Init();
        if (_interactiveView is not null)
        {
            _interactiveView.Listen(OnZoneEnter, OnZoneExit);
            _interactiveView.OnInteractiveDisable -= OnZoneDisabled;
            _interactiveView.OnInteractiveDisable += OnZoneDisabled;
        }
        base.SetConfig(config);
        UpdateText();
        // Bought from the start: set up once, one order and one cycle.
        if (IsEnableOnStart) CompleteBuy(false);
    }

    public override void UpdateInfo() => UpdateText();

    public override void UpdateText() => _interactiveView?.SetText(PriceChars(_level));

    // ---- zone ----

    private void OnZoneEnter(Collider other)
    {
        if (other.Layer != GameLayers.PLAYER) return;
        Purchase?.Enter(_player);
    }

    private void OnZoneExit(Collider other)
    {
        if (other.Layer != GameLayers.PLAYER) return;
        Purchase?.Exit(_player);
    }

    private void OnZoneDisabled()
    {
        Purchase?.Reset();
        _player.SetIsPlayerEnterFlag(false);
    }

    // ---- purchase ----

    public override void CompleteBuy(bool byPlayer)
    {
        _interactiveView?.HidePointImage();
        _interactiveView?.Hide();
        _interactiveView?.ActivateCollider();
        _interactiveView?.DeactivateOutlineBody();
        // A ring shows the player where to stand to hand the order over.
        _serveMark?.SetActive(true);
        _player.SetIsPlayerEnterFlag(false);
        if (byPlayer) _interactiveView?.PlayVfx();
        _assets?.SetActive(true);
        Animation?.SetActive(true);
        _isBought = true;
        // Restored again (or bought at start and then restored): the car and its policeman are set up once.
        if (!_cycleStarted)
        {
            _cycleStarted = true;
            _cop?.Init();
            _car?.Init();
            _car?.SetPath(_carPath.GetPath);
            GetResources();
            ShowBubble();
            if (_cop is not null)
            {
                _cop.OnReturned -= _onCopReturned;
                _cop.OnReturned += _onCopReturned;
            }
            _state = PointState.Available;
            _hasOrder = true;
            base.CompleteBuy(byPlayer);
            RaiseCycleComplete();
            return;
        }
        base.CompleteBuy(byPlayer);
    }

    // ---- order ----

    /// <summary>A new order: one of the three kinds, a count between the level's minimum and maximum.</summary>
    private void GetResources()
    {
        var kind = OrderKinds[Core.Random.Range(0, OrderKinds.Length)];
        var count = Core.Random.Range(_minResAmount, _maxResAmount + 1);
        GetNeedResources(kind, count);
    }

    /// <summary>A fixed order (the tutorial's first one).</summary>
    public void GetNeedResources(GameParamType type, int count)
    {
        _requiredResources.Clear();
        _requiredResources.Add(new Requirement(type, count));
        if (BubbleVisible) ShowBubble();
    }

    /// <summary>The request bubble over the car shows what is still needed.</summary>
    private void ShowBubble()
    {
        BubbleVisible = true;
        _bubble ??= _ui.SpawnBubbleView((_bubblePosition ?? Transform).Position);
        _bubbleList.Clear();
        for (var i = 0; i < _requiredResources.Count; i++) _bubbleList.Add(new RequireItem(_requiredResources[i].Type, _requiredResources[i].Count));
        _bubble.SetRequireList(_bubbleList);
        _bubble.GameObject.SetActive(true);
    }

    private void HideBubble()
    {
        BubbleVisible = false;
        _bubble?.GameObject.SetActive(false);
    }

    /// <summary>The request bubble (hidden while the car is away).</summary>
    public BubbleView? RequestBubble => _bubble;

    /// <summary>The countdown bar over the garage (made when the car first leaves).</summary>
    public ProgressBarView? CountdownBar => _progressBar;

    private void PlayTeleport(Vector3 at)
    {
        TeleportCount++;
        _fx.PlayFx(FXType.Teleport, TELEPORT_TIME, at + TeleportOffset, TELEPORT_SCALE);
    }

    public void SetAwaitClerk(bool value) => _awaitClerk = value;

    public override void Tick(float deltaTime)
    {
        if (_cop is { GameObject.ActiveSelf: true }) _cop.Tick(deltaTime);
        _spendLeftTime -= deltaTime;
        if (_spendLeftTime <= 0f && Purchase is { PlayerEnter: true }) SpendResources();
    }

    /// <summary>The player standing still in the zone hands over one item of a needed kind, one every collect delay.</summary>
    private void SpendResources()
    {
        if (!IsBought || _state != PointState.Available || _player.State != UnitState.Idle) return;
        if (_requiredResources.Count == 0 || _cop?.Storage is not { } storage) return;
        var index = Core.Random.Range(0, _requiredResources.Count);
        var kind = _requiredResources[index].Type;
        if (_items.GetItemCountFromPlayer(kind) == 0) return;
        _items.LateMoveItemsFromPlayer(storage, kind, 1f, true);
        TakeOne(index);
        _bubble?.RemoveItem(kind);
        _spendLeftTime = Balance.CollectDelay;
        if (_requiredResources.Count == 0) CompleteOrder();
    }

    /// <summary>A clerk hands one item of <paramref name="itemType"/> over from <paramref name="storage"/>; true when it was needed and taken.</summary>
    public bool PlaceItem(IStorage storage, GameParamType itemType)
    {
        if (!IsBought || _state != PointState.Available || _cop?.Storage is not { } cop) return false;
        var index = -1;
        for (var i = 0; i < _requiredResources.Count; i++)
            if (_requiredResources[i].Type == itemType) { index = i; break; }
        if (index < 0 || _items.GetItemCountFromStorage(storage, itemType) == 0) return false;
        _items.MoveItemsFromTo(storage, cop, itemType, 1, true);
        TakeOne(index);
        _bubble?.RemoveItem(itemType);
        if (_requiredResources.Count == 0) CompleteOrder();
        else _awaitClerk = false;
        return true;
    }

    private void TakeOne(int index)
    {
        var r = _requiredResources[index];
        if (r.Count <= 1) _requiredResources.RemoveAt(index);
        else _requiredResources[index] = new Requirement(r.Type, r.Count - 1);
    }

    private void CompleteOrder()
    {
        _events.TriggerEvent(AppEventType.Tutorial, GameEvents.GiveResources);
        _state = PointState.NotAvailable;
        _hasOrder = false;
        // Whoever was on the way is released: the next order must be offered to a clerk again.
        _awaitClerk = false;
        OrderComplete.Invoke(this);
        HideBubble();
        if (!_flags.Has(GameFlag.FirstPoliceCarEvent))
        {
            _pointTimer = _firstPointTimer;
            _car?.SetMoveDuration(_firstMoveDuration);
            _flags.Set(GameFlag.FirstPoliceCarEvent, true);
        }
        var tweens = World?.GetService<TweenManager>();
        if (_cop is not null && tweens is not null)
        {
            _copTurn.Kill();
            var turned = _cop.Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            _copTurn = tweens.Rotate(_cop.Transform, turned, COP_TURN_TIME).OnComplete(_onCopTurned);
        }
        else Board();
    }

    /// <summary>The policeman boards and the car drives out; the countdown runs.</summary>
    private void Board()
    {
        _copTurn = default;
        if (_cop is not null)
        {
            PlayTeleport(_cop.Transform.Position);
            _cop.GameObject.SetActive(false);
        }
        if (_car is not null)
        {
            if (_carTarget is not null) _car.SetTarget(_carTarget.Position);
            _car.OnDestinationReached -= _onCarAtTarget;
            _car.OnDestinationReached += _onCarAtTarget;
            _car.Run();
        }
        _interactiveView?.GameObject.SetActive(false);
        ShowCountdown();
        _inter.ShowInter(AdPlacement.Room2PointCopComplete);
    }

    private void ShowCountdown()
    {
        if (_progressIncome is null)
        {
            _progressIncome = Progresses.CreateProgress(this, GameParamType.Speed, _pointTimer, looped: false, updatable: true, saved: false);
            _progressIncome.UpdatedEvent += _onCountdown;
        }
        if (_progressIncome is null) return;
        _progressIncome.SetTarget(_pointTimer);
        _progressIncome.Reset();
        _progressIncome.Play();
        if (_progressBar is null)
        {
            _progressBar = _ui.SpawnProgressBar((_progressBarPosition ?? Transform).Position, _progressIncome, true);
            _progressBar.EnableText(true);
        }
        _progressBar.Show();
        ProgressBarVisible = true;
        UpdateCountdownText();
    }

    private void UpdateCountdownText()
    {
        if (_progressIncome is null) return;
        var left = (int)(MathF.Max(0f, _progressIncome.LeftValue) % 60f);
        ProgressBarText = SecondsText(left);
        _progressBar?.UpdateText(left);
    }

    private void OnCarAtTarget()
    {
        if (_car is null) return;
        _car.OnDestinationReached -= _onCarAtTarget;
        _car.OnDestinationReached -= _onCarBack;
        _car.OnDestinationReached += _onCarBack;
        var left = (_progressIncome?.LeftValue ?? 0f) - _car.MoveDuration;
        InvokeSystem.StartInvoke(_returnCar!, MathF.Max(0f, left), false, this);
    }

    private void ReturnCar() => _car?.Return();

    private void OnCarBack()
    {
        if (_car is not null)
        {
            _car.OnDestinationReached -= _onCarBack;
            _car.Reset();
            _car.SetMoveDuration(_car.DefaultDuration);
        }
        _pointTimer = _levelPointTimer;
        if (_progressIncome is not null)
        {
            _progressIncome.SetTarget(_pointTimer);
            _progressIncome.Reset();
            _progressIncome.Pause();
        }
        ProgressBarVisible = false;
        _progressBar?.Hide();
        if (_cop is null) return;
        _cop.GameObject.SetActive(true);
        if (_copPosition is not null)
        {
            _cop.SetPosition(_copPosition.Position);
            _cop.Transform.Rotation = _copPosition.Rotation;
        }
        PlayTeleport(_cop.Transform.Position);
        _cop.GoToCashRegister();
    }

    /// <summary>The policeman is back from the register: a new order.</summary>
    private void CompleteCycle()
    {
        if (_cop is not null) _cop.Transform.Rotation = MathUtil.FromEuler(0f, 180f, 0f);
        GetResources();
        _state = PointState.Available;
        ShowBubble();
        if (_interactiveView is not null)
        {
            _interactiveView.ResetOutlineBodyScale();
            _interactiveView.GameObject.SetActive(true);
        }
        _hasOrder = true;
        RaiseCycleComplete();
    }

    private void RaiseCycleComplete()
    {
        CycleCount++;
        CycleComplete?.Invoke(this);
    }

    /// <summary>How often a new order was put up since the level loaded (the purchase or restore, then every return).</summary>
    public int CycleCount { get; private set; }

    /// <summary>Teleport effects played (boarding and reappearing).</summary>
    public int TeleportCount { get; private set; }

    private static readonly string[] _secondTexts = new string[60];

    private static string SecondsText(int value) =>
        _secondTexts[value] ??= value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public override void OnDestroy()
    {
        _copTurn.Kill();
        Purchase?.Detach();
        if (_cop is not null && _onCopReturned is not null) _cop.OnReturned -= _onCopReturned;
        if (_car is not null)
        {
            _car.OnDestinationReached -= _onCarAtTarget;
            _car.OnDestinationReached -= _onCarBack;
        }
        if (_interactiveView is not null)
        {
            _interactiveView.StopListening(OnZoneEnter, OnZoneExit);
            _interactiveView.OnInteractiveDisable -= OnZoneDisabled;
        }
        _ui.RemoveProgressBar(_progressBar);
        _progressBar = null;
        _ui.RemoveOrderUI(_bubble);
        _bubble = null;
        Progresses.RemoveProgresses(this);
        _progressIncome = null;
        base.OnDestroy();
    }

    /// <summary>One open line of the order.</summary>
    private readonly record struct Requirement(GameParamType Type, int Count);
}
