using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Content;

/// <summary>
/// A named picture. Sprites are drawn procedurally by the host from this description (shape, colours,
/// an optional short glyph), or from an image file when <see cref="ImagePath"/> is set.
/// </summary>
public sealed class Sprite
{
    public string Name { get; init; } = "";
    public SpriteShape Shape { get; init; } = SpriteShape.Placeholder;
    public Color Color { get; init; } = Color.White;
    public Color AccentColor { get; init; } = Color.Black;
    public string Glyph { get; init; } = "";
    public string? ImagePath { get; init; }

    public override string ToString() => Name;
}
