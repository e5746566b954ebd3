using System.Numerics;
using StationKeeper.Game.Stations;

namespace StationKeeper.Game.Units;

/// <summary>A place a unit walks to (seats, cells, registers and their queue places, desks).</summary>
public interface IAIUnitPoint
{
    bool CanComeOver();

    /// <summary>A unit has set off toward this place.</summary>
    void OnUnitComing(BaseUnitView unit);

    Vector3 GetPosition();

    /// <summary>The unit has arrived.</summary>
    void OnUnitCame(BaseUnitView unit);

    bool IsFree { get; set; }

    AIUnitStayPoint? GetFreeAIUnitStayPoint();

    int PlaceId { get; }
}
