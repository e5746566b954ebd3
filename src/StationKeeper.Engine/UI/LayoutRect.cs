using System.Numerics;

namespace StationKeeper.Engine.UI;

/// <summary>A rectangle of a layout frame in canvas units: min corner at the bottom-left, y up.</summary>
internal readonly record struct LayoutRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
}
