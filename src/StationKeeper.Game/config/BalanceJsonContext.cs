using System.Text.Json.Serialization;

namespace StationKeeper.Game.Config;

/// <summary>
/// The readers of the balance, the project settings and the texts, written at compile time: loading them
/// at start builds nothing by reflection. The reading rules (fields, comments, unknown names refused,
/// enumerations by number) stay those of <see cref="BalanceJson.Options"/>. (The sprites have a context of
/// their own, <see cref="SpriteJsonContext"/>.)
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(GameBalanceConfigs))]
[JsonSerializable(typeof(ProjectSettings))]
[JsonSerializable(typeof(Localization))]
internal sealed partial class BalanceJsonContext : JsonSerializerContext;
