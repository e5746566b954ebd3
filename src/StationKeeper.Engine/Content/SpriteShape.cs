namespace StationKeeper.Engine.Content;

/// <summary>How a procedural sprite is drawn.</summary>
public enum SpriteShape
{
    Placeholder = 0,
    Circle = 1,
    RoundedSquare = 2,
    Diamond = 3,
    Bill = 4,
    Person = 5,
    Star = 6,
    Case = 7,
    Shield = 8,
    Bolt = 9,
    Play = 10,
}
