namespace StationKeeper.Game.Systems;

/// <summary>Player skill and room upgrades.</summary>
public sealed class UpgradePlayerSystem
{
}
