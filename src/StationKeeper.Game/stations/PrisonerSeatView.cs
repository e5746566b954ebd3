using System.Numerics;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Core;
using StationKeeper.Game.UI;

namespace StationKeeper.Game.Stations;

/// <summary>
/// One seat, on an arrival bench or in a cell: where the unit sits, where a released prisoner reappears,
/// and the pose anchors a prisoner takes in a cell.
/// </summary>
public sealed class PrisonerSeatView : BaseView, StationKeeper.Game.Units.IUnitSeat
{
    [SerializeField] private GameObject? _animation = default;
    [SerializeField] private Transform? _pos = default;
    [SerializeField] private Transform? _outCellPos = default;
    [SerializeField] private GameObject? _poofInFX = default;
    [SerializeField] private Transform? _cameraLook = default;
    [Inject] private GameCamera _gameCamera = null!;
    [SerializeField] private Transform? _pushUp = default;
    [SerializeField] private Transform? _lie = default;
    [SerializeField] private Transform? _cry = default;
    [SerializeField] private Transform? _stayPoint = default;
    private Transform? _tutorialTarget;

    /// <summary>Raised when the seat changes from occupied to free.</summary>
    public event Action<PrisonerSeatView>? OnFree;

    public bool IsFree { get; private set; } = true;

    public Transform Pos => _pos ?? Transform;
    public Vector3 Position => Pos.Position;
    public Transform OutCellPos => _outCellPos ?? Pos;
    public Transform PushUp => _pushUp ?? Pos;
    public Transform Lie => _lie ?? Pos;
    public Transform Cry => _cry ?? Pos;
    public Transform StayPoint => _stayPoint ?? Pos;
    public Transform? TutorialTarget => _tutorialTarget;
    public GameObject? PoofInFX => _poofInFX;
    public Transform? CameraLookPoint => _cameraLook;

    /// <summary>Whether the seat object is shown (hidden until its station is bought).</summary>
    public bool IsShown => _animation is null ? GameObject.ActiveSelf : _animation.ActiveSelf;

    public override void Init()
    {
        _tutorialTarget = null;
        for (var parent = Transform.Parent; parent is not null; parent = parent.Parent)
        {
            if (parent.GameObject.Tag != "TutorialTarget") continue;
            _tutorialTarget = parent;
            break;
        }
        IsFree = true;
        _animation?.SetActive(false);
    }

    public void Show()
    {
        IsFree = true;
        _animation?.SetActive(true);
    }

    public void SetFree(bool flag)
    {
        var wasOccupied = !IsFree;
        IsFree = flag;
        if (flag && wasOccupied) OnFree?.Invoke(this);
    }

    /// <summary>Shows the player this seat for a moment.</summary>
    public void CameraLook() => _gameCamera.Look(_cameraLook);
}
