/*
 * Runs one judge's dock from purchase to verdict, mostly in answer to callbacks. SetConfig has to
 * come first, since it creates the cached delegates and listens to the zones, the seats and the
 * item transfers. A hand-over ends in Accept, which remembers the unit and listens for its knock
 * and its verdict. AskResource opens a request; an item from the player or from PlaceItem ends in
 * OnTransferEnd, which resumes that unit's trial. The prisoner count decides when the dock is
 * full, and two flags together let one item through per request.
 */
using StationKeeper.Engine.Animation;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Physics;
using StationKeeper.Engine.Rendering;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Items;
using StationKeeper.Game.Units;
using StationKeeper.Game.UI;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.Stations;

/// <summary>
/// A judge. The player (or a judge's assistant) hands a convicted unit over in the judge's hand-over zone;
/// the unit takes the dock and its trial runs. Part-way the judge asks for one item (<c>Res3</c> or
/// <c>Res5</c>, its bubble); the first item of that kind delivered resumes the trial, and no second one is
/// taken. At the end the judge knocks, the verdict shows and the unit walks off to pay at the court's
/// register. Bought bill by bill while the player stands still in its zone.
/// </summary>
public sealed class JudgePoint : StopEventPurchasePoint, ICourtSeats, IAnimationEventsListener, IGameProgress
{
    /// <summary>
    /// Hashed once for all judges; the text must match the trigger's name in the judge's animator.
    /// </summary>
    public static readonly int Knock = Animator.StringToHash("Knock");
    public const int DEFAULT_CAPACITY = 1;
    /// <summary>
    /// This and JUSTIFIED_EFFECT are positions in _effects, so the order of that list decides which
    /// effect a verdict plays.
    /// </summary>
    public const int CONVICTED_EFFECT = 0;
    public const int JUSTIFIED_EFFECT = 1;

    /// <summary>
    /// SetJudgeResource draws an index over this array's length, so a kind added here becomes a
    /// possible request at once.
    /// </summary>
    private static readonly GameParamType[] RequestKinds = [GameParamType.Res3, GameParamType.Res5];

    [SerializeField] private InteractiveView? _interactiveView = default;
    [SerializeField] private InteractiveView? _prisonerEnterView = default;
    [SerializeField] private InteractiveView? _itemInteractiveView = default;
    [SerializeField] private PointStorageView? _storageView = default;
    [SerializeField] private PointStorageView? _itemStorage = default;
    [SerializeField] private UnitSkinType _unitSkin = UnitSkinType.Convicted;
    [SerializeField] private GameObject? _roomAssets = default;
    [SerializeField] private List<InteractiveView> _NextinteractiveView = new();
    [SerializeField] private Animator? _judgeAnimator = default;
    [SerializeField] private List<GameObject> _effects = new();
    /// <summary>
    /// When false, SetConfig hides the buy zone and clears the bought flag, so the judge waits to
    /// be shown as a next point.
    /// </summary>
    public bool IsFirstPoint;
    [SerializeField] private List<GameObject> _prisonIcon = new();
    [SerializeField] private GameObject? _hammer = default;
    [SerializeField] private GameObject? _handHammer = default;
    [SerializeField] private AnimationEventsSender? _animationEventsSender = default;
    /// <summary>
    /// When true, SetConfig opens the judge as bought, with no payment.
    /// </summary>
    public bool IsEnableOnStart;
    [SerializeField] private Transform? _bubblePos = default;
    [SerializeField] private Transform? _putResourcePoint = default;

    [Inject] private PlayerView _player = null!;
    [Inject] private UnitFactory _units = null!;
    [Inject] private CollectableItemsFactory _items = null!;
    [Inject] private GameFlags _flags = null!;
    [Inject] private UIFactory _ui = null!;
    [Inject] private InterRepeatSystem _inter = null!;
    [Inject] private FxFactory _fx = null!;

    private readonly List<ConvictedSeatView> _seatView = new();
    /// <summary>
    /// The delegates are made once in SetConfig and kept, so that each removal names the same
    /// instance that was added and a repeated set-up does not subscribe twice.
    /// </summary>
    private Action<ConvictedSeatView>? _onSeatFree;
    private Action<AIUnit>? _onJudgement;
    private Action<AIUnit>? _onAdjudication;
    private Action<CollectableItem, IStorage?, IStorage?>? _onTransferEnd;
    private InvokeCallback? _deliverFromPlayer;
    private AIUnit? _currentUnit;
    private Bubble? _bubble;
    /// <summary>
    /// Raised by the player's hand-over, written directly by SetPrisonerCount and lowered when a
    /// seat frees; a verdict alone does not change it.
    /// </summary>
    private int _prisonerCount;
    private int _maxPrisoners = DEFAULT_CAPACITY;
    /// <summary>
    /// Remembers that the player still stands in the hand-over zone, so a unit leaving it can
    /// trigger the next hand-over without the player stepping out and in again.
    /// </summary>
    private bool _handOverEnter;
    /// <summary>
    /// Lets AskResource serve a player who was already in the item zone when the request opened, as
    /// no new enter trigger comes then.
    /// </summary>
    private bool _itemZoneEnter;
    /// <summary>
    /// True while a request is open. With _itemCommitted false the judge takes an item; with it
    /// true one is already on its way and others are refused.
    /// </summary>
    private bool _canSpendResource;
    private bool _itemCommitted;

    /// <summary>A dock is free again (or the judge was bought).</summary>
    public event Action<JudgePoint>? OnFree;

    /// <summary>
    /// Raised by CheckFull when a hand-over leaves no empty place.
    /// </summary>
    public event Action? OnFull;

    /// <summary>The requested item arrived and the trial goes on.</summary>
    public event Action? OnGotItem;

    /// <summary>A verdict was given: the judge and the unit.</summary>
    public event Action<JudgePoint, AIUnit>? OnVerdict;

    public InteractiveView? InteractiveView => _interactiveView;
    public InteractiveView? PrisonerEnterView => _prisonerEnterView;
    public InteractiveView? ItemInteractiveView => _itemInteractiveView;
    public PointStorageView? StorageView => _storageView;
    public PointStorageView? ItemStorage => _itemStorage;
    public UnitSkinType UnitSkin => _unitSkin;
    public GameObject? RoomAssets => _roomAssets;
    public List<InteractiveView> NextInteractiveViews => _NextinteractiveView;
    public Animator? JudgeAnimator => _judgeAnimator;
    public List<GameObject> Effects => _effects;
    public List<GameObject> PrisonIcons => _prisonIcon;
    public GameObject? Hammer => _hammer;
    public GameObject? HandHammer => _handHammer;
    public AnimationEventsSender? AnimationEventsSender => _animationEventsSender;
    public Transform? BubblePos => _bubblePos;
    public Transform? PutResourcePoint => _putResourcePoint;
    public IReadOnlyList<ConvictedSeatView> SeatView => _seatView;

    public UnitOwnerType UnitOwnerType => UnitOwnerType.SeatPoint;
    public AIUnit? CurrentUnit => _currentUnit;
    public int PrisonerCount => _prisonerCount;
    public int MaxPrisoners => _maxPrisoners;
    /// <summary>
    /// Compares counts only; the hand-over methods also ask GetFreeSeat, because a seat must be
    /// free as well.
    /// </summary>
    public bool HaveEmptyPlace => _prisonerCount < _maxPrisoners;
    public int EmptyPlace => _maxPrisoners - _prisonerCount;

    /// <summary>The judge takes its requested item now: it asked, and nothing is on its way yet.</summary>
    public bool CanSpendResource => _canSpendResource && !_itemCommitted;

    /// <summary>A judge's assistant may head here.</summary>
    public bool IsCanCame { get; private set; } = true;

    /// <summary>The kind the judge asks for (its item storage's kind).</summary>
    public GameParamType RequestedKind => _itemStorage?.ParamType ?? GameParamType.None;

    /// <summary>The request bubble is up, showing <see cref="BubbleIcon"/>.</summary>
    public bool BubbleVisible { get; private set; }

    /// <summary>
    /// The name of the requested kind as it was when the bubble was shown; null while the bubble is
    /// hidden.
    /// </summary>
    public string? BubbleIcon { get; private set; }

    /// <summary>
    /// Running tallies of knocks and verdict effects; SetConfig does not reset them.
    /// </summary>
    public int KnockCount { get; private set; }
    public int ConvictedEffectCount { get; private set; }
    public int JustifiedEffectCount { get; private set; }
    public string Text => _interactiveView?.Text ?? "";

    public override PointStorageView? SpendStorage => _storageView;

    /// <summary>
    /// Wires the judge and puts it in its unbought or already open state. It can run again on the
    /// same judge: listeners are removed before they are added and the seat list is rebuilt.
    /// </summary>
    public override void SetConfig(BasePointConfig? config)
    {
        CreatePurchase();
        _onSeatFree ??= OnSeatFree;
        _onJudgement ??= OnJudgement;
        _onAdjudication ??= OnAdjudication;
        _onTransferEnd ??= OnTransferEnd;
        _deliverFromPlayer ??= DeliverFromPlayer;

        _seatView.Clear();
        GameObject.GetComponentsInChildren(true, _seatView);
        for (var i = 0; i < _seatView.Count; i++)
        {
            _seatView[i].Show();
            _seatView[i].OnFree -= _onSeatFree;
            _seatView[i].OnFree += _onSeatFree;
        }

        IsCanCame = true;
        _animationEventsSender?.AssignListener(this);
        _handHammer?.SetActive(false);
        _roomAssets?.SetActive(false);
        _storageView?.Init();
        _itemStorage?.Init();

        _prisonerEnterView?.Listen(OnHandOverEnter, OnHandOverExit);
        _interactiveView?.Listen(OnBuyZoneEnter, OnBuyZoneExit);
        _itemInteractiveView?.Listen(OnItemZoneEnter, OnItemZoneExit);
        _items.OnEndTransactionFromTo.Remove(_onTransferEnd);
        _items.OnEndTransactionFromTo.Add(_onTransferEnd);
        // Units cannot be handed over before the purchase; CompleteBuy or the IsEnableOnStart
        // branch switches this zone on.
        _prisonerEnterView?.GameObject.SetActive(false);
        _interactiveView?.Show();
        SetPrisonIcons(false);

        // The local config wins when the override is set. With no config at all the capacity is
        // DEFAULT_CAPACITY, and the cast drops any fraction, so 2.9 would give 2 places.
        var source = _overrideConfig ? _localConfig : config;
        _maxPrisoners = (int)(source?.FirstLevelParam(GameParamType.Capacity, DEFAULT_CAPACITY) ?? DEFAULT_CAPACITY);

        if (!IsFirstPoint)
        {
            _interactiveView?.GameObject.SetActive(false);
            _isBought = false;
        }
        HideBubble();
        // Must follow the IsFirstPoint check, which clears _isBought. It repeats the opening steps
        // of CompleteBuy but leaves out the purchase reset, the effects and the tutorial event.
        if (IsEnableOnStart)
        {
            _isBought = true;
            SetPrisonIcons(true);
            _interactiveView?.Hide();
            _interactiveView?.HidePointImage();
            _interactiveView?.ActivateCollider();
            _player.SetIsPlayerEnterFlag(false);
            _prisonerEnterView?.GameObject.SetActive(true);
            _roomAssets?.SetActive(true);
            for (var i = 0; i < _NextinteractiveView.Count; i++) _registry.ShowNextPoint(_NextinteractiveView[i]);
            // Reaches only listeners that subscribed before SetConfig ran.
            OnFree?.Invoke(this);
        }
        base.SetConfig(config);
        UpdateText();
    }

    public override void UpdateInfo() => UpdateText();

    public override void UpdateText() => _interactiveView?.SetText(PriceChars(_level));

    private void SetPrisonIcons(bool on)
    {
        for (var i = 0; i < _prisonIcon.Count; i++) _prisonIcon[i].SetActive(on);
    }

    // ---- the dock ----

    public IUnitSeat? GetFreeSeat()
    {
        for (var i = 0; i < _seatView.Count; i++)
            if (_seatView[i].IsFree) return _seatView[i];
        return null;
    }

    /// <summary>The player's hand-over: the first convicted unit following the player takes the dock.</summary>
    public bool TryPutCriminal(IUnitOwner owner)
    {
        // Both limits must allow the unit: the count guards the capacity, the seat check guards
        // the physical dock. Nothing has moved yet when this refuses.
        if (_prisonerCount >= _maxPrisoners || GetFreeSeat() is null) return false;
        if (_units.GetAllUnitsFromPlayer().Count == 0) return false;
        // Gives null when no unit of the wanted skin could be taken, and the count then stays as
        // it was.
        var unit = _units.RemoveUnitFromOwner(this, _unitSkin, owner);
        if (unit is null) return false;
        Accept(unit);
        // Counted before CheckFull, which reads the new value: with capacity 1 the count goes from
        // 0 to 1, the icons go off and OnFull is raised.
        _prisonerCount += 1;
        CheckFull();
        return true;
    }

    /// <summary>A judge's assistant hands over the unit it leads (the assistant keeps the judge's count itself).</summary>
    public AIUnit? TryPutCriminalFromPolice(IUnitOwner owner)
    {
        if (GetFreeSeat() is null) return null;
        var led = _units.GetAllUnitsByOwner(owner);
        for (var i = 0; i < led.Count; i++)
        {
            var unit = led[i];
            // Units of another skin are skipped; the first one that matches settles the call,
            // whether or not it gets the dock.
            if (unit.Skin != _unitSkin) continue;
            unit.MoveToJudge(this);
            // MoveToJudge returns nothing here, so the unit's own judge reference tells whether
            // the move took place. If it did not, no listener is attached.
            if (!ReferenceEquals(unit.CurrentJudgePoint, this)) return null;
            Accept(unit);
            // Tests the count as it stands, since this path does not raise it; the caller reports
            // its units through SetPrisonerCount.
            CheckFull();
            return unit;
        }
        return null;
    }

    /// <summary>The assistant's count of units it brought.</summary>
    public void SetPrisonerCount(int count) => _prisonerCount = count;

    /// <summary>
    /// Shared end of both hand-over paths. Each handler is removed before it is added, so a unit
    /// that comes back still gives one knock and one verdict per trial.
    /// </summary>
    private void Accept(AIUnit unit)
    {
        _currentUnit = unit;
        unit.OnJudgement -= _onJudgement;
        unit.OnJudgement += _onJudgement;
        unit.OnAdjudication -= _onAdjudication;
        unit.OnAdjudication += _onAdjudication;
    }

    /// <summary>
    /// With capacity 2, a count of 1 returns early and keeps the icons, while a count of 2 hides
    /// them and raises OnFull.
    /// </summary>
    private void CheckFull()
    {
        if (HaveEmptyPlace) return;
        SetPrisonIcons(false);
        OnFull?.Invoke();
    }

    private void OnSeatFree(ConvictedSeatView seat)
    {
        // Held at zero, so a seat freed while the count is already 0 does not create an extra
        // place.
        _prisonerCount = Math.Max(0, _prisonerCount - 1);
        // An unbought judge must not advertise a free place; CompleteBuy shows the icons later.
        if (IsBought) SetPrisonIcons(true);
        OnFree?.Invoke(this);
    }

    private void OnHandOverEnter(Collider other)
    {
        if (other.Layer != GameLayers.PLAYER) return;
        _handOverEnter = true;
        // Vibrates only when a unit was really taken, not on each entry.
        if (TryPutCriminal(_player)) _fx.Vibrate();
    }

    private void OnHandOverExit(Collider other)
    {
        if (other.Layer == GameLayers.CIVILIAN)
        {
            // The judge keeps hearing its unit until the verdict, wherever the dock stands.
            other.GameObject.GetComponentInParent<AIUnit>()?.OffCollider();
            // A leaving unit may have made room, so the next one is tried while the player still
            // waits in the zone.
            if (_handOverEnter) TryPutCriminal(_player);
        }
        else if (other.Layer == GameLayers.PLAYER) _handOverEnter = false;
    }

    // ---- the request ----

    /// <summary>The trial paused: the judge picks its kind, shows its bubble and takes one item.</summary>
    public void AskResource(AIUnit unit)
    {
        // The kind is picked first because the bubble shows it, and the request is opened before
        // the player is tried, as TrySpendFromPlayer gives up while it is closed.
        SetJudgeResource();
        ShowBubble();
        IsCanSpendResource(true);
        SetIsCanCame(true);
        if (_itemZoneEnter) TrySpendFromPlayer();
    }

    public void ResourceReceived(AIUnit unit)
    {
        HideBubble();
        IsCanSpendResource(false);
    }

    /// <summary>
    /// Without an item storage nothing is picked and RequestedKind stays None.
    /// </summary>
    public void SetJudgeResource() => _itemStorage?.SetStorageParamType(RequestKinds[Core.Random.Range(0, RequestKinds.Length)]);

    public void ShowBubble()
    {
        BubbleVisible = true;
        BubbleIcon = CachedTexts.Name(RequestedKind);
        // Made at the first request and kept, placed at its spot, hidden between requests.
        _bubble ??= _ui.SpawnBubble();
        // Falls back to the judge's own transform when no bubble spot is assigned.
        var spot = _bubblePos ?? Transform;
        _bubble.Show(BubbleIcon, false);
        _bubble.UpdatePosition(spot.Position);
        _bubble.Transform.LocalRotation = spot.LocalRotation;
    }

    public void HideBubble()
    {
        BubbleVisible = false;
        BubbleIcon = null;
        if (_bubble is not null) _bubble.GameObject.SetActive(false);
    }

    /// <summary>The request bubble (hidden between requests).</summary>
    public Bubble? RequestBubble => _bubble;

    /// <summary>
    /// Opens or closes the request. Opening also forgets an earlier commitment, which would
    /// otherwise block the new request; closing leaves that flag alone.
    /// </summary>
    public void IsCanSpendResource(bool flag)
    {
        _canSpendResource = flag;
        if (flag) _itemCommitted = false;
    }

    public void SetIsCanCame(bool flag) => IsCanCame = flag;

    /// <summary>
    /// A judge's assistant delivers one item of <paramref name="itemType"/> from <paramref name="storage"/>:
    /// refused (false, nothing moves) unless the judge takes its item now and it is the requested kind.
    /// </summary>
    public bool PlaceItem(IStorage storage, GameParamType itemType)
    {
        if (!CanSpendResource || itemType != RequestedKind || _itemStorage is null) return false;
        if (_items.GetItemCountFromStorage(storage, itemType) == 0) return false;
        // Set before the move, so a second delivery is refused during the transfer and
        // OnTransferEnd can clear the flag even if it is raised inside the call.
        _itemCommitted = true;
        _items.MoveItemsFromTo(storage, _itemStorage, itemType, 1, true);
        return true;
    }

    private void OnItemZoneEnter(Collider other)
    {
        if (other.Layer != GameLayers.PLAYER) return;
        _itemZoneEnter = true;
        TrySpendFromPlayer();
    }

    private void OnItemZoneExit(Collider other)
    {
        if (other.Layer == GameLayers.PLAYER) _itemZoneEnter = false;
    }

    /// <summary>The player carrying the requested kind gives one after the collect delay; the judge takes no second one meanwhile.</summary>
    private void TrySpendFromPlayer()
    {
        if (!CanSpendResource || _itemStorage is null) return;
        if (_items.GetItemCountFromPlayer(RequestedKind) == 0) return;
        // Reserves the request during the delay, so PlaceItem refuses an assistant's item and
        // stepping back into the zone does not start a second delivery.
        _itemCommitted = true;
        InvokeSystem.StartInvoke(_deliverFromPlayer!, Balance.CollectDelay, false, this);
    }

    private void DeliverFromPlayer()
    {
        // Tests _canSpendResource and not CanSpendResource, because this delivery has itself set
        // _itemCommitted and would otherwise refuse its own item.
        if (_itemStorage is null || !_canSpendResource) return;
        if (_items.GetItemCountFromPlayer(RequestedKind) == 0)
        {
            // The item went elsewhere meanwhile: the judge waits for another.
            _itemCommitted = false;
            return;
        }
        _items.MoveItemsFromPlayerToPoint(_itemStorage, RequestedKind, 1f, true, false);
        _events.TriggerEvent(AppEventType.Tutorial, GameEvents.Wait);
    }

    private void OnTransferEnd(CollectableItem item, IStorage? from, IStorage? to)
    {
        // The items factory reports transfers between other storages too, so only the requested
        // kind arriving in this judge's storage during an open request counts.
        if (_itemStorage is null || !ReferenceEquals(to, _itemStorage) || item.Type != RequestedKind || !_canSpendResource) return;
        // The request is closed before the trial resumes and OnGotItem is raised, so code called
        // from there finds the judge no longer taking items.
        _canSpendResource = false;
        _itemCommitted = false;
        _currentUnit?.JudgeProgressResume();
        _inter.ShowInter(AdPlacement.Room3PointJudgeComplete);
        OnGotItem?.Invoke();
    }

    // ---- the verdict ----

    private void OnAdjudication(AIUnit unit)
    {
        // One knock per accepted unit; Accept subscribes again for the next trial.
        unit.OnAdjudication -= _onAdjudication;
        KnockCount++;
        _judgeAnimator?.SetTrigger(Knock);
        // Without a hammer clip the judge takes the hammer at the knock and puts it back at the verdict.
        if (_judgeAnimator is null) ExecuteEvent(AnimationEventType.Take);
    }

    /// <summary>
    /// Ends the trial: plays the effect for the unit's type, then reports the verdict. The place is
    /// not freed here but in OnSeatFree, when the unit's seat reports it.
    /// </summary>
    private void OnJudgement(AIUnit unit)
    {
        unit.OnJudgement -= _onJudgement;
        if (_judgeAnimator is null) ExecuteEvent(AnimationEventType.Put);
        switch (unit.ConvictedUnitType)
        {
            case ConvictedType.Justified:
                JustifiedEffectCount++;
                PlayEffect(JUSTIFIED_EFFECT);
                break;
            case ConvictedType.Convicted:
                unit.SetLayerWeight(1, 1f);
                ConvictedEffectCount++;
                PlayEffect(CONVICTED_EFFECT);
                break;
            default:
                // Any other type gets no effect and raises no verdict, and _currentUnit is kept.
                return;
        }
        _events.TriggerEvent(AppEventType.Tutorial, GameEvents.GivesJudgeItem);
        // With more than one place a later unit may already be the current one, so only the judged
        // unit clears the field. This happens before OnVerdict, whose listeners then no longer see
        // it as current.
        if (ReferenceEquals(_currentUnit, unit)) _currentUnit = null;
        OnVerdict?.Invoke(this, unit);
    }

    private void PlayEffect(int index)
    {
        // The unsigned cast covers both ends in one test: -1 turns into a huge number and fails,
        // and with a single effect in the list index 1 is skipped.
        if ((uint)index >= (uint)_effects.Count) return;
        var fx = _effects[index];
        fx.SetActive(true);
        fx.GetComponent<ParticleBurst>()?.Play();
    }

    /// <summary>
    /// Swaps the hammer on the desk with the one in the hand so that one of the two shows.
    /// SetConfig registers this judge with the animation events sender; without an animator the
    /// knock and verdict handlers call it directly.
    /// </summary>
    public void ExecuteEvent(AnimationEventType eventType)
    {
        switch (eventType)
        {
            case AnimationEventType.Take:
                _hammer?.SetActive(false);
                _handHammer?.SetActive(true);
                break;
            case AnimationEventType.Put:
                _hammer?.SetActive(true);
                _handHammer?.SetActive(false);
                break;
        }
    }

    // ---- purchase ----

    private void OnBuyZoneEnter(Collider other)
    {
        if (other.Layer == GameLayers.PLAYER) Purchase?.Enter(_player);
    }

    private void OnBuyZoneExit(Collider other)
    {
        if (other.Layer == GameLayers.PLAYER) Purchase?.Exit(_player);
    }

    /// <summary>
    /// Opens the judge after the purchase; byPlayer adds only the visual effect here and is passed
    /// on to the base.
    /// </summary>
    public override void CompleteBuy(bool byPlayer)
    {
        _interactiveView?.Hide();
        if (byPlayer) _interactiveView?.PlayVfx();
        _interactiveView?.HidePointImage();
        _interactiveView?.ActivateCollider();
        SetPrisonIcons(true);
        _player.SetIsPlayerEnterFlag(false);
        Purchase?.Reset();
        _prisonerEnterView?.GameObject.SetActive(true);
        _roomAssets?.SetActive(true);
        Animation?.SetActive(true);
        for (var i = 0; i < _NextinteractiveView.Count; i++) _registry.ShowNextPoint(_NextinteractiveView[i]);
        // Set before OnFree, so a listener that looks at the judge finds it bought and ready to
        // take units.
        _isBought = true;
        OnFree?.Invoke(this);
        if (!_flags.Has(GameFlag.TutorialFinished))
            _events.TriggerEvent(AppEventType.Tutorial, GameEvents.BuyCell);
        // Left until after the steps above, which still use the view to hide its price and play
        // its effect.
        _interactiveView?.GameObject.SetActive(false);
        base.CompleteBuy(byPlayer);
    }

    public override void OnDestroy()
    {
        Purchase?.Detach();
        for (var i = 0; i < _seatView.Count; i++) _seatView[i].OnFree -= _onSeatFree;
        // The delegate is null if SetConfig never ran. Left in the factory's list, it would keep
        // this judge referenced and called for later transfers.
        if (_onTransferEnd is not null) _items.OnEndTransactionFromTo.Remove(_onTransferEnd);
        _prisonerEnterView?.StopListening(OnHandOverEnter, OnHandOverExit);
        _interactiveView?.StopListening(OnBuyZoneEnter, OnBuyZoneExit);
        _itemInteractiveView?.StopListening(OnItemZoneEnter, OnItemZoneExit);
        // The bubble came from the UI factory, so it is handed back there, and the field is
        // cleared so that nothing here uses it again.
        _ui.RemoveBubble(_bubble);
        _bubble = null;
        base.OnDestroy();
    }
}
