namespace StationKeeper.Game.Units;

/// <summary>What a judge assistant is doing. Never renumber.</summary>
public enum AIPolicemanAssistantState
{
    None = 0,
    GoToJudge = 1,
    GoToСriminal = 2,
    Idle = 3,
    GoToSpawn = 4,
    TakeCriminal = 5,
    WaitFreeJudge = 6,
    GoToGenerator = 7,
    GoToJudgeResource = 8,
}
