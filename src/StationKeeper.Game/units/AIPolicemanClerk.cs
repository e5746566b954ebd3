namespace StationKeeper.Game.Units;

/// <summary>Clerk: fetches the resources the police car asks for.</summary>
public sealed class AIPolicemanClerk : PoliceStaffView
{
}
