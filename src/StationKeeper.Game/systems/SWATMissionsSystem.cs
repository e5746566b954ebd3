namespace StationKeeper.Game.Systems;

/// <summary>SWAT missions: arrival, delivery and payment.</summary>
public sealed class SWATMissionsSystem
{
}
