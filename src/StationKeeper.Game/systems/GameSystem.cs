namespace StationKeeper.Game.Systems;

/// <summary>Currencies, the game state and the level timer.</summary>
public sealed class GameSystem
{
}
