namespace StationKeeper.Game.Core;

/// <summary>Route of a game event: analytics or the tutorial.</summary>
public enum AppEventType
{
    Analytics = 0,
    Tutorial = 1,
}
