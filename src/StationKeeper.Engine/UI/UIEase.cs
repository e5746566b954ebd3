namespace StationKeeper.Engine.UI;

/// <summary>Easing curves of UI animations.</summary>
public enum UIEase
{
    Linear = 0,
    InOutQuad = 1,
    OutQuad = 2,
    InQuad = 3,
    OutCubic = 4,
    InCubic = 5,
    InOutCubic = 6,
    OutBack = 7,
    InBack = 8,
}
