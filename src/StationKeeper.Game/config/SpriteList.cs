using System.Text.Json.Serialization;
using StationKeeper.Engine.Content;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Game.Config;

/// <summary>
/// The sprite file as written (<see cref="GameResources.RESOURCE_PATH"/>): the records its compile-time reader fills.
/// A sprite's members start at a new sprite's own values, so a member the file leaves out keeps the sprite's default.
/// </summary>
internal sealed class SpriteList
{
    [JsonPropertyName("_sprites")] public List<SpriteEntry?>? Sprites = new();
    [JsonPropertyName("_placeholder")] public SpriteEntry? Placeholder;
}

/// <summary>One sprite of a sprite file; <see cref="ToSprite"/> makes the sprite.</summary>
internal sealed class SpriteEntry
{
    private static readonly Sprite _defaults = new();

    public string Name = _defaults.Name;
    public SpriteShape Shape = _defaults.Shape;
    public Color Color = _defaults.Color;
    public Color AccentColor = _defaults.AccentColor;
    public string Glyph = _defaults.Glyph;
    public string? ImagePath = _defaults.ImagePath;

    public Sprite ToSprite() => new()
    {
        Name = Name,
        Shape = Shape,
        Color = Color,
        AccentColor = AccentColor,
        Glyph = Glyph,
        ImagePath = ImagePath,
    };
}
