/*
 * Sells a group of waiting seats through a trigger zone and then hands those seats out. The zone's
 * enter and exit events drive Purchase while the player is inside, and CompleteBuy opens the
 * bench, reveals the following zones and sets the flag that the court is unlocked. A point marked
 * IsEnableOnStart reaches its bought state inside SetConfig, without a purchase. Seat lookups scan
 * the list that SetConfig collects, so they find nothing before it has run.
 */
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Physics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Stations;

/// <summary>
/// The court's waiting bench: convicted units sit here until the player (or a judge's assistant) leads
/// them to a judge. Bought bill by bill while the player stands still in its zone; bought, it lets
/// convicted units arrive.
/// </summary>
public sealed class ConvictedPoint : StopEventPurchasePoint, ICourtSeats
{
    [SerializeField] private InteractiveView? _interactiveView = default;
    [SerializeField] private PointStorageView? _storageView = default;
    [SerializeField] private GameObject? _assets = default;
    [SerializeField] private ConvictedSeatView[] _seats = [];
    [SerializeField] private List<InteractiveView> _nextinteractiveView = new();
    /// <summary>
    /// When false, the zone's object starts inactive and has to be activated from elsewhere, as
    /// CompleteBuy does for the zones that follow this one.
    /// </summary>
    public bool IsFirstPoint;
    public bool IsEnableOnStart;
    [SerializeField] private bool _isJudgeSeat = default;

    [Inject] private PlayerView _player = null!;
    [Inject] private GameFlags _flags = null!;

    /// <summary>
    /// Filled from the child objects by SetConfig. The free and busy lookups read this list, not
    /// the serialized _seats.
    /// </summary>
    private readonly List<ConvictedSeatView> _seatViews = new();

    public InteractiveView? InteractiveView => _interactiveView;
    public PointStorageView? StorageView => _storageView;
    public GameObject? Assets => _assets;
    public ConvictedSeatView[] Seats => _seats;
    public IReadOnlyList<ConvictedSeatView> SeatViews => _seatViews;
    public List<InteractiveView> NextInteractiveViews => _nextinteractiveView;
    public bool IsJudgeSeat => _isJudgeSeat;
    public UnitOwnerType UnitOwnerType => UnitOwnerType.JudgePoint;
    public string Text => _interactiveView?.Text ?? "";

    public override PointStorageView? SpendStorage => _storageView;

    public override void SetConfig(BasePointConfig? config)
    {
        CreatePurchase();
        _storageView?.Init();
        _interactiveView?.Listen(OnZoneEnter, OnZoneExit);
        _assets?.SetActive(false);
        // Emptied first so that a repeated SetConfig does not build on the seats of the previous
        // run.
        _seatViews.Clear();
        GameObject.GetComponentsInChildren(true, _seatViews);
        for (var i = 0; i < _seatViews.Count; i++) _seatViews[i].Init();
        if (!IsFirstPoint) _interactiveView?.GameObject.SetActive(false);
        if (IsEnableOnStart)
        {
            // Set before base.SetConfig, so the base class already finds this point bought.
            _isBought = true;
            _player.SetIsPlayerEnterFlag(false);
            _interactiveView?.HidePointImage();
            _interactiveView?.Hide();
            _assets?.SetActive(true);
            for (var i = 0; i < _nextinteractiveView.Count; i++) _registry.ShowNextPoint(_nextinteractiveView[i]);
            _flags.Set(GameFlag.ConvictedUnlocked, true);
        }
        base.SetConfig(config);
        UpdateText();
    }

    public override void UpdateInfo() => UpdateText();

    public override void UpdateText() => _interactiveView?.SetText(PriceChars(_level));

    /// <summary>The first free waiting seat, or none.</summary>
    public IUnitSeat? GetFreeSeat() => GetFreePoint();

    /// <summary>
    /// Seats are tried in list order: with the first two taken and the third free, index 2 is
    /// returned. The seat is not reserved here, so until a caller marks it taken the next call
    /// returns the same one.
    /// </summary>
    public ConvictedSeatView? GetFreePoint()
    {
        for (var i = 0; i < _seatViews.Count; i++)
            if (_seatViews[i].IsFree) return _seatViews[i];
        return null;
    }

    /// <summary>The first taken seat, or none.</summary>
    public ConvictedSeatView? GetBusyPoint()
    {
        // Gives null when all seats are free and also when the list is empty.
        for (var i = 0; i < _seatViews.Count; i++)
            if (!_seatViews[i].IsFree) return _seatViews[i];
        return null;
    }

    // Nobody is tried on the bench.
    public void AskResource(AIUnit unit) { }

    public void ResourceReceived(AIUnit unit) { }

    private void OnZoneEnter(Collider other)
    {
        // Other layers are ignored, so units crossing the zone do not touch the purchase.
        if (other.Layer == GameLayers.PLAYER) Purchase?.Enter(_player);
    }

    private void OnZoneExit(Collider other)
    {
        if (other.Layer == GameLayers.PLAYER) Purchase?.Exit(_player);
    }

    public override void CompleteBuy(bool byPlayer)
    {
        // Cleared by hand instead of waiting for an exit event, because the zone the player may be
        // standing in is switched off below.
        _player.SetIsPlayerEnterFlag(false);
        Purchase?.Reset();
        // A judge's point skips this step, so its seats are not shown by the purchase itself.
        if (!_isJudgeSeat)
            for (var i = 0; i < _seatViews.Count; i++) _seatViews[i].Show();
        _interactiveView?.HidePointImage();
        _interactiveView?.Hide();
        // The confetti is the only step here that depends on who bought; a call with false opens
        // the bench just the same.
        if (byPlayer) _interactiveView?.PlayVfx();
        _assets?.SetActive(true);
        Animation?.SetActive(true);
        for (var i = 0; i < _nextinteractiveView.Count; i++) _registry.ShowNextPoint(_nextinteractiveView[i]);
        // Several points can share this flag, so one bought later finds it set and leaves it
        // alone.
        if (!_flags.Has(GameFlag.ConvictedUnlocked)) _flags.Set(GameFlag.ConvictedUnlocked, true);
        // Comes after the effect and the next zones, when nothing more is needed from this zone.
        // Deactivating it also raises its OnInteractiveDisable event.
        _interactiveView?.GameObject.SetActive(false);
        base.CompleteBuy(byPlayer);
    }

    public override void OnDestroy()
    {
        Purchase?.Detach();
        // Takes off the same pair that SetConfig added, so a zone that outlives this point no
        // longer calls into it.
        _interactiveView?.StopListening(OnZoneEnter, OnZoneExit);
        base.OnDestroy();
    }
}
