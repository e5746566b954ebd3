using StationKeeper.Engine.Scene;
using StationKeeper.Game.Core;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Stations;

/// <summary>One chair at a visitor desk: hidden and taken until the desk is bought, then shown and free.</summary>
public sealed class VisitorSeatView : BaseView
{
    [SerializeField] private GameObject? _animation = default;
    [SerializeField] private Transform? _pos = default;

    public GameObject? SeatObject => _animation;

    /// <summary>Where the visitor sits.</summary>
    public Transform Pos => _pos ?? Transform;

    public bool IsFree { get; private set; }

    public bool IsShown => _animation is null ? GameObject.ActiveSelf : _animation.ActiveSelf;

    public override void Init()
    {
        IsFree = false;
        _animation?.SetActive(false);
    }

    public void Show()
    {
        IsFree = true;
        _animation?.SetActive(true);
    }

    public void SetFree(bool flag) => IsFree = flag;

    /// <summary>Parents the unit's object under the seat.</summary>
    public void SetParent(BaseUnitView unit) => unit.Transform.SetParent(Transform, true);
}
