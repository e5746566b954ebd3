using StationKeeper.Engine.Animation;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Game.Stations;

/// <summary>
/// A visitor desk: visitors sit at it and order one of the two items its storages hold.
/// Placed in the level with its designer data; its game behaviour comes later.
/// </summary>
public sealed class VisitorPoint : BasePointView
{
    [SerializeField] private InteractiveView? _interactiveView = default;
    [SerializeField] private PointStorageView? _storageView = default;
    [SerializeField] private PointStorageView? _storageView2 = default;
    [SerializeField] private VisitorSeatView[] _seats = [];
    [SerializeField] private Animator? _policeAnimator = default;
    [SerializeField] private List<InteractiveView> _nextinteractiveView = new();
    public bool IsEnableOnStart;
    [SerializeField] private bool _isCanBuy = true;

    public InteractiveView? InteractiveView => _interactiveView;
    public PointStorageView? StorageView => _storageView;
    public PointStorageView? StorageView2 => _storageView2;
    public VisitorSeatView[] Seats => _seats;
    public Animator? PoliceAnimator => _policeAnimator;
    public List<InteractiveView> NextInteractiveViews => _nextinteractiveView;
    public bool IsCanBuy => _isCanBuy;
}
