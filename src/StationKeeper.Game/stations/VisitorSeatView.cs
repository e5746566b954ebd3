using StationKeeper.Engine.Scene;
using StationKeeper.Game.Core;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Stations;

/// <summary>One chair at a visitor desk: hidden and taken until the desk is bought, then shown and free.</summary>
public sealed class VisitorSeatView : StationSeatView
{
    public void SetFree(bool flag) => IsFree = flag;

    /// <summary>Parents the unit's object under the seat.</summary>
    public void SetParent(BaseUnitView unit) => unit.Transform.SetParent(Transform, true);
}
