namespace StationKeeper.Game.Systems;

/// <summary>Whether the game is loading, playing or paused; the frame loop idles unless it plays.</summary>
public enum GameState
{
    Loading = 0,
    Play = 1,
    Pause = 2,
}
