using StationKeeper.Engine.Scene;

namespace StationKeeper.Game.Stations;

/// <summary>
/// The court's waiting seats for convicted units.
/// Placed in the level with its designer data; its game behaviour comes later.
/// </summary>
public sealed class ConvictedPoint : BasePointView
{
    [SerializeField] private InteractiveView? _interactiveView = default;
    [SerializeField] private PointStorageView? _storageView = default;
    [SerializeField] private GameObject? _assets = default;
    [SerializeField] private ConvictedSeatView[] _seats = [];
    [SerializeField] private List<InteractiveView> _nextinteractiveView = new();
    public bool IsFirstPoint;
    public bool IsEnableOnStart;
    [SerializeField] private bool _isJudgeSeat = default;

    public InteractiveView? InteractiveView => _interactiveView;
    public PointStorageView? StorageView => _storageView;
    public GameObject? Assets => _assets;
    public ConvictedSeatView[] Seats => _seats;
    public List<InteractiveView> NextInteractiveViews => _nextinteractiveView;
    public bool IsJudgeSeat => _isJudgeSeat;
}
