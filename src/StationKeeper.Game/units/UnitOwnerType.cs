namespace StationKeeper.Game.Units;

/// <summary>Who a civilian unit belongs to at the moment. Never renumber.</summary>
public enum UnitOwnerType
{
    None = 0,
    SeatPoint = 1,
    CellPoint = 2,
    Policeman = 3,
    JudgePoint = 4,
}
