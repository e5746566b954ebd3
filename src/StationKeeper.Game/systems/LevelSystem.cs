namespace StationKeeper.Game.Systems;

/// <summary>Creates, restarts and destroys the level.</summary>
public sealed class LevelSystem
{
}
