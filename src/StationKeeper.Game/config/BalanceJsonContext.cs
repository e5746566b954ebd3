using System.Text.Json.Serialization;

namespace StationKeeper.Game.Config;

/// <summary>
/// The readers of the balance, the project settings, the texts and the sprites, written at compile time:
/// loading them at start builds nothing by reflection. The reading rules (fields, comments, unknown names
/// refused, how enumerations and colours are written) stay those of the options each is read with
/// (<see cref="BalanceJson.Options"/>, <see cref="GameResources.JsonOptions"/>).
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(GameBalanceConfigs))]
[JsonSerializable(typeof(ProjectSettings))]
[JsonSerializable(typeof(Localization))]
[JsonSerializable(typeof(GameResources))]
[JsonSerializable(typeof(StationKeeper.Engine.Content.Sprite), TypeInfoPropertyName = "UiSprite")]
internal sealed partial class BalanceJsonContext : JsonSerializerContext;
