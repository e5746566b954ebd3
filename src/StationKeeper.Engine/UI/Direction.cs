namespace StationKeeper.Engine.UI;

/// <summary>A side of the screen a panel slides from or to.</summary>
public enum Direction
{
    None = 0,
    Up = 1,
    Right = 2,
    Down = 3,
    Left = 4,
}
