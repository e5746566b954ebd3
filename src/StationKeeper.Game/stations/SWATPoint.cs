/*
 * Collects a mission's items from the player, with the hand-over gated by _state and the purchase
 * by a spend timer. A new mission is copied into _requiredResources and sends the car out; its
 * arrival opens the hand-over, and Tick then takes one item at a time while the player stands idle
 * in the zone. The last item reports the mission complete, and the mission's removal closes the
 * station and sends the car back. One car event announces both arrivals, so the matching handler
 * has to be in place before either drive.
 */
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
/// The SWAT station: when a mission is created the SWAT van drives in; once it has arrived the player,
/// standing still in the zone, hands over the mission's items one by one; the last one completes the
/// mission and opens the SWAT window. When the mission goes (collected or out of time) the station stops
/// taking items at once and the van drives away. Bought with its spend timer, like the arrival bench.
/// </summary>
public sealed class SWATPoint : BasePointView, IGameProgress
{
    private static readonly Vector3 ArrowOffset = new(0f, 1.5f, 0f);
    /// <summary>
    /// A half turn about the vertical axis: PI radians is 180 degrees.
    /// </summary>
    private static readonly Quaternion CarFacing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    [SerializeField] private InteractiveView? _interactiveView = default;
    [SerializeField] private PointStorageView? _storageView = default;
    [SerializeField] private GameObject? _assets = default;
    public bool IsEnableOnStart;
    [SerializeField] private PoliceCarView? _car = default;
    [SerializeField] private WaypointPath _carPath = new();
    [SerializeField] private Transform? _bubblePosition = default;
    [SerializeField] private Transform? _cameraLookPoint = default;
    [SerializeField] private List<GameObject> _characters = new();
    [SerializeField] private int _minResAmount = 2;
    [SerializeField] private int _maxResAmount = 7;
    [Inject] private PlayerView _player = null!;
    [Inject] private CollectableItemsFactory _items = null!;
    [Inject] private UIFactory _ui = null!;
    [Inject] private SWATMissionsSystem _missions = null!;
    [Inject] private WindowsSystem _windows = null!;
    [Inject] private GameFlags _flags = null!;
    [Inject] private SceneData _sceneData = null!;
    [Inject] private GameCamera _camera = null!;

    /// <summary>
    /// What is still to be delivered, with counts above zero only. An empty list therefore means
    /// that nothing is wanted.
    /// </summary>
    private readonly List<RequireItem> _requiredResources = new();
    /// <summary>
    /// A separate list for the bubble, so it is not handed the one that SpendResources edits.
    /// </summary>
    private readonly List<RequireItem> _bubbleList = new();
    private GameProgress? _spendMoneyProgress;
    /// <summary>
    /// Available only between the van's arrival and the last item or the mission's removal.
    /// </summary>
    private PointState _state = PointState.NotAvailable;
    private BubbleView? _bubble;
    private Action<SWATMissionData>? _onMissionCreated;
    private Action<SWATMissionData>? _onMissionRemove;
    private Action? _onCarArrived;
    private Action? _onCarBack;
    private Action? _onSpendTimer;
    private bool _playerEnter;
    /// <summary>
    /// Time left until the next hand-over. Tick lets it run below zero, so after a long pause the
    /// first item goes without delay.
    /// </summary>
    private float _spendLeftTime;
    /// <summary>
    /// Guards the car's Init, which records the current rotation as the one Reset restores. A
    /// second Init in mid-drive would record the wrong one.
    /// </summary>
    private bool _carInited;

    public InteractiveView? InteractiveView => _interactiveView;
    public PointStorageView? StorageView => _storageView;
    public GameObject? Assets => _assets;
    public PoliceCarView? Car => _car;
    public WaypointPath CarPath => _carPath;
    public Transform? BubblePosition => _bubblePosition;
    public Transform? CameraLookPoint => _cameraLookPoint;
    public List<GameObject> Characters => _characters;
    public int MinResAmount => _minResAmount;
    public int MaxResAmount => _maxResAmount;

    /// <summary>Items are taken only while available: the van has arrived and the mission wants more.</summary>
    public PointState State => _state;

    /// <summary>What the station still wants, kind by kind (its own copy of the mission's counts).</summary>
    public IReadOnlyList<RequireItem> RequiredResources => _requiredResources;

    public BubbleView? RequestBubble => _bubble;
    public GameProgress? SpendMoneyProgress => _spendMoneyProgress;

    public override SpendFallback SpendFallback => SpendFallback.WholeBalance;
    public override PointStorageView? SpendStorage => _storageView;
    public override bool IsSpendPresent() => _playerEnter;

    public override void SetConfig(BasePointConfig? config)
    {
        _storageView?.Init();
        _interactiveView?.GameObject.SetActive(false);
        _interactiveView?.Listen(OnZoneEnter, OnZoneExit);
        if (_interactiveView is not null)
        {
            _interactiveView.OnInteractiveDisable -= OnZoneDisabled;
            // A zone that is switched off is treated as left, in the same way as a trigger exit.
            _interactiveView.OnInteractiveDisable += OnZoneDisabled;
        }
        _onMissionCreated ??= OnMissionCreated;
        _onMissionRemove ??= OnMissionRemove;
        _onCarArrived ??= OnCarArrived;
        _onCarBack ??= OnCarBack;
        _onSpendTimer ??= OnSpendTimer;
        _missions.MissionCreated -= _onMissionCreated;
        // Subscribed before the purchase as well; OnMissionCreated ignores missions until the
        // station is bought.
        _missions.MissionCreated += _onMissionCreated;
        _spendMoneyProgress = Progresses.CreateProgress(this, GameParamType.Timer, Balance.TimeBeforeSpend, looped: false, updatable: true, saved: false);
        _spendMoneyProgress.CompletedEvent -= _onSpendTimer;
        _spendMoneyProgress.CompletedEvent += _onSpendTimer;
        _spendMoneyProgress.Reset();
        // Paused until the player enters the zone, so configuring the station does not start the
        // countdown to paying.
        _spendMoneyProgress.Pause();
        base.SetConfig(config);
        UpdateText();
        if (IsEnableOnStart) CompleteBuy(false);
        _state = PointState.NotAvailable;
    }

    public override void UpdateInfo() => UpdateText();

    public override void UpdateText() => _interactiveView?.SetText(IsBought ? ReadOnlySpan<char>.Empty : PriceChars(_level));

    // ---- zone ----

    private void OnZoneEnter(Collider other)
    {
        if (other.Layer != GameLayers.PLAYER) return;
        _playerEnter = true;
        // With a mission running but no hand-over open, for instance while the van is on its way,
        // entering shows the mission window instead.
        if (IsBought && _state == PointState.NotAvailable && _missions.CurrentMission is not null) _windows.OpenWindow<SwatWindow>();
        // The rest concerns paying for the station, so a bought station never restarts the spend
        // timer here.
        if (IsBought) return;
        _player.SetIsPlayerEnterFlag(true);
        _spendMoneyProgress?.Reset();
        _spendMoneyProgress?.Play();
    }

    private void OnZoneExit(Collider other)
    {
        if (other.Layer != GameLayers.PLAYER) return;
        LeaveZone();
    }

    private void OnZoneDisabled() => LeaveZone();

    private void LeaveZone()
    {
        // Ends both activities that need the player in the zone: Tick stops calling
        // SpendResources, and IsSpendPresent reports false to the spend routine.
        _playerEnter = false;
        _player.SetIsPlayerEnterFlag(false);
        StopSpendMoneyProgress();
        // The window may not exist or may be closed already; only one that is still open in some
        // form is closed.
        if (_windows.GetWindow<SwatWindow>() is { State: not WindowState.Closed } window) _windows.CloseWindow(window);
    }

    // ---- purchase ----

    private void OnSpendTimer()
    {
        StopSpendMoneyProgress();
        // Both conditions are checked again, since either may have changed while the timer ran.
        if (!IsBought && _playerEnter) SpendRoutine.Start();
    }

    private void StopSpendMoneyProgress()
    {
        _spendMoneyProgress?.Reset();
        _spendMoneyProgress?.Pause();
    }

    public override void OnSpendPlayerGone() => StopSpendMoneyProgress();

    public override void OnSpendPaid() => UpdateText();

    public override void CompleteBuy(bool byPlayer)
    {
        StopSpendMoneyProgress();
        _interactiveView?.HidePointImage();
        _interactiveView?.Hide();
        // The collider must work after the purchase too: OnZoneEnter sets _playerEnter, and
        // without that Tick would hand over nothing.
        _interactiveView?.ActivateCollider();
        _player.SetIsPlayerEnterFlag(false);
        if (byPlayer) _interactiveView?.PlayVfx();
        _assets?.SetActive(true);
        Animation?.SetActive(true);
        // Set before the mission check at the end, because OnMissionCreated returns at once for a
        // station not bought.
        _isBought = true;
        if (!_carInited && _car is not null)
        {
            _carInited = true;
            _car.Init();
            _car.SetPath(_carPath.GetPath);
        }
        base.CompleteBuy(byPlayer);
        UpdateText();
        // Bought while a mission runs: its van comes now.
        if (_missions.CurrentMission is { } mission && _requiredResources.Count == 0 && _state == PointState.NotAvailable) OnMissionCreated(mission);
    }

    // ---- mission ----

    private void OnMissionCreated(SWATMissionData mission)
    {
        // A mission announced before the purchase is dropped here; CompleteBuy picks it up if it
        // is still running.
        if (!IsBought) return;
        _requiredResources.Clear();
        // Kinds with nothing to deliver are left out: counts of 3, 0 and 2 give two entries, 3 and
        // 2. A zero entry would keep the list from meaning what is still wanted.
        for (var i = 0; i < mission.Resources.Count; i++)
            if (mission.Resources[i].Count > 0) _requiredResources.Add(new RequireItem(mission.Resources[i].Type, mission.Resources[i].Count));
        _missions.MissionRemove -= _onMissionRemove;
        _missions.MissionRemove += _onMissionRemove;
        // Without a car there is no drive to wait for, so the hand-over opens at once.
        if (_car is null)
        {
            OnCarArrived();
            return;
        }
        // The previous mission's van may still be driving back. Its return handler has to go, or
        // the coming arrival would also run OnCarBack and reset the car.
        _car.OnDestinationReached -= _onCarBack;
        _car.OnDestinationReached -= _onCarArrived;
        _car.OnDestinationReached += _onCarArrived;
        _car.Run();
    }

    private void OnCarArrived()
    {
        if (_car is not null)
        {
            // One arrival per drive out; left in place, this handler would also answer the drive
            // back.
            _car.OnDestinationReached -= _onCarArrived;
            _car.Transform.Rotation = CarFacing;
        }
        // The mission ran out while the van was still on its way.
        if (_missions.CurrentMission is null) return;
        ShowBubble();
        _missions.CarArrived();
        // From here on Tick may take items; the bubble and the mission system have been told of
        // the arrival before that.
        _state = PointState.Available;
        _interactiveView?.Show();
        for (var i = 0; i < _characters.Count; i++) _characters[i].SetActive(true);
        if (_flags.Has(GameFlag.FirstSwatMission)) return;
        // The very first mission shows the player where the van waits.
        _sceneData.TargetArrow?.Show(Transform, ArrowOffset);
        if (_cameraLookPoint is not null) _camera.TutorialMoveTo(_cameraLookPoint, GameCamera.LOOK_HOLD, true, false);
    }

    /// <summary>
    /// The mission went (paid, or out of time): nothing more is taken from now on, and what the station still
    /// wanted is forgotten at once; the van drives away.
    /// </summary>
    private void OnMissionRemove(SWATMissionData mission)
    {
        // Subscribed again by the next mission this station accepts.
        _missions.MissionRemove -= _onMissionRemove;
        // Closing the state first means that no further item is taken, even with the player still
        // standing in the zone.
        _state = PointState.NotAvailable;
        _requiredResources.Clear();
        HideBubble();
        _interactiveView?.Hide();
        _interactiveView?.ActivateCollider();
        for (var i = 0; i < _characters.Count; i++) _characters[i].SetActive(false);
        // The flag is set when the first mission ends, whether it was filled or ran out, so the
        // arrow and camera hint belong to that mission alone.
        if (!_flags.Has(GameFlag.FirstSwatMission))
        {
            _sceneData.TargetArrow?.Hide();
            _flags.Set(GameFlag.FirstSwatMission, true);
        }
        if (_car is null) return;
        // The mission can end while the van is still driving out. Without this removal, the end of
        // the drive back would count as an arrival.
        _car.OnDestinationReached -= _onCarArrived;
        _car.OnDestinationReached -= _onCarBack;
        _car.OnDestinationReached += _onCarBack;
        _car.Return();
    }

    private void OnCarBack()
    {
        if (_car is null) return;
        _car.OnDestinationReached -= _onCarBack;
        // Turns the car to its recorded rotation and switches its particle off; the position stays
        // where the path ended.
        _car.Reset();
    }

    private void ShowBubble()
    {
        // Created for the first mission and reused afterwards, hidden in between.
        _bubble ??= _ui.SpawnBubbleView((_bubblePosition ?? Transform).Position);
        _bubbleList.Clear();
        for (var i = 0; i < _requiredResources.Count; i++) _bubbleList.Add(_requiredResources[i]);
        _bubble.SetRequireList(_bubbleList);
        _bubble.GameObject.SetActive(true);
    }

    private void HideBubble() => _bubble?.GameObject.SetActive(false);

    // ---- hand-over ----

    public override void Tick(float deltaTime)
    {
        _spendLeftTime -= deltaTime;
        // The delay runs down wherever the player is, but items and purchase only move on with the
        // player in the zone.
        if (_spendLeftTime <= 0f && _playerEnter) SpendResources();
    }

    /// <summary>The player standing still hands over one item of a kind still wanted, one every collect delay.</summary>
    private void SpendResources()
    {
        if (!IsBought)
        {
            // Restarts the countdown for a player who stayed in the zone after paying stopped,
            // unless the spend routine is still running.
            if (_spendMoneyProgress is { IsPaused: true } && !IsSpending) _spendMoneyProgress.Play();
            return;
        }
        if (_state != PointState.Available || _player.State != UnitState.Idle) return;
        if (_requiredResources.Count == 0 || _missions.CurrentMission is null || _storageView is null) return;
        // Picks one of the wanted kinds at random. If the player carries none of it, the method
        // returns without setting the delay, so a later Tick draws again and can reach a kind the
        // player does have.
        var index = Core.Random.Range(0, _requiredResources.Count);
        var kind = _requiredResources[index].Type;
        if (_items.GetItemCountFromPlayer(kind) == 0) return;
        _items.LateMoveItemsFromPlayer(_storageView, kind, 1f, true);
        var r = _requiredResources[index];
        // A count of 3 becomes 2, and a count of 1 removes the entry, so the list runs empty
        // exactly when the order is filled.
        if (r.Count <= 1) _requiredResources.RemoveAt(index);
        else _requiredResources[index] = new RequireItem(r.Type, r.Count - 1);
        // The bubble and the mission keep their own counts, so both are told of the same single
        // item to stay in step with this list.
        _bubble?.RemoveItem(kind);
        _missions.UpdateProgress(kind, 1);
        // Only a successful hand-over starts the delay.
        _spendLeftTime = Balance.CollectDelay;
        if (_requiredResources.Count == 0) CompleteOrder();
    }

    /// <summary>A clerk's hand-over: the SWAT order is the player's to fill; nothing happens.</summary>
    public void PlaceItem(IStorage storage) { }

    public void SetAwaitClerk(bool value) { }

    private void CompleteOrder()
    {
        // Closed before the mission system is told, so code that reacts to the completion finds
        // the station no longer taking items.
        _state = PointState.NotAvailable;
        _missions.MissionComplete();
        HideBubble();
        // A player who has already left the zone gets no window now; entering again opens it while
        // the mission still exists.
        if (_playerEnter) _windows.OpenWindow<SwatWindow>();
    }

    public override void OnDestroy()
    {
        _interactiveView?.StopListening(OnZoneEnter, OnZoneExit);
        if (_interactiveView is not null) _interactiveView.OnInteractiveDisable -= OnZoneDisabled;
        // The mission system holds these handlers, so they must be removed or a later mission
        // would call a destroyed station.
        if (_onMissionCreated is not null) _missions.MissionCreated -= _onMissionCreated;
        if (_onMissionRemove is not null) _missions.MissionRemove -= _onMissionRemove;
        Progresses.RemoveProgresses(this);
        _spendMoneyProgress = null;
        base.OnDestroy();
    }
}
