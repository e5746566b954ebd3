using StationKeeper.Engine.Scene;

namespace StationKeeper.Game.Units;

/// <summary>A visitor desk as the unit factory sees it: a free visitor seat, and the visitor it serves.</summary>
public interface IVisitorDesk
{
    /// <summary>The first free visitor seat, or none.</summary>
    Transform? GetFreeVisitorSeat();

    /// <summary>Marks the seat taken or free.</summary>
    void SetVisitorSeatFree(Transform seat, bool free);

    /// <summary>The visitor now walking to or sitting at the desk.</summary>
    void SetCurrentUnit(AIUnit? unit);
}
