using StationKeeper.Engine.Physics;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Game.Stations;

/// <summary>
/// A room opener: bought, it swaps the closed doorway for the open one and opens its room.
/// Placed in the level with its designer data; its game behaviour comes later.
/// </summary>
public sealed class NewAreaPoint : BasePointView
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
}
