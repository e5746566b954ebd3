namespace StationKeeper.Game.Units;

/// <summary>Judge assistant: escorts convicted units to the judges and keeps the judges supplied.</summary>
public sealed class AIPolicemanAssistant : PoliceStaffView
{
}
