namespace StationKeeper.Game.UI;

/// <summary>Where a window is in its life: shown, hidden, or animating between the two.</summary>
public enum WindowState
{
    Opened = 0,
    Closed = 1,
    PlayingAnim = 2,
}
