using StationKeeper.Engine.Container;
using StationKeeper.Engine.Physics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Units;
using StationKeeper.Game.UI;

namespace StationKeeper.Game.Stations;

/// <summary>
/// A room opener. Until it is bought it closes its doorway and shows a lock (while the room's turn has
/// not come) or its price; the player standing still in its zone pays it bill by bill. Bought, it swaps
/// the closed doorway for the open one, opens the door, reveals the room's first stations and the next
/// opener's price, and sets up its room: the riot share, the visitors' flag, the court seats. The room's
/// set-up runs again whenever the bought state is restored from the save.
/// </summary>
public sealed class NewAreaPoint : StopEventPurchasePoint
{
    [SerializeField] private AreaPointType _areaPointType = default;
    [SerializeField] private List<GameObject> _deactivateWhenBuy = new();
    [SerializeField] private List<GameObject> _activateWhenBuy = new();
    [SerializeField] private GameObject? _buyAnimation = default;
    [SerializeField] private InteractiveView? _interactiveView = default;
    [SerializeField] private PointStorageView? _storage = default;
    [SerializeField] private GameObject? _particle = default;
    [SerializeField] private List<InteractiveView> _NextinteractiveView = new();
    [SerializeField] private Collider? _doorCollider = default;
    [SerializeField] private List<ConvictedSeatView> _seats = new();
    [SerializeField] private GameObject? _lockIcon = default;
    [SerializeField] private GameObject? _priceIcon = default;
    [SerializeField] private NewAreaPoint? _newAreaPoint = default;
    [SerializeField] private Transform? _cameraLook = default;
    [SerializeField] private float _revealArrowSeconds = 10f;

    [Inject] private PlayerView _player = null!;
    [Inject] private GameFlags _flags = null!;
    [Inject] private ProjectSettings _settings = null!;
    [Inject] private GameCamera _camera = null!;
    [Inject] private TargetArrow _arrow = null!;

    private static readonly System.Numerics.Vector3 ArrowOffset = new(0f, 0.5f, 0f);

    private InvokeCallback? _hideArrow;
    private Action<GameFlag, bool>? _onFlagChange;
    private bool _priceShown;
    private bool _lockShown;

    /// <summary>Raised when the room opens: true when the player bought it now, false when the save restored it.</summary>
    public event Action<NewAreaPoint, bool>? OnRoomOpened;

    public AreaPointType AreaPointType1 => _areaPointType;
    public List<GameObject> DeactivateWhenBuy => _deactivateWhenBuy;
    public List<GameObject> ActivateWhenBuy => _activateWhenBuy;
    public GameObject? BuyAnimation => _buyAnimation;
    public InteractiveView? InteractiveView1 => _interactiveView;
    public PointStorageView? Storage => _storage;
    public GameObject? Particle => _particle;
    public List<InteractiveView> NextInteractiveViews => _NextinteractiveView;
    public Collider? DoorCollider => _doorCollider;
    public List<ConvictedSeatView> Seats => _seats;
    public GameObject? LockIcon => _lockIcon;
    public GameObject? PriceIcon => _priceIcon;
    public NewAreaPoint? NextAreaPoint => _newAreaPoint;
    public Transform? CamLook => _cameraLook;

    /// <summary>The price is on show and the zone takes money.</summary>
    public bool PriceShown => _priceShown;

    /// <summary>The lock is on show: the room's turn has not come.</summary>
    public bool LockShown => _lockShown;

    /// <summary>The label: what is left to pay.</summary>
    public string Text => _interactiveView?.Text ?? "";

    public bool PlayerEnter => Purchase?.PlayerEnter ?? false;

    public override PointStorageView? SpendStorage => _storage;

    public override void SetConfig(BasePointConfig? config)
    {
        CreatePurchase();
        _storage?.Init();
        _interactiveView?.Listen(OnZoneEnter, OnZoneExit);
        EnableCollider(false);
        base.SetConfig(config);
        Block();
        // Lock and price are the code's to show: a room of type None keeps both hidden.
        _lockIcon?.SetActive(false);
        _priceIcon?.SetActive(false);
        _interactiveView?.DeactivateCollider();
        _onFlagChange ??= OnFlagChange;
        _flags.FlagChange -= _onFlagChange;
        _flags.FlagChange += _onFlagChange;
        ShowTurn();
    }

    /// <summary>The flag that says this room's turn has come in a game with a tutorial.</summary>
    public GameFlag TurnFlag => _areaPointType switch
    {
        AreaPointType.ExpandRoom => GameFlag.Room1ExpandOpened,
        AreaPointType.VisitorsRoom => GameFlag.Room2Opened,
        AreaPointType.JudicialRoom => GameFlag.Room3Opened,
        _ => GameFlag.None,
    };

    /// <summary>
    /// Lock or price. A skipped tutorial shows every price; otherwise a room whose turn flag is missing shows
    /// its lock, and a game past its tutorial (every game until the tutorial plays) shows the price too.
    /// A room of type None shows neither unless the tutorial is skipped.
    /// </summary>
    private void ShowTurn()
    {
        if (IsBought) return;
        if (_settings.SkipTutorial)
        {
            ShowPrice();
            return;
        }
        if (_areaPointType == AreaPointType.None) return;
        if (_flags.Has(TurnFlag) || _flags.Has(GameFlag.TutorialFinished)) ShowPrice();
        else ShowLockIcon();
    }

    private void OnFlagChange(GameFlag flag, bool value)
    {
        if (!value || IsBought || _priceShown) return;
        if (flag == GameFlag.TutorialFinished || flag == TurnFlag) ShowTurn();
    }

    public void ShowLockIcon()
    {
        _interactiveView?.SetText(PriceChars(_level));
        if (_lockIcon is null) return;
        _interactiveView?.DeactivateCollider();
        _lockIcon.SetActive(true);
        _priceIcon?.SetActive(false);
        _lockShown = true;
        _priceShown = false;
    }

    public void ShowPrice()
    {
        if (_priceIcon is null || IsBought) return;
        _priceIcon.SetActive(true);
        _interactiveView?.ActivateCollider();
        _interactiveView?.SetText(PriceChars(_level));
        _lockIcon?.SetActive(false);
        _priceShown = true;
        _lockShown = false;
    }

    /// <summary>Times the room was revealed (its price shown with a look at it and an arrow to it).</summary>
    public int RevealCount { get; private set; }

    /// <summary>How long the target arrow points at the zone after a reveal.</summary>
    public float RevealArrowSeconds => _revealArrowSeconds;

    /// <summary>
    /// The room is put on show for the player: its price, a camera look at it, and the target arrow over its
    /// zone for <see cref="RevealArrowSeconds"/> (the court, when the first expansion cell is bought).
    /// </summary>
    public void Reveal()
    {
        if (IsBought) return;
        RevealCount++;
        ShowPrice();
        CameraLook();
        if (_interactiveView is null) return;
        _arrow.Show(_interactiveView.Transform, ArrowOffset);
        _hideArrow ??= HideArrow;
        InvokeSystem.StartInvoke(_hideArrow, _revealArrowSeconds, false, this);
    }

    private void HideArrow()
    {
        if (_interactiveView is not null && ReferenceEquals(_arrow.Target, _interactiveView.Transform)) _arrow.Hide();
    }

    /// <summary>The camera flies to the room's look point and back.</summary>
    public void CameraLook() => _camera.TutorialMoveTo(_cameraLook ?? Transform, GameCamera.LOOK_HOLD, true, false);

    /// <summary>The door's trigger, when there is one.</summary>
    public void EnableCollider(bool flag)
    {
        if (_doorCollider is not null) _doorCollider.Enabled = flag;
    }

    public void StopSpendMoneyProgress() => SpendRoutine.Stop();

    public override void UpdateInfo() => UpdateText();

    public override void UpdateText() => _interactiveView?.SetText(PriceChars(_level));

    private void OnZoneEnter(Collider other)
    {
        if (other.Layer == GameLayers.PLAYER) Purchase?.Enter(_player);
    }

    private void OnZoneExit(Collider other)
    {
        if (other.Layer == GameLayers.PLAYER) Purchase?.Exit(_player);
    }

    public override void Block()
    {
        for (var i = 0; i < _deactivateWhenBuy.Count; i++) _deactivateWhenBuy[i].SetActive(true);
        for (var i = 0; i < _activateWhenBuy.Count; i++) _activateWhenBuy[i].SetActive(false);
    }

    public override void CompleteBuy(bool byPlayer)
    {
        _player.SetIsPlayerEnterFlag(false);
        Purchase?.Reset();
        base.CompleteBuy(byPlayer);
        _newAreaPoint?.ShowPrice();
        if (!_flags.Has(GameFlag.TutorialFinished))
            _events.TriggerEvent(AppEventType.Tutorial, GameEvents.BuySecondRoom);
        for (var i = 0; i < _deactivateWhenBuy.Count; i++) _deactivateWhenBuy[i].SetActive(false);
        for (var i = 0; i < _activateWhenBuy.Count; i++) _activateWhenBuy[i].SetActive(true);
        if (byPlayer) _interactiveView?.PlayVfx();
        EnableCollider(true);
        _particle?.SetActive(true);
        _buyAnimation?.SetActive(true);
        _interactiveView?.GameObject.SetActive(false);
        _priceShown = false;
        _lockShown = false;
        for (var i = 0; i < _NextinteractiveView.Count; i++) _registry.ShowNextPoint(_NextinteractiveView[i]);
        OpenRoom();
        OnRoomOpened?.Invoke(this, byPlayer);
    }

    /// <summary>
    /// The room's set-up by its type; runs on every purchase and every restore. The riot keeper counts the
    /// open rooms' riot shares itself (once, from the openers' bought state and their purchases).
    /// </summary>
    private void OpenRoom()
    {
        switch (_areaPointType)
        {
            case AreaPointType.VisitorsRoom:
                _flags.Set(GameFlag.VisitorsUnlocked, true);
                break;
            case AreaPointType.JudicialRoom:
                for (var i = 0; i < _seats.Count; i++) _seats[i].Show();
                break;
        }
    }

    public override void OnDestroy()
    {
        Purchase?.Detach();
        if (_onFlagChange is not null) _flags.FlagChange -= _onFlagChange;
        _interactiveView?.StopListening(OnZoneEnter, OnZoneExit);
        base.OnDestroy();
    }
}
