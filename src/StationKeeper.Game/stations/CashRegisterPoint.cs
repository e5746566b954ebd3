using System.Numerics;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Physics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Items;
using StationKeeper.Game.Systems;
using StationKeeper.Game.UI;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Stations;

/// <summary>
/// The cash register: released prisoners queue at its places; whoever serves it (the player standing at
/// it, or a cashier) hands the first customer a receipt; the customer pays bills onto the money tray, and
/// the player collects the pile by standing on the tray.
/// </summary>
public sealed class CashRegisterPoint : BasePointView, IAIUnitPoint, IBuyElement, IGameParam, IGameProgress
{
    public const float CHECK_REWARD_TIME = 0.5f;
    public const float ENTER_TRAY_DELAY = 0.1f;
    public const int MAX_BUBBLE_ICONS = 20;
    public const string MONEY_FORMAT = "0.##";

    [SerializeField] private Transform? _aiPoint = default;
    [SerializeField] private InteractiveView? _interactiveView = default;
    [SerializeField] private InteractiveView? _moneyInteractive = default;
    [SerializeField] private PointStorageView? _storage = default;
    [SerializeField] private PointStorageView? _itemStorage = default;
    [SerializeField] private GameObject? _text = default;
    [SerializeField] private int _maxSoft = 20;
    [SerializeField] private Transform? _rewardCasePoint = default;
    [SerializeField] private Transform? _cameraLook = default;
    [SerializeField] private SoftReceivedPlace _softReceivedPlace = SoftReceivedPlace.cashier_1_room_1;
    [SerializeField] private GameParamType _incomeRelatedParam = GameParamType.Room1Income;
    [SerializeField] private GameObject? _body = default;
    [SerializeField] private Vector3 _moneyTextOffset = new(0f, 0.6f, 0f);

    [Inject] private CollectableItemsFactory _items = null!;
    [Inject] private PlayerView _player = null!;
    [Inject] private GameParamFactory _params = null!;
    [Inject] private UpgradePlayerSystem _upgrades = null!;
    [Inject] private FxFactory _fx = null!;
    [Inject] private UIFactory _uiFactory = null!;
    [Inject] private GameCamera _gameCamera = null!;
    [Inject] private PlayerArrow _playerArrow = null!;
    [Inject] private GameFlags _flags = null!;
    [Inject] private BoostSystem _boosts = null!;

    private readonly List<AIUnitStayPoint> _prisonerStayPoints = new();
    private readonly List<AIUnit> _prisoners = new();
    private readonly List<CollectableItem> _cashList = new();
    private GameProgress? _progressGives;
    private GameProgress? _checkReward;
    private AIUnitStayPoint? _firstPlace;
    private bool _configured;
    private bool _playerEnter;
    private bool _playerCashRegisterEnter;
    private bool _cashierEnter;
    private InvokeCallback? _getRewardCallback;
    private InvokeCallback? _moveBillCallback;
    private Action<BaseUnitView>? _onPrisonerCame;
    private Action? _onLiving;

    /// <summary>A receipt was handed out.</summary>
    public event Action? OnServe;

    /// <summary>A receipt was handed out: the register, and whether a cashier stood at it.</summary>
    public event Action<CashRegisterPoint, bool>? OnServed;

    public readonly Listeners StopCollectMoney = new();

    /// <summary>Money was credited from the tray: the amount.</summary>
    public event Action<CashRegisterPoint, int>? OnMoneyCollected;

    public bool CollectMoney { get; private set; }
    public bool IsFree { get; set; } = true;
    public bool IsConfigured => _configured;
    public IReadOnlyList<AIUnitStayPoint> PrisonerStayPoints => _prisonerStayPoints;
    public IReadOnlyList<AIUnit> Prisoners => _prisoners;
    public List<CollectableItem> CashList => _cashList;
    public PointStorageView? Storage => _storage;
    public PointStorageView? ItemStorage => _itemStorage;
    public Transform? AIPoint => _aiPoint;
    public int MaxSoft => _maxSoft;
    public bool PlayerEnter => _playerEnter;
    public bool PlayerAtService => _playerCashRegisterEnter;
    public bool CashierAtService => _cashierEnter;
    public Transform? RewardCasePoint => _rewardCasePoint;
    public GameObject? Label => _text;
    public Transform? CameraLookPoint => _cameraLook;
    public InteractiveView? ServiceZone => _interactiveView;
    public InteractiveView? MoneyZone => _moneyInteractive;
    public GameProgress? ServiceTimer => _progressGives;
    public GameParamType ReceiptType => _itemStorage?.ParamType ?? GameParamType.Res1;

    public override void SetConfig(BasePointConfig? config)
    {
        var record = (_overrideConfig ? _localConfig : config)?.FindLevel(_game.Level);
        if (record is null) return;

        base.SetConfig(config);
        _params.CreateParams(this, record.Params);
        var timer = record.ValueOf(GameParamType.Timer, 1f);
        _configured = true;
        _isBought = true;
        IsFree = true;
        _storage?.Init();
        _itemStorage?.Init();
        _interactiveView?.Listen(OnServiceEnter, OnServiceExit);
        _moneyInteractive?.Listen(OnTrayEnter, OnTrayExit);

        _prisonerStayPoints.Clear();
        GameObject.GetComponentsInChildren(true, _prisonerStayPoints);

        _getRewardCallback ??= GetReward;
        _moveBillCallback ??= MoveOneBillToPlayer;
        _onPrisonerCame ??= SpawnItem;
        _onLiving ??= Replace;

        _progressGives = Progresses.CreateProgress(this, GameParamType.Timer, timer, looped: true, updatable: true, saved: false);
        _progressGives.SetTarget(timer);
        _progressGives.CompletedEvent -= OnGiveItem;
        _progressGives.CompletedEvent += OnGiveItem;
        _progressGives.Reset();
        _progressGives.Pause();
        if (_checkReward is null)
        {
            _checkReward = Progresses.CreateProgress(this, GameParamType.CheckRewardTimer, CHECK_REWARD_TIME, looped: true, updatable: true, saved: false);
            _checkReward.CompletedEvent += GetReward;
            _checkReward.Reset();
        }

        // Places outside any purchase zone are open from the start; the others wait for their zone.
        var openFromStart = GameObject.GetComponentInParent<BuyPointView>() is null;
        for (var i = 0; i < _prisonerStayPoints.Count; i++)
        {
            var place = _prisonerStayPoints[i];
            place.SetIsFree(true);
            place.SetCashRegister(this);
            if (openFromStart) place.Restore();
        }
        DetachFirstPlace();
        _firstPlace = _prisonerStayPoints.Count > 0 ? _prisonerStayPoints[0] : null;
        if (_firstPlace is not null)
        {
            _firstPlace.OnLiving += _onLiving;
            _firstPlace.OnPrisonerCame += _onPrisonerCame;
            OnServe += _firstPlace.Serve;
        }
    }

    /// <summary>Stops listening to the head of the queue (before it is picked again, and when the register goes).</summary>
    private void DetachFirstPlace()
    {
        if (_firstPlace is null) return;
        _firstPlace.OnLiving -= _onLiving;
        _firstPlace.OnPrisonerCame -= _onPrisonerCame;
        OnServe -= _firstPlace.Serve;
    }

    // ---- IAIUnitPoint ----

    /// <summary>The first queue place that is bought and free, or none.</summary>
    public IAIUnitPoint? GetFirstFreePoint()
    {
        for (var i = 0; i < _prisonerStayPoints.Count; i++)
        {
            var place = _prisonerStayPoints[i];
            if (place.IsBought && place.IsFree) return place;
        }
        return null;
    }

    public AIUnitStayPoint? GetFreeAIUnitStayPoint()
    {
        for (var i = 0; i < _prisonerStayPoints.Count; i++)
            if (_prisonerStayPoints[i].IsFree) return _prisonerStayPoints[i];
        return null;
    }

    public bool CanComeOver() => true;
    public void OnUnitComing(BaseUnitView unit) { }
    public void OnUnitCame(BaseUnitView unit) { }
    public Vector3 GetPosition() => (_aiPoint ?? Transform).Position;

    /// <summary>The room income upgrade this register pays by (×1 when the kind has no upgrade in force).</summary>
    public float GetIncomeMultiplier()
    {
        var value = _upgrades.GetParamValue(_incomeRelatedParam, false);
        return value > 0f ? value : 1f;
    }

    /// <summary>The income boost's factor (1 while no boost runs).</summary>
    public float GetBoostValue() => _boosts.GetBoostValue(_boosts.GetAdBoost(AdPlacement.BoostIncome));

    public List<AIUnit> GetAllWaitingPrisoners() => _prisoners;

    internal void AddPrisoner(AIUnit unit)
    {
        _prisoners.Remove(unit);
        _prisoners.Add(unit);
    }

    public void RemovePrisoner(AIUnit unit) => _prisoners.Remove(unit);

    internal void RaiseStopCollectMoney() => StopCollectMoney.Invoke();

    internal void ClearCollectMoney() => CollectMoney = false;

    // ---- IBuyElement ----

    public void Buy()
    {
        _body?.SetActive(true);
        _isBought = true;
        IsFree = true;
    }

    public void Restore() => Buy();

    public override void Block() => _body?.SetActive(false);

    // ---- queue ----

    /// <summary>The first place was left: everyone behind moves up one place.</summary>
    private void Replace()
    {
        for (var i = 1; i < _prisonerStayPoints.Count; i++)
            _prisonerStayPoints[i].ReplaceUnit(_prisonerStayPoints[i - 1]);
    }

    /// <summary>A customer reached the service place: a receipt is prepared in the receipt storage.</summary>
    private void SpawnItem(BaseUnitView unit)
    {
        if (_itemStorage is null) return;
        var item = _items.SpawnItem(_itemStorage, ReceiptType);
        item.SetLocalPosition(_items.GetPosition(item, _itemStorage, ItemStorageType.None, false));
    }

    // ---- service ----

    private void OnServiceEnter(Collider other)
    {
        if (other.Layer == GameLayers.CASHIER)
        {
            _cashierEnter = true;
            OnGiveItem();
            _progressGives?.Play();
        }
        else if (other.Layer == GameLayers.PLAYER)
        {
            _fx.Vibrate();
            _playerCashRegisterEnter = true;
            // The guidance arrow has brought the player here: it steps aside while the player serves.
            if (!_flags.Has(GameFlag.ContinueGame) && _playerArrow.IsShowing) _playerArrow.Hide();
            if (_cashierEnter) return;
            OnGiveItem();
            _progressGives?.Play();
        }
    }

    private void OnServiceExit(Collider other)
    {
        if (other.Layer == GameLayers.CASHIER) _cashierEnter = false;
        else if (other.Layer == GameLayers.PLAYER)
        {
            _playerCashRegisterEnter = false;
            if (_playerArrow.State == ArrowState.Hide) _playerArrow.ShowLastTarget();
            if (_cashierEnter) return;
            _progressGives?.Reset();
            _progressGives?.Pause();
        }
    }

    /// <summary>One give: the customer at the service place gets its receipt.</summary>
    private void OnGiveItem()
    {
        // Nothing is handed out while the camera shows the player something elsewhere.
        if (_gameCamera.IsMoving) return;
        if (!_playerCashRegisterEnter && !_cashierEnter)
        {
            _progressGives?.Reset();
            _progressGives?.Pause();
            return;
        }
        AIUnitStayPoint? first = null;
        for (var i = 0; i < _prisonerStayPoints.Count; i++)
            if (_prisonerStayPoints[i].PlaceId == 1) { first = _prisonerStayPoints[i]; break; }
        if (first?.CurrentUnit is not { } unit) return;
        if (_itemStorage is null || unit.Storage is null) return;
        if (_items.GetItemCountFromStorage(_itemStorage, ReceiptType) == 0) return;
        _items.MoveItemsFromTo(_itemStorage, unit.Storage, ReceiptType, 1, true);
        OnServe?.Invoke();
        OnServed?.Invoke(this, _cashierEnter);
    }

    // ---- money ----

    /// <summary>Appends one paid bill to the pile; past <see cref="MaxSoft"/> it vanishes on arrival but still counts.</summary>
    internal void AddBill(Vector3 from)
    {
        if (_storage is null) return;
        var item = _items.SpawnItem(_storage, GameParamType.Soft);
        item.SetPosition(from);
        var despawn = _cashList.Count >= _maxSoft;
        _cashList.Add(item);
        _items.MoveItem(ItemBehaviorType.MoveJump, item, _storage, despawn, 0f);
    }

    /// <summary>Stops any pending delayed collection and schedules one after <paramref name="delay"/> seconds.</summary>
    internal void ScheduleCollection(float delay)
    {
        if (_getRewardCallback is null) return;
        InvokeSystem.CancelInvoke(_getRewardCallback, true);
        InvokeSystem.StartInvoke(_getRewardCallback, delay, false, this);
    }

    private void OnTrayEnter(Collider other)
    {
        if (other.Layer != GameLayers.PLAYER) return;
        _playerEnter = true;
        ScheduleCollection(ENTER_TRAY_DELAY);
    }

    private void OnTrayExit(Collider other)
    {
        if (other.Layer != GameLayers.PLAYER) return;
        _playerEnter = false;
    }

    /// <summary>The player on the tray collects the pile: the money is credited at once, the bills fly after.</summary>
    public void GetReward()
    {
        if (!_playerEnter || CollectMoney || _storage is null) return;
        CollectMoney = true;
        _cashList.Reverse();
        var n = _items.GetItemCountFromStorage(_storage, GameParamType.Soft);
        if (n > 0)
        {
            _fx.Vibrate();
            var delay = Balance.CollectMoneyDelay;
            for (var i = 0; i < n; i++) InvokeSystem.StartInvoke(_moveBillCallback!, delay * i, false, this);
        }
        var count = _cashList.Count;
        var amount = (int)(Balance.SoftValue * count * GetBoostValue());
        _cashList.Clear();
        CollectMoney = false;
        if (amount <= 0) return;
        _game.AddCurrency(GameParamType.Soft, amount, _softReceivedPlace);
        LastCollectedIcons = Math.Min(count, MAX_BUBBLE_ICONS);
        ShowCollected(amount);
        OnMoneyCollected?.Invoke(this, amount);
    }

    /// <summary>Money icons rise from the player to the money counter and the amount floats over the player.</summary>
    private void ShowCollected(int amount)
    {
        var at = _player.Transform.Position;
        _uiFactory.SpawnResourceBubble(GameParamType.Soft, LastCollectedIcons, _gameCamera.WorldToScreen(at));
        Span<char> text = stackalloc char[64];
        var n = PrettyPrint.WriteFormatted(amount, MONEY_FORMAT, text);
        if (n >= 0) _uiFactory.ShowMoneyText(text[..n], at + _moneyTextOffset);
        else _uiFactory.ShowMoneyText(PrettyPrint.ToFormattedString(amount, MONEY_FORMAT), at + _moneyTextOffset);
    }

    /// <summary>Money icons in the bubble of the last collection.</summary>
    public int LastCollectedIcons { get; private set; }

    private void MoveOneBillToPlayer()
    {
        if (_storage is null) return;
        var bills = _items.GetItemFromParent(_storage, GameParamType.Soft);
        for (var i = bills.Count - 1; i >= 0; i--)
        {
            if (bills[i].Move) continue;
            _items.MoveItem(ItemBehaviorType.MoveJump, bills[i], _player, true, 0f);
            return;
        }
    }

    /// <summary>Shows the player this register for a moment.</summary>
    public void CameraLook() => _gameCamera.Look(_cameraLook);

    public override void OnDestroy()
    {
        InvokeSystem.CancelInvoke(this, true);
        DetachFirstPlace();
        Progresses.RemoveProgresses(this);
        _params.RemoveParams(this);
        _progressGives = null;
        _checkReward = null;
        base.OnDestroy();
    }
}
