using System.Text.Json.Serialization;

namespace StationKeeper.Game.Systems;

/// <summary>
/// The readers and writers of the saved game, written at compile time: the first save and the first load build
/// nothing by reflection (and emit no code). The text stays the one <see cref="Snapshot.JsonOptions"/> always wrote.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(Snapshot))]
[JsonSerializable(typeof(GameData))]
[JsonSerializable(typeof(PointsData))]
[JsonSerializable(typeof(FlagData))]
[JsonSerializable(typeof(AIPoliceSystemData))]
[JsonSerializable(typeof(UpgradePlayerData))]
internal sealed partial class SnapshotJsonContext : JsonSerializerContext;
