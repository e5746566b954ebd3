namespace StationKeeper.Game.Units;

/// <summary>Something a civilian unit can belong to: a seat station, a cell, the player or an officer, the judge.</summary>
public interface IUnitOwner
{
    UnitOwnerType UnitOwnerType { get; }
}
