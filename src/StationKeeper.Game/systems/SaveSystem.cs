namespace StationKeeper.Game.Systems;

/// <summary>Writes and restores the saved game.</summary>
public sealed class SaveSystem
{
}
