namespace StationKeeper.Game.Units;

/// <summary>Police staff counts, upgrades and hiring.</summary>
public sealed class AIPoliceSystem
{
}
