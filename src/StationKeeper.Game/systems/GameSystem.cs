namespace StationKeeper.Game.Systems;

/// <summary>Currencies, the game state and the level timer.</summary>
public sealed class GameSystem
{
    /// <summary>True while loading or paused: the frame loop then advances nothing.</summary>
    public bool GamePaused { get; private set; } = true;
}
