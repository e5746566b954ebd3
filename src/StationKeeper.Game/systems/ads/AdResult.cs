namespace StationKeeper.Game.Systems;

/// <summary>How an advertisement ended, as an ad back-end reports it.</summary>
public enum AdResult
{
    Watched = 0,
    Clicked = 1,
    Canceled = 2,
    ErrorLoaded = 3,
    ErrorDisplay = 4,
}
