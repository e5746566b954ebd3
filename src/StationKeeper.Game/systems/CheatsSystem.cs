namespace StationKeeper.Game.Systems;

/// <summary>Development cheats.</summary>
public sealed class CheatsSystem
{
}
