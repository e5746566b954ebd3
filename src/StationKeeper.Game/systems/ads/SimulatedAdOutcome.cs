namespace StationKeeper.Game.Systems;

/// <summary>What the simulated ad network does with the next ad asked of it, when a test scripts it.</summary>
public enum SimulatedAdOutcome
{
    /// <summary>The ad window opens and the player decides (what happens when nothing is scripted).</summary>
    Show = 0,
    Watched = 1,
    Clicked = 2,
    ClickedThenWatched = 3,
    Canceled = 4,
    DisplayFailed = 5,
    LoadFailed = 6,
    /// <summary>Asked whether an ad is ready: no.</summary>
    NotReady = 7,
}
