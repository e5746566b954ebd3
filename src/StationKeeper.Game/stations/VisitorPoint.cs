using StationKeeper.Engine.Animation;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Physics;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Items;
using StationKeeper.Game.Systems;
using StationKeeper.Game.UI;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Stations;

/// <summary>
/// A visitor desk. Its visitor, walking in through the desk's zone, orders one item of the two kinds the
/// desk's storages hold (the order bubble); once seated it is served when the player walks into the zone
/// carrying that kind: the item goes onto the desk, the visitor leaves and a pile of bills is left for the
/// player. Bought bill by bill after the player has stood in its zone for a moment.
/// </summary>
public sealed class VisitorPoint : BasePointView, IVisitorDesk, IGameProgress
{
    public static readonly int Sitting2 = Animator.StringToHash("Sitting_2");
    public const float DEFAULT_INCOME = 1f;


    [SerializeField] private InteractiveView? _interactiveView = default;
    [SerializeField] private PointStorageView? _storageView = default;
    [SerializeField] private PointStorageView? _storageView2 = default;
    [SerializeField] private VisitorSeatView[] _seats = [];
    [SerializeField] private Animator? _policeAnimator = default;
    [SerializeField] private List<InteractiveView> _nextinteractiveView = new();
    public bool IsEnableOnStart;
    [SerializeField] private bool _isCanBuy = true;
    [SerializeField] private float _bubbleHeight = 0.4f;
    [SerializeField] private GameObject? _serveMark = default;

    [Inject] private PlayerView _player = null!;
    [Inject] private CollectableItemsFactory _items = null!;
    [Inject] private GameParamFactory _params = null!;
    [Inject] private UIFactory _ui = null!;

    private readonly List<VisitorSeatView> _seatViews = new();
    private readonly List<GameParamType> _currentNeedResList = new();
    private readonly List<CollectableItem> _moneyItems = new();
    private Action<CollectableItem>? _onBillCollected;
    private GameProgress? _spendMoneyProgress;
    private AIUnit? _currentUnit;
    private Bubble? _bubble;
    private GameParamType _currentNeedRes = GameParamType.None;
    private bool _hasOrder;
    private bool _awaitClerk;
    private float _income = DEFAULT_INCOME;

    /// <summary>A visitor came to the desk with an order.</summary>
    public event Action<VisitorPoint>? OnCustomerCame;

    /// <summary>An order was served (by the player or by staff).</summary>
    public event Action<VisitorPoint>? OrderComplete;

    public InteractiveView? InteractiveView => _interactiveView;
    public PointStorageView? StorageView => _storageView;
    public PointStorageView? StorageView2 => _storageView2;
    public VisitorSeatView[] Seats => _seats;
    public IReadOnlyList<VisitorSeatView> SeatViews => _seatViews;
    public Animator? PoliceAnimator => _policeAnimator;
    public List<InteractiveView> NextInteractiveViews => _nextinteractiveView;
    public bool IsCanBuy => _isCanBuy;

    /// <summary>The ring where the player stands to serve (shown once bought).</summary>
    public GameObject? ServeMark => _serveMark;

    public bool HasOrder => _hasOrder;
    public bool AwaitClerk => _awaitClerk;
    public AIUnit? CurrentUnit => _currentUnit;
    public GameParamType CurrentNeedRes => _currentNeedRes;
    public IReadOnlyList<GameParamType> OrderKinds => _currentNeedResList;
    public IReadOnlyList<CollectableItem> MoneyItems => _moneyItems;
    public float Income => _income;
    public GameProgress? SpendTimer => _spendMoneyProgress;

    /// <summary>The order bubble is up, showing <see cref="BubbleIcon"/> (the ordered kind's name).</summary>
    public bool BubbleVisible { get; private set; }

    public string? BubbleIcon { get; private set; }

    /// <summary>The label: what is left to pay.</summary>
    public string Text => _interactiveView?.Text ?? "";

    public override SpendAmountRule SpendRule => SpendAmountRule.Chunk;
    public override SpendFallback SpendFallback => SpendFallback.End;
    public override PointStorageView? SpendStorage => _storageView;
    public override bool IsSpendPresent() => _player.IsPlayerEnter;
    public override void OnSpendPlayerGone() => StopSpendMoneyProgress();
    public override void OnSpendPaid() => UpdateText();

    public override void SetConfig(BasePointConfig? config)
    {
        _onBillCollected ??= OnBillCollected;
        _storageView?.Init();
        _currentNeedResList.Clear();
        if (_storageView2 is not null)
        {
            _storageView2.Init();
            if (_storageView is not null) _currentNeedResList.Add(_storageView.ParamType);
            _currentNeedResList.Add(_storageView2.ParamType);
        }
        _interactiveView?.Listen(OnZoneEnter, OnZoneExit);
        _policeAnimator?.SetTrigger(Sitting2);

        _seatViews.Clear();
        GameObject.GetComponentsInChildren(false, _seatViews);
        for (var i = 0; i < _seatViews.Count; i++) _seatViews[i].Init();

        _spendMoneyProgress = Progresses.CreateProgress(this, GameParamType.TakePrisonerTimer, Balance.TimeBeforeSpend, looped: false, updatable: true, saved: false);
        _spendMoneyProgress.SetTarget(Balance.TimeBeforeSpend);
        _spendMoneyProgress.CompletedEvent -= OnSpendTimer;
        _spendMoneyProgress.CompletedEvent += OnSpendTimer;
        _spendMoneyProgress.Reset();
        _spendMoneyProgress.Pause();

        var source = _overrideConfig ? _localConfig : config;
        _income = source?.FirstLevelParam(GameParamType.Soft, DEFAULT_INCOME) ?? DEFAULT_INCOME;

        if (!_isCanBuy)
        {
            _interactiveView?.GameObject.SetActive(false);
            _player.SetIsPlayerEnterFlag(false);
            _isBought = false;
        }
        if (IsEnableOnStart)
        {
            _player.SetIsPlayerEnterFlag(false);
            ShowSeats();
            _isBought = true;
            ShowServiceZone();
        }
        base.SetConfig(config);
        UpdateText();
    }

    public override void UpdateInfo() => UpdateText();

    public override void UpdateText() => _interactiveView?.SetText(PriceChars(_level));

    // ---- the unit factory's side ----

    /// <summary>
    /// The first free chair, or none: none while the desk is not bought (its chairs are taken), and none
    /// while its visitor is still there, since a desk serves one visitor at a time.
    /// </summary>
    public VisitorSeatView? GetFreePoint()
    {
        if (_currentUnit is not null) return null;
        for (var i = 0; i < _seatViews.Count; i++)
            if (_seatViews[i].IsFree) return _seatViews[i];
        return null;
    }

    public Transform? GetFreeVisitorSeat() => GetFreePoint()?.Pos;

    public void SetVisitorSeatFree(Transform seat, bool free)
    {
        for (var i = 0; i < _seatViews.Count; i++)
            if (ReferenceEquals(_seatViews[i].Pos, seat)) _seatViews[i].SetFree(free);
    }

    public void SetCurrentUnit(AIUnit? unit) => _currentUnit = unit;

    public void SetAwaitClerk(bool value) => _awaitClerk = value;

    // ---- zone ----

    private void OnZoneEnter(Collider other)
    {
        if (other.Layer == GameLayers.CIVILIAN)
        {
            TryTakeOrder(other);
            return;
        }
        if (other.Layer == GameLayers.PLAYER) SpendResources();
    }

    private void OnZoneExit(Collider other)
    {
        if (other.Layer != GameLayers.PLAYER) return;
        _player.SetIsPlayerEnterFlag(false);
        // A player who walks off before the purchase starts does not pay later from afar.
        if (!IsBought) StopSpendMoneyProgress();
    }

    /// <summary>The desk's own visitor walking in, not yet seated, orders one of the desk's kinds.</summary>
    private void TryTakeOrder(Collider other)
    {
        if (_currentUnit is null || _currentNeedResList.Count == 0) return;
        var unit = other.GameObject.GetComponentInParent<AIUnit>();
        if (!ReferenceEquals(unit, _currentUnit) || unit.State == UnitState.VisitorSeat) return;
        _currentNeedRes = _currentNeedResList[StationKeeper.Game.Core.Random.Range(0, _currentNeedResList.Count)];
        if (!BubbleVisible) ShowBubble(CachedTexts.Name(_currentNeedRes));
        _hasOrder = true;
        OnCustomerCame?.Invoke(this);
    }

    /// <summary>The player walked in: a desk for sale starts its purchase timer; a bought one serves its seated visitor.</summary>
    private void SpendResources()
    {
        if (!IsBought)
        {
            _spendMoneyProgress?.Reset();
            _spendMoneyProgress?.Play();
            return;
        }
        if (_currentUnit is null || !AnySeatTaken() || _currentUnit.State != UnitState.VisitorSeat) return;
        if (_currentNeedRes == GameParamType.None || _storageView is null) return;
        if (_items.GetItemCountFromPlayer(_currentNeedRes) == 0) return;
        _items.LateMoveItemsFromPlayer(_storageView, _currentNeedRes, 1f, true);
        CompleteOrder();
    }

    /// <summary>A delivering staff member puts one item of the ordered kind on the desk; the order completes.</summary>
    public bool PlaceItem(IStorage storage)
    {
        if (!IsBought || !_hasOrder || _currentNeedRes == GameParamType.None || _storageView is null) return false;
        if (_items.GetItemCountFromStorage(storage, _currentNeedRes) == 0) return false;
        _items.MoveItemsFromTo(storage, _storageView, _currentNeedRes, 1, false);
        CompleteOrder();
        return true;
    }

    private bool AnySeatTaken()
    {
        for (var i = 0; i < _seatViews.Count; i++)
            if (!_seatViews[i].IsFree) return true;
        return false;
    }

    private void CompleteOrder()
    {
        var unit = _currentUnit;
        _currentUnit = null;
        unit?.GoToLeavePrisonerPoint();
        HideBubble();
        _currentNeedRes = GameParamType.None;
        SpawnPile();
        for (var i = 0; i < _seatViews.Count; i++) _seatViews[i].SetFree(true);
        _hasOrder = false;
        _awaitClerk = false;
        OrderComplete?.Invoke(this);
    }

    /// <summary>
    /// ⌈income × the room's income upgrade⌉ loose bills of 1 at the desk. Bills of the last pile still lying
    /// there fade out and their per-bill value is carried into every new bill.
    /// </summary>
    private void SpawnPile()
    {
        if (_storageView is null) return;
        var count = _income * RoomIncomeMultiplier();
        var pile = _items.SpawnItems(_storageView, GameParamType.Soft, count, ItemBehaviorType.Jump);
        var carried = 0;
        if (_moneyItems.Count > 0)
        {
            carried = _moneyItems[0].Reward;
            for (var i = 0; i < _moneyItems.Count; i++)
            {
                var old = _moneyItems[i];
                old.ClearReward();
                old.OnCollected.Remove(_onBillCollected);
                _items.AutoDestroy(old);
            }
            _moneyItems.Clear();
        }
        for (var i = 0; i < pile.Count; i++)
        {
            var bill = pile[i];
            if (carried > 0) bill.IncreaseReward(carried);
            bill.OnCollected.Remove(_onBillCollected);
            bill.OnCollected.Add(_onBillCollected);
            _moneyItems.Add(bill);
        }
    }

    private float RoomIncomeMultiplier() =>
        _params.GetParam<UpgradePlayerSystem>(GameParamType.Room2Income)?.Value
        ?? _params.GetParam<PlayerView>(GameParamType.Room2Income)?.Value
        ?? 1f;

    /// <summary>One bill of the pile was picked up: the pile is the player's now and no later order merges with it.</summary>
    private void OnBillCollected(CollectableItem bill)
    {
        for (var i = 0; i < _moneyItems.Count; i++) _moneyItems[i].OnCollected.Remove(_onBillCollected);
        _moneyItems.Clear();
    }

    // ---- purchase ----

    private void OnSpendTimer()
    {
        _spendMoneyProgress?.Reset();
        _spendMoneyProgress?.Pause();
        if (IsBought) return;
        _player.SetIsPlayerEnterFlag(true);
        SpendRoutine.Start();
    }

    public void StopSpendMoneyProgress()
    {
        _spendMoneyProgress?.Reset();
        _spendMoneyProgress?.Pause();
    }

    public override void CompleteBuy(bool byPlayer)
    {
        _player.SetIsPlayerEnterFlag(false);
        ShowSeats();
        if (byPlayer) _interactiveView?.PlayVfx();
        ShowServiceZone();
        for (var i = 0; i < _nextinteractiveView.Count; i++) _registry.ShowNextPoint(_nextinteractiveView[i]);
        base.CompleteBuy(byPlayer);
    }

    private void ShowSeats()
    {
        for (var i = 0; i < _seatViews.Count; i++) _seatViews[i].Show();
    }

    /// <summary>The zone stays as the serving spot: its label and outline go, its trigger stays on, the serving ring shows.</summary>
    private void ShowServiceZone()
    {
        if (_interactiveView is null) return;
        _interactiveView.GameObject.SetActive(true);
        _interactiveView.Hide();
        _interactiveView.HidePointImage();
        _interactiveView.ActivateCollider();
        _interactiveView.DeactivateOutlineBody();
        // A ring shows the player where to stand to serve.
        _serveMark?.SetActive(true);
    }

    private void ShowBubble(string icon)
    {
        BubbleVisible = true;
        BubbleIcon = icon;
        _bubble ??= _ui.SpawnBubble();
        _bubble.Show(icon, false);
        var desk = Transform.Position;
        _bubble.UpdatePosition(new System.Numerics.Vector3(desk.X, _bubbleHeight, desk.Z));
    }

    private void HideBubble()
    {
        BubbleVisible = false;
        BubbleIcon = null;
        _ui.RemoveBubble(_bubble);
        _bubble = null;
    }

    /// <summary>The order bubble on show, or none.</summary>
    public Bubble? OrderBubble => _bubble;

    public override void OnDestroy()
    {
        _interactiveView?.StopListening(OnZoneEnter, OnZoneExit);
        if (_onBillCollected is not null)
            for (var i = 0; i < _moneyItems.Count; i++) _moneyItems[i].OnCollected.Remove(_onBillCollected);
        _moneyItems.Clear();
        HideBubble();
        Progresses.RemoveProgresses(this);
        _spendMoneyProgress = null;
        base.OnDestroy();
    }
}
