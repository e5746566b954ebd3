namespace StationKeeper.Game.Systems;

/// <summary>How a level ended, as the publisher's analytics facade names it (sent as text).</summary>
public enum PublisherLevelResult
{
    win = 0,
    lose = 1,
    manual_restart = 2,
}
