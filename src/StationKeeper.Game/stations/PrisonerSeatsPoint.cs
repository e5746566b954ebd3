/*
 * Sells a bench to the player and then offers its seats. SetConfig has to run first: it gathers
 * and hides the seats, listens to the zone and prepares the spend timer. The zone handlers raise
 * and lower the shared player-enter flag, the timer's completion starts the inherited spend
 * routine, and CompleteBuy shows the seats and passes the next zones to the registry. Occupancy is
 * kept in the seats themselves, so GetFreePoint and GetBusyPoint scan the seat list on demand.
 */
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Physics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Stations;

/// <summary>
/// An arrival bench: arriving prisoners wait on its seats until someone takes them. Bought through its
/// purchase zone (the spend routine starts a moment after the player steps in); its seats show once bought.
/// </summary>
public sealed class PrisonerSeatsPoint : BasePointView, IUnitOwner, IGameParam, IGameProgress
{
    [SerializeField] private InteractiveView? _interactiveView = default;
    [SerializeField] private PointStorageView? _storageView = default;
    [SerializeField] private GameObject? _assets = default;
    [SerializeField] private PrisonerSeatView[] _seats = [];
    [SerializeField] private List<InteractiveView> _nextinteractiveView = new();
    public bool IsFirstPoint;

    [Inject] private PlayerView _player = null!;
    [Inject] private UnitFactory _unitFactory = null!;
    [Inject] private SceneData _sceneData = null!;

    /// <summary>
    /// Seats found below this object, followed by those listed only in _seats. The order matters,
    /// since GetBusyPoint returns the first match.
    /// </summary>
    private readonly List<PrisonerSeatView> _allSeats = new();
    private readonly UnitOwnerType _unitOwnerType = UnitOwnerType.SeatPoint;
    private GameProgress? _spendMoneyProgress;
    private float _delta;
    private float _currentValue;

    public UnitOwnerType UnitOwnerType => _unitOwnerType;
    public IReadOnlyList<PrisonerSeatView> Seats => _allSeats;
    public InteractiveView? Zone => _interactiveView;
    public GameProgress? SpendMoneyProgress => _spendMoneyProgress;

    public override SpendAmountRule SpendRule => SpendAmountRule.Chunk;
    public override SpendFallback SpendFallback => SpendFallback.End;
    public override PointStorageView? SpendStorage => _storageView;
    public override bool IsSpendPresent() => _player.IsPlayerEnter;

    public override void SetConfig(BasePointConfig? config)
    {
        _allSeats.Clear();
        GameObject.GetComponentsInChildren(true, _allSeats);
        // Adds listed seats that are not children, without doubling the others: children A and B
        // with a list of B and C give A, B, C.
        for (var i = 0; i < _seats.Length; i++)
            if (!_allSeats.Contains(_seats[i])) _allSeats.Add(_seats[i]);
        // Init hides a seat and marks it free, so it has to come before CompleteBuy shows the
        // seats.
        for (var i = 0; i < _allSeats.Count; i++) _allSeats[i].Init();
        _storageView?.Init();
        // Only the first bench offers its zone from the start.
        if (!IsFirstPoint) _interactiveView?.GameObject.SetActive(false);
        // The arrival bench is bought in play: its zone is wired as the visitor desk's is.
        _interactiveView?.Listen(OnZoneEnter, OnZoneExit);
        _spendMoneyProgress = Progresses.CreateProgress(this, GameParamType.TakePrisonerTimer, Balance.TimeBeforeSpend, looped: false, updatable: true, saved: false);
        // Removing the handler before adding it keeps a single subscription when SetConfig runs
        // again on the same progress object.
        _spendMoneyProgress.CompletedEvent -= OnSpendTimer;
        _spendMoneyProgress.CompletedEvent += OnSpendTimer;
        _spendMoneyProgress.Reset();
        _spendMoneyProgress.Pause();
        base.SetConfig(config);
        UpdateText();
    }

    /// <summary>The first free seat, or none (a bench not bought yet has no seats to offer).</summary>
    public PrisonerSeatView? GetFreePoint() => IsBought ? SeatSearch.FirstFree(_allSeats) : null;

    /// <summary>The first occupied seat, or none.</summary>
    public PrisonerSeatView? GetBusyPoint()
    {
        // IsBought is not tested here, unlike in GetFreePoint. Init leaves the seats free, so an
        // unbought bench gives null unless a caller has occupied a seat.
        for (var i = 0; i < _allSeats.Count; i++)
            if (!_allSeats[i].IsFree) return _allSeats[i];
        return null;
    }

    private void OnZoneEnter(Collider other)
    {
        // Once the bench is bought the flag must stay down, because IsSpendPresent reads it as the
        // sign that a paying player is there.
        if (other.Layer != GameLayers.PLAYER || IsBought) return;
        _player.SetIsPlayerEnterFlag(true);
        _spendMoneyProgress?.Reset();
    }

    private void OnZoneExit(Collider other)
    {
        if (other.Layer != GameLayers.PLAYER) return;
        _player.SetIsPlayerEnterFlag(false);
    }

    private void OnSpendTimer()
    {
        StopSpendMoneyProgress();
        if (!IsBought) SpendRoutine.Start();
    }

    public void StopSpendMoneyProgress()
    {
        _spendMoneyProgress?.Reset();
        _spendMoneyProgress?.Pause();
    }

    public override void OnSpendPlayerGone() => StopSpendMoneyProgress();

    public override void OnSpendPaid()
    {
        for (var i = 0; i < Prices.Count; i++)
        {
            if (Prices[i].Level != Level) continue;
            _delta = Prices[i].Target - Prices[i].Current;
            _currentValue = Prices[i].Current;
            break;
        }
        UpdateText();
    }

    /// <summary>What is left to pay.</summary>
    public string Text => _interactiveView is { } view ? view.Text : IsBought ? "" : GetPriceText(Level);

    public override void UpdateText()
    {
        _interactiveView?.SetText(IsBought ? ReadOnlySpan<char>.Empty : PriceChars(Level));
    }

    public override void UpdateInfo() => UpdateText();

    /// <summary>
    /// With byPlayer false the bench opens without the effect and without the tutorial step.
    /// </summary>
    public override void CompleteBuy(bool byPlayer)
    {
        _player.SetIsPlayerEnterFlag(false);
        StopSpendMoneyProgress();
        // Show also sets IsFree to true without raising OnFree, so running this with prisoners
        // seated would offer their seats again.
        for (var i = 0; i < _allSeats.Count; i++) _allSeats[i].Show();
        _interactiveView?.HidePointImage();
        _interactiveView?.Hide();
        if (byPlayer) _interactiveView?.PlayVfx();
        _assets?.SetActive(true);
        Animation?.SetActive(true);
        for (var i = 0; i < _nextinteractiveView.Count; i++) _registry.ShowNextPoint(_nextinteractiveView[i]);
        if (IsFirstPoint && byPlayer)
        {
            // The tutorial unit is optional; the event goes out with or without one.
            if (_sceneData.TutorialUnit is { } tutorialUnit) _unitFactory.SetSeatPointForTutorial(tutorialUnit);
            _events.TriggerEvent(AppEventType.Tutorial, GameEvents.BuyFirstSeats);
        }
        base.CompleteBuy(byPlayer);
        // Has to follow the recording of the purchase, because UpdateText clears the price only
        // when IsBought is true.
        UpdateText();
    }

    public override void Block()
    {
        if (_assets is not null) _assets.SetActive(false);
        base.Block();
    }

    public override void OnDestroy()
    {
        _interactiveView?.StopListening(OnZoneEnter, OnZoneExit);
        Progresses.RemoveProgresses(this);
        // With the field null, a late StopSpendMoneyProgress does nothing.
        _spendMoneyProgress = null;
        base.OnDestroy();
    }
}
