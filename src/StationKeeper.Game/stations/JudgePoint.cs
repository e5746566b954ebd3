using StationKeeper.Engine.Animation;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Stations;

/// <summary>
/// A judge: tries the convicted unit on its court seat and asks for one resource item mid-trial.
/// Placed in the level with its designer data; its game behaviour comes later.
/// </summary>
public sealed class JudgePoint : BasePointView
{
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
    public bool IsFirstPoint;
    [SerializeField] private List<GameObject> _prisonIcon = new();
    [SerializeField] private GameObject? _hammer = default;
    [SerializeField] private GameObject? _handHammer = default;
    [SerializeField] private AnimationEventsSender? _animationEventsSender = default;
    public bool IsEnableOnStart;
    [SerializeField] private Transform? _bubblePos = default;
    [SerializeField] private Transform? _putResourcePoint = default;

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
}
