namespace StationKeeper.Game.Systems;

/// <summary>Runs the ordered loading steps and reports progress.</summary>
public sealed class LoadingSystem
{
    /// <summary>Starts the full game-loading step list.</summary>
    public void Loading()
    {
    }
}
