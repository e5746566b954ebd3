namespace StationKeeper.Game.Units;

/// <summary>Logical state of a walking character; it selects the animation pose. Never renumber.</summary>
public enum UnitState
{
    Idle = 0,
    Waiting = 1,
    Moving = 2,
    MovingToCell = 3,
    Following = 4,
    Leaving = 5,
    VisitorSeat = 6,
    Register = 7,
    Aggressive = 8,
    MovingToAggressive = 9,
    Lie = 10,
    PushUp = 11,
    Cry = 12,
    WaitingCop = 13,
    MoveToSeat = 14,
}
