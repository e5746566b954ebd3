using StationKeeper.Engine.Scene;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Stations;

/// <summary>
/// The police car station: its policeman waits with an order, then the car drives its path on a timed task.
/// Placed in the level with its designer data; its game behaviour comes later.
/// </summary>
public sealed class PoliceCarPoint : BasePointView
{
    [SerializeField] private InteractiveView? _interactiveView = default;
    [SerializeField] private PointStorageView? _storageView = default;
    [SerializeField] private GameObject? _assets = default;
    public bool IsEnableOnStart;
    [SerializeField] private PoliceCarView? _car = default;
    [SerializeField] private WaypointPath _carPath = new();
    [SerializeField] private Transform? _carStartPoint = default;
    [SerializeField] private Transform? _carDefaultPoint = default;
    [SerializeField] private Transform? _carTarget = default;
    [SerializeField] private BaseUnitView? _cop = default;
    [SerializeField] private Transform? _copPosition = default;
    [SerializeField] private Transform? _bubblePosition = default;
    [SerializeField] private Transform? _progressBarPosition = default;
    [SerializeField] private int _minResAmount = 2;
    [SerializeField] private int _maxResAmount = 7;
    [SerializeField] private float _pointTimer = 16f;

    public InteractiveView? InteractiveView => _interactiveView;
    public PointStorageView? StorageView => _storageView;
    public GameObject? Assets => _assets;
    public PoliceCarView? Car => _car;
    public WaypointPath CarPath => _carPath;
    public Transform? CarStartPoint => _carStartPoint;
    public Transform? CarDefaultPoint => _carDefaultPoint;
    public Transform? CarTarget => _carTarget;
    public BaseUnitView? Cop => _cop;
    public Transform? CopPosition => _copPosition;
    public Transform? BubblePosition => _bubblePosition;
    public Transform? ProgressBarPosition => _progressBarPosition;
    public int MinResAmount => _minResAmount;
    public int MaxResAmount => _maxResAmount;
    public float PointTimer => _pointTimer;
}
