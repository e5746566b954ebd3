using StationKeeper.Engine.Scene;

namespace StationKeeper.Game.Stations;

/// <summary>
/// The SWAT station: during a mission the van waits here for the mission's items.
/// Placed in the level with its designer data; its game behaviour comes later.
/// </summary>
public sealed class SWATPoint : BasePointView
{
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
}
