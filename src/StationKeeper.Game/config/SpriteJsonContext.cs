using System.Text.Json.Serialization;

namespace StationKeeper.Game.Config;

/// <summary>
/// The readers of the sprite files, written at compile time: loading the sprites builds nothing by reflection. The
/// reading rules stay those of <see cref="GameResources.JsonOptions"/> (fields, comments, unknown names refused,
/// shapes by name, colours as text).
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(SpriteList))]
[JsonSerializable(typeof(SpriteEntry))]
internal sealed partial class SpriteJsonContext : JsonSerializerContext;
