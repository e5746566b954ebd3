namespace StationKeeper.Game.Systems;

/// <summary>Reacts to the end of a level.</summary>
public sealed class EndLevelSystem
{
}
