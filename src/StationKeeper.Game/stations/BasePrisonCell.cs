/*
 * Runs one cell through three trigger zones: a purchase zone, a hand-over zone and a riot spot.
 * SetConfig has to run first, since it finds the seats, attaches the zone handlers and creates the
 * stick timer. Standing still in the purchase zone starts SpendRoutine, and once the cell is
 * bought CompleteBuy opens the hand-over zone, where TryPutCriminal raises _prisonerCount; a
 * seat's OnFree event lowers it again. Officers hand over through TryPutCriminalFromPolice, which
 * shares that count and the _followers buffer. The purchase and hand-over zones share
 * _playerEnter, while the riot spot keeps its own _isPlayerEnter.
 */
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
/// A prison cell: bought through its purchase zone, it takes the followers its seats and skins allow when
/// the player (or a security officer) walks into its hand-over zone. Its prisoners serve their time and
/// pay at the cash register named by <see cref="CashierPointId"/>. A rioting prisoner is calmed by the
/// player standing still on the cell's riot spot.
/// </summary>
public abstract class BasePrisonCell : BasePointView, IUnitOwner, IGameParam, IGameProgress
{
    public const int INCREASE_SINGLE_PRISONER_VALUE = 1;
    public const int INCREASE_SINGLE_PRISONER_VALUE_LEFT_SIDE = 2;
    public const int INCREASE__MULTI_PRISONER_VALUE = 3;
    public const int DEFAULT_CAPACITY = 5;
    public const float STICK_SWING_TIME = 1.5f;

    [SerializeField] protected CellSide _cellSide = default;
    [SerializeField] protected Transform? _aiPoint = default;
    [SerializeField] protected InteractiveView? _interactiveView = default;
    [SerializeField] protected InteractiveView? _prisonerEnterView = default;
    [SerializeField] protected PointStorageView? _storageView = default;
    [SerializeField] protected PointStorageView? _spawnMoneyStorage = default;
    [SerializeField] protected List<UnitSkinType> _unitSkins = new();
    [SerializeField] protected GameObject? _roomAssets = default;
    [SerializeField] protected List<InteractiveView> _NextinteractiveView = new();
    public bool IsFirstPoint;
    public bool IsEnableOnStart;
    [SerializeField] protected List<GameObject> _prisonIcon = new();
    [SerializeField] protected Transform? _aggressivePoint = default;
    [SerializeField] protected List<Collider> _blockColliderList = new();
    [SerializeField] protected InteractiveView? _aggressiveInteractive = default;
    [SerializeField] protected GameObject? _icon = default;
    [SerializeField] protected GameObject? _circle = default;
    public bool IsExpandArea;
    [SerializeField] protected Transform? _cameraLook = default;
    [SerializeField] protected int _cashierPointId = 1;

    [Inject] protected UnitFactory _unitFactory = null!;
    [Inject] protected PlayerView _player = null!;
    [Inject] protected GameFlags _flags = null!;
    [Inject] protected FxFactory _fx = null!;
    [Inject] protected GameCamera _gameCamera = null!;

    private readonly List<PrisonerSeatView> _seatView = new();
    private readonly List<AIUnit> _followers = new();
    private readonly List<AIUnit> _sentByPolice = new();
    private readonly UnitOwnerType _unitOwnerType = UnitOwnerType.CellPoint;
    /// <summary>
    /// Handlers are kept in fields so that repeated subscribing and unsubscribing reuses one
    /// delegate. They are null until SetConfig runs, and removing a null handler does nothing.
    /// </summary>
    private Action<PrisonerSeatView>? _onSeatFree;
    private Action? _onPlayerStopSpend;
    private Action? _onPlayerStopHit;
    private AIUnit? _currentUnit;
    private GameProgress? _animProgress;
    /// <summary>
    /// Prisoners admitted, counted at hand-over without waiting for a seat to be taken. The
    /// hand-over loops stop raising it at _maxPrisoners, and OnSeatFree stops lowering it at zero.
    /// </summary>
    private int _prisonerCount;
    private int _maxPrisoners = DEFAULT_CAPACITY;
    /// <summary>
    /// Written by both the purchase zone and the hand-over zone, and from outside through
    /// SetPlayerEnter. It gates payment through IsSpendPresent and the repeated hand-over in
    /// OnPrisonerZoneExit.
    /// </summary>
    private bool _playerEnter;
    private bool _blockCollision;
    /// <summary>
    /// Set while a payment is under way, so that another stop of the player does not start
    /// SpendRoutine a second time.
    /// </summary>
    private bool _isCollect;
    private bool _isPlayerEnter;
    /// <summary>
    /// Follows the riot spot's subscription to OnPlayerStop: set when the handler is added, cleared
    /// by StopWaitingForStop.
    /// </summary>
    private bool _waitForStop;

    /// <summary>Raised when the cell has room again, or was bought.</summary>
    public event Action<BasePrisonCell>? OnFree;

    /// <summary>
    /// Raised after a hand-over that leaves the cell at capacity, even if it was full before, so a
    /// listener can hear it several times in a row.
    /// </summary>
    public event Action? OnFull;

    public UnitOwnerType UnitOwnerType => _unitOwnerType;
    public bool HaveEmptyPlace => _prisonerCount < _maxPrisoners;
    /// <summary>
    /// Measured against capacity, not against the seats found: with 5 places and 3 admitted
    /// prisoners it gives 2.
    /// </summary>
    public int EmptyPlace => _maxPrisoners - _prisonerCount;
    public int PrisonerCount => _prisonerCount;
    public int MaxPrisoners => _maxPrisoners;
    public IReadOnlyList<UnitSkinType> UnitSkins => _unitSkins;
    public IReadOnlyList<PrisonerSeatView> SeatView => _seatView;
    public Transform? AIPoint => _aiPoint;
    public Transform? AggressivePoint => _aggressivePoint;
    public int CashierPointId => _cashierPointId;
    public CellSide Side => _cellSide;
    public AIUnit? CurrentPrisoner => _currentUnit;
    public InteractiveView? Zone => _interactiveView;
    public InteractiveView? PrisonerEnterView => _prisonerEnterView;
    public InteractiveView? AggressiveZone => _aggressiveInteractive;
    public GameProgress? StickProgress => _animProgress;
    /// <summary>
    /// A cell with no icon assigned counts as showing it, whereas a cell with no circle counts as
    /// not showing one.
    /// </summary>
    public bool IconVisible => _icon is null || _icon.ActiveSelf;
    public bool CircleVisible => _circle is { ActiveSelf: true };
    /// <summary>
    /// The first icon speaks for the whole list, because CheckFull and OnSeatFree switch all of
    /// them together. An empty list counts as visible.
    /// </summary>
    public bool PrisonIconsVisible => _prisonIcon.Count == 0 || _prisonIcon[0].ActiveSelf;

    /// <summary>The label: what is left to pay.</summary>
    public string Text => _interactiveView?.Text ?? GetPriceText(Level);

    public override SpendAmountRule SpendRule => SpendAmountRule.Percent;
    public override SpendFallback SpendFallback => SpendFallback.WholeBalance;
    public override PointStorageView? SpendStorage => _storageView;
    public override bool IsSpendPresent() => _playerEnter;

    /// <summary>
    /// Seat and timer handlers are removed before they are added, so configuring the same cell
    /// again does not make it handle those events twice.
    /// </summary>
    public override void SetConfig(BasePointConfig? config)
    {
        _onSeatFree ??= OnSeatFree;
        _onPlayerStopSpend ??= OnPlayerStopSpend;
        _onPlayerStopHit ??= StartHitAnim;

        _seatView.Clear();
        // The false argument leaves out inactive objects, so the search comes before the room
        // assets are switched off below; a seat placed under them would otherwise be missed.
        GameObject.GetComponentsInChildren(false, _seatView);
        for (var i = 0; i < _seatView.Count; i++)
        {
            _seatView[i].Show();
            _seatView[i].OnFree -= _onSeatFree;
            _seatView[i].OnFree += _onSeatFree;
        }

        _roomAssets?.SetActive(false);
        _storageView?.Init();
        if (this is CellType2) _spawnMoneyStorage?.Init();

        _prisonerEnterView?.Listen(OnPrisonerZoneEnter, OnPrisonerZoneExit);
        _interactiveView?.Listen(OnBuyZoneEnter, OnBuyZoneExit);
        _aggressiveInteractive?.Listen(OnRiotZoneEnter, OnRiotZoneExit);
        _prisonerEnterView?.Hide();
        _interactiveView?.Show();

        _maxPrisoners = DEFAULT_CAPACITY;
        // The local config replaces the given one only for this capacity lookup; the base class
        // still receives the argument itself.
        var source = _overrideConfig ? _localConfig : config;
        if (source is { Levels.Count: > 0 })
        {
            var first = source.Levels[0];
            // Only the first level is read. If it lists Capacity more than once the last entry
            // wins, and the cast drops fractions, so 4.9 gives 4 places. Without such an entry the
            // default of 5 stays.
            for (var i = 0; i < first.Params.Count; i++)
                if (first.Params[i].ParamType == GameParamType.Capacity) _maxPrisoners = (int)first.Params[i].BaseValue;
        }

        // A first point keeps the bought state it already has; other cells start unbought unless
        // IsEnableOnStart opens them further down.
        if (!IsFirstPoint)
        {
            _playerEnter = false;
            _isBought = false;
        }

        _animProgress = Progresses.CreateProgress(this, GameParamType.Timer, STICK_SWING_TIME, looped: true, updatable: true, saved: false);
        _animProgress.CompletedEvent -= OnAnimProgress;
        _animProgress.CompletedEvent += OnAnimProgress;
        _animProgress.Reset();
        _animProgress.Pause();

        // Opens the cell without a purchase. Zones and assets are switched much as in CompleteBuy,
        // but this branch adds no bonus, raises no event and reveals no next points.
        if (IsEnableOnStart)
        {
            EnableBlockCollider(true);
            _interactiveView?.Hide();
            _playerEnter = false;
            _prisonerEnterView?.Show();
            _roomAssets?.SetActive(true);
            _isBought = true;
        }

        EnableIcon();
        DisableCircle();
        base.SetConfig(config);
        UpdateText();
    }

    // ---- hand-over ----

    /// <summary>The first free seat of the cell, or none.</summary>
    public PrisonerSeatView? GetFreeSeat() => SeatSearch.FirstFree(_seatView);

    public bool AcceptsSkin(UnitSkinType skin) => _unitSkins.Contains(skin);

    /// <summary>Hands the owner's following prisoners to the cell, as many as it has room and seats for.</summary>
    public bool TryPutCriminal(IUnitOwner owner)
    {
        var source = owner is PlayerView ? _unitFactory.GetAllUnitsFromPlayer() : _unitFactory.GetAllUnitsByOwner(owner);
        if (source.Count == 0) return false;
        _followers.Clear();
        // The loop walks a copy, so a removal that changes the factory's own list cannot shift the
        // index and skip a unit.
        _followers.AddRange(source);
        // The limit is checked before each unit: with 3 of 5 places taken and four suitable
        // followers, two are admitted and the other two stay with their owner.
        for (var i = 0; i < _followers.Count && _prisonerCount < _maxPrisoners; i++)
        {
            var unit = _followers[i];
            if (!_unitSkins.Contains(unit.Skin)) continue;
            if (unit.State != UnitState.Following) continue;
            var taken = _unitFactory.RemoveUnitFromOwner(this, unit.Skin, owner);
            // A unit the factory does not release takes up no place.
            if (taken is null) continue;
            _prisonerCount += 1;
        }
        CheckFull();
        return _prisonerCount > 0;
    }

    /// <summary>A security officer's hand-over: every accepted unit it escorts is sent in while there is room.</summary>
    public List<AIUnit> TryPutCriminalFromPolice(IUnitOwner owner)
    {
        // This buffer is also the returned list and is emptied by the next call, so a caller that
        // needs the result for longer has to copy it.
        _sentByPolice.Clear();
        _followers.Clear();
        _followers.AddRange(_unitFactory.GetAllUnitsByOwner(owner));
        for (var i = 0; i < _followers.Count && _prisonerCount < _maxPrisoners; i++)
        {
            var unit = _followers[i];
            // A free seat is looked for again before each unit. Unlike TryPutCriminal, this path
            // does not look at the unit's state.
            if (!_unitSkins.Contains(unit.Skin) || GetFreeSeat() is null) continue;
            // Counted before MoveToCell, so code reached from that call already sees the place as
            // taken.
            _prisonerCount += 1;
            _sentByPolice.Add(unit);
            unit.MoveToCell(this);
        }
        CheckFull();
        return _sentByPolice;
    }

    private void CheckFull()
    {
        if (_prisonerCount != _maxPrisoners) return;
        // The icons stay hidden until OnSeatFree switches them on again.
        for (var i = 0; i < _prisonIcon.Count; i++) _prisonIcon[i].SetActive(false);
        OnFull?.Invoke();
    }

    /// <summary>(free seats, seats).</summary>
    public (int Free, int Total) GetFillProgress()
    {
        // Counted from the seats themselves. The result can differ from EmptyPlace, which relies
        // on the configured capacity and on a count that rises already at hand-over.
        var free = 0;
        for (var i = 0; i < _seatView.Count; i++)
            if (_seatView[i].IsFree) free++;
        return (free, _seatView.Count);
    }

    private void OnSeatFree(PrisonerSeatView seat)
    {
        // Clamped so that a seat reported free while the count is zero cannot make it negative,
        // which would let in more prisoners than the capacity.
        _prisonerCount = Math.Max(0, _prisonerCount - 1);
        for (var i = 0; i < _prisonIcon.Count; i++) _prisonIcon[i].SetActive(true);
        // Raised for each freed seat, not only when a full cell gets room again.
        OnFree?.Invoke(this);
    }

    private void OnPrisonerZoneEnter(Collider other)
    {
        // While _blockCollision is set the player's entry is ignored altogether, so _playerEnter
        // is not raised either.
        if (other.Layer != GameLayers.PLAYER || _blockCollision) return;
        _playerEnter = true;
        // A purchase by the player leaves the block colliders off; entering the hand-over zone is
        // what turns them on.
        EnableBlockCollider(true);
        if (TryPutCriminal(_player)) _fx.Vibrate();
    }

    private void OnPrisonerZoneExit(Collider other)
    {
        if (other.Layer == GameLayers.CIVILIAN && !_blockCollision)
        {
            other.GameObject.GetComponentInParent<AIUnit>()?.OffCollider();
            // A civilian leaving while the player is still inside prompts another try, so
            // followers that were refused earlier, for example because they were not yet
            // Following, get a new chance.
            if (_playerEnter) TryPutCriminal(_player);
        }
        else if (other.Layer == GameLayers.PLAYER) _playerEnter = false;
    }

    // ---- purchase ----

    private void OnBuyZoneEnter(Collider other)
    {
        if (other.Layer != GameLayers.PLAYER) return;
        _playerEnter = true;
        _player.SetIsPlayerEnterFlag(true);
        if (IsBought) return;
        // Removing the handler first keeps a single subscription when the player enters
        // repeatedly. A bought cell never gets this far.
        _player.OnPlayerStop -= _onPlayerStopSpend;
        _player.OnPlayerStop += _onPlayerStopSpend;
    }

    private void OnBuyZoneExit(Collider other)
    {
        if (other.Layer != GameLayers.PLAYER) return;
        _playerEnter = false;
        _player.SetIsPlayerEnterFlag(false);
        _player.OnPlayerStop -= _onPlayerStopSpend;
    }

    private void OnPlayerStopSpend()
    {
        if (!_playerEnter || _isCollect || IsBought) return;
        _isCollect = true;
        SpendRoutine.Start();
        // If the routine is not running after Start, the guard has to be released here, or it
        // would block later payments. A routine that keeps running releases it through
        // OnSpendEnded.
        if (!SpendRoutine.IsRunning) _isCollect = false;
    }

    public override void OnSpendEnded() => _isCollect = false;

    public override void UpdateInfo() => UpdateText();

    public override void UpdateText()
    {
        _interactiveView?.SetText(PriceChars(Level));
    }

    public override void CompleteBuy(bool byPlayer)
    {
        _interactiveView?.Hide();
        // Only a purchase by the player plays the effect, raises the waiting-place count and may
        // reveal the court; any other completion goes straight to opening the cell.
        if (byPlayer)
        {
            _interactiveView?.PlayVfx();
            var (type, amount) = PurchaseBonus();
            _game.AddPrisonersCount(type, amount);
            if (IsExpandArea) RevealCourt();
        }
        // Off after a purchase by the player, until the hand-over zone is entered; on at once
        // otherwise.
        EnableBlockCollider(!byPlayer);
        _interactiveView?.HidePointImage();
        _interactiveView?.ActivateCollider();
        // The flag was raised by the purchase zone. Clearing it means a hand-over starts only
        // after the player enters the other zone.
        _playerEnter = false;
        _prisonerEnterView?.Show();
        _roomAssets?.SetActive(true);
        Animation?.SetActive(true);
        for (var i = 0; i < _NextinteractiveView.Count; i++) _registry.ShowNextPoint(_NextinteractiveView[i]);
        if (this is CellType2 && !_flags.Has(GameFlag.AllPrisonersUnlocked)) _flags.Set(GameFlag.AllPrisonersUnlocked, true);
        _isBought = true;
        // Raised after _isBought is set, so listeners that check the cell find it bought.
        OnFree?.Invoke(this);
        // The event is held back only when both flags are set; with just one of them it is still
        // sent.
        if (!(_flags.Has(GameFlag.TutorialPaused) && _flags.Has(GameFlag.TutorialFinished)))
            _events.TriggerEvent(AppEventType.Tutorial, GameEvents.BuyCell);
        // The zone object is switched off next, so the subscription is dropped here instead of
        // waiting for the player to leave the zone.
        _player.OnPlayerStop -= _onPlayerStopSpend;
        _interactiveView?.GameObject.SetActive(false);
        base.CompleteBuy(byPlayer);
    }

    /// <summary>The first expansion cell bought: the court's opener is put on show, once per game.</summary>
    private void RevealCourt()
    {
        if (_flags.Has(GameFlag.Room3Opened)) return;
        var openers = _registry.GetPointsViewTypeOf(PointType.NewArea);
        for (var i = 0; i < openers.Count; i++)
        {
            if (openers[i] is not NewAreaPoint { AreaPointType1: AreaPointType.JudicialRoom } court) continue;
            court.Reveal();
            // Set only once a court has been found; without one, the next expansion cell the
            // player buys searches again.
            _flags.Set(GameFlag.Room3Opened, true);
            return;
        }
    }

    /// <summary>Which waiting-place count a purchase by the player raises, and by how much.</summary>
    public (GameParamType Type, int Amount) PurchaseBonus()
    {
        // The cell type is tested first, then the expansion area, then the side. A CellType2 cell
        // gives 3 wherever it stands, another expansion cell gives 1 whatever its side, and
        // outside the expansion a left cell gives 2 and any other 1.
        if (this is CellType2)
            return (IsExpandArea ? GameParamType.StayPointCountExpand : GameParamType.StayPointCount, INCREASE__MULTI_PRISONER_VALUE);
        if (IsExpandArea) return (GameParamType.StayPointCountExpand, INCREASE_SINGLE_PRISONER_VALUE);
        return (GameParamType.StayPointCount, _cellSide == CellSide.Left ? INCREASE_SINGLE_PRISONER_VALUE_LEFT_SIDE : INCREASE_SINGLE_PRISONER_VALUE);
    }

    public override void Block()
    {
        _interactiveView?.Show();
        _prisonerEnterView?.Hide();
        base.Block();
    }

    // ---- riot ----

    public void SetCurrentPrisoner(AIUnit? unit) => _currentUnit = unit;

    public void SetPlayerEnter(bool flag) => _playerEnter = flag;

    public void SetBlockCollision(bool value) => _blockCollision = value;

    private void OnRiotZoneEnter(Collider other)
    {
        if (other.Layer != GameLayers.PLAYER) return;
        _isPlayerEnter = true;
        // The prisoner has to be set through SetCurrentPrisoner and be angry by the time the
        // player steps in, because this test is made only on entry.
        if (_currentUnit is null || _currentUnit.EmojiState != EmotionState.Angry) return;
        _waitForStop = true;
        _player.OnPlayerStop -= _onPlayerStopHit;
        _player.OnPlayerStop += _onPlayerStopHit;
    }

    private void OnRiotZoneExit(Collider other)
    {
        if (other.Layer != GameLayers.PLAYER) return;
        _isPlayerEnter = false;
        // Leaving early undoes the whole riot state: the wait for a stop, the weapon, the hand
        // animation and the timer.
        StopWaitingForStop();
        _player.EnableWeapon(false);
        _player.ChangeAnimatorFloat(AnimationFloat.Hand, 0f);
        _animProgress?.Reset();
        _animProgress?.Pause();
    }

    private void StopWaitingForStop()
    {
        _waitForStop = false;
        _player.OnPlayerStop -= _onPlayerStopHit;
    }

    /// <summary>The player stood still on the riot spot: one swing of the stick and the prisoner goes back to its seat.</summary>
    private void StartHitAnim()
    {
        if (!_isPlayerEnter) return;
        // Cleared at once so that one entry gives one swing; the player has to leave and step in
        // again for another.
        _isPlayerEnter = false;
        StopWaitingForStop();
        _animProgress?.Reset();
        _player.ChangeAnimatorFloat(AnimationFloat.Hand, 2f);
        _player.EnableWeapon(true);
        // The field is emptied before BackToCell, so code reached from that call finds no current
        // prisoner.
        var unit = _currentUnit;
        _currentUnit = null;
        unit?.BackToCell();
        if (!_flags.Has(GameFlag.TutorialFinished))
            _events.TriggerEvent(AppEventType.Tutorial, GameEvents.AppeasedPrisoner);
    }

    /// <summary>Waiting for the player to stand still on the riot spot.</summary>
    public bool WaitsForHit => _waitForStop;

    private void OnAnimProgress()
    {
        _player.ChangeAnimatorFloat(AnimationFloat.Hand, 0f);
        _player.EnableWeapon(false);
        // The timer loops, so without this pause it would complete again every 1.5 seconds.
        _animProgress?.Reset();
        _animProgress?.Pause();
    }

    public void EnableIcon() => _icon?.SetActive(true);
    public void DisableIcon() => _icon?.SetActive(false);
    public void EnableCircle() => _circle?.SetActive(true);
    public void DisableCircle() => _circle?.SetActive(false);

    public void EnableBlockCollider(bool flag)
    {
        for (var i = 0; i < _blockColliderList.Count; i++) _blockColliderList[i].Enabled = flag;
    }

    /// <summary>Shows the player this cell for a moment.</summary>
    public void CameraLook() => _gameCamera.Look(_cameraLook);

    public override void OnDestroy()
    {
        for (var i = 0; i < _seatView.Count; i++) _seatView[i].OnFree -= _onSeatFree;
        // The player's event would otherwise keep a reference to the destroyed cell and go on
        // calling it.
        _player.OnPlayerStop -= _onPlayerStopSpend;
        _player.OnPlayerStop -= _onPlayerStopHit;
        Progresses.RemoveProgresses(this);
        _animProgress = null;
        base.OnDestroy();
    }
}
