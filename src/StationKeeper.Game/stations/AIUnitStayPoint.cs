using System.Numerics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Stations;

/// <summary>
/// One queue place of a cash register: where a unit stands and waits its turn. Place 1 is the service
/// place. Unlocked with its register by a purchase zone.
/// </summary>
public class AIUnitStayPoint : BasePointView, IAIUnitPoint, IBuyElement
{
    [SerializeField] protected Transform? _stayPoint = default;
    [SerializeField] protected int _pointId = default;
    protected BaseUnitView? _currentUnit;

    public bool IsFree { get; set; } = true;

    public override int PlaceId => _pointId;

    public BaseUnitView? CurrentUnit => _currentUnit;

    public virtual bool CanComeOver() => IsFree;

    public virtual void OnUnitComing(BaseUnitView unit)
    {
        IsFree = false;
        _currentUnit = unit;
    }

    public Vector3 GetPosition() => (_stayPoint ?? Transform).Position;

    public virtual void OnUnitCame(BaseUnitView unit)
    {
        if (_stayPoint is not null) unit.Transform.Rotation = _stayPoint.Rotation;
    }

    public AIUnitStayPoint? GetFreeAIUnitStayPoint() => IsFree ? this : null;

    public void SetCurrentUnit(BaseUnitView? unit) => _currentUnit = unit;

    public void SetIsFree(bool free) => IsFree = free;

    public virtual void Buy() => _isBought = true;

    public virtual void Restore() => _isBought = true;

    public override void Block() { }
}
