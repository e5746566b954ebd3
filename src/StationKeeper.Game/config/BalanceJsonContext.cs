using System.Text.Json.Serialization;

namespace StationKeeper.Game.Config;

/// <summary>
/// The readers of the balance, the project settings and the texts, written at compile time: loading them
/// at start builds nothing by reflection. The reading rules (fields, comments, unknown names refused,
/// enumerations by number) stay those of <see cref="BalanceJson.Options"/>. (The sprites stay read by
/// reflection: their records have init-only properties, which generated readers would set to nothing
/// where a file leaves them out.)
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(GameBalanceConfigs))]
[JsonSerializable(typeof(ProjectSettings))]
[JsonSerializable(typeof(Localization))]
internal sealed partial class BalanceJsonContext : JsonSerializerContext;
