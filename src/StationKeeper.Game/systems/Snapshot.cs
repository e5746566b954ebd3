using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace StationKeeper.Game.Systems;

/// <summary>
/// The whole saved game as one JSON text. Only the staff upgrades are written as a nested object; every
/// record is also written as the complete JSON text of itself in a string member, and reading takes the
/// records from those strings. The text's members, in order: PoliceSystemData, _gameDataStr,
/// _pointsDataStr, _flagsDataStr, _aiPolicemanData, _upgradePlayerData.
/// </summary>
[Serializable]
public sealed class Snapshot : IJsonOnSerializing, IJsonOnDeserialized
{
    [JsonIgnore] public DateTime Time;
    [JsonIgnore] public GameData GameData = new();
    [JsonIgnore] public PointsData PointsData = new();
    [JsonIgnore] public FlagData FlagData = new();

    [JsonPropertyOrder(0)] public AIPoliceSystemData PoliceSystemData = new();

    [JsonIgnore] public UpgradePlayerData UpgradePlayerData = new();

    // Internal rather than private so that the compile-time writers can reach them; nothing else uses them.
    [JsonInclude, JsonPropertyOrder(1)] internal string _gameDataStr = "";
    [JsonInclude, JsonPropertyOrder(2)] internal string _pointsDataStr = "";
    [JsonInclude, JsonPropertyOrder(3)] internal string _flagsDataStr = "";
    [JsonInclude, JsonPropertyOrder(4)] internal string _aiPolicemanData = "";
    [JsonInclude, JsonPropertyOrder(5)] internal string _upgradePlayerData = "";

    /// <summary>How records and the snapshot are written and read: public fields, numbers for enumerations.</summary>
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = SnapshotJsonContext.Default,
    };

    public string Encode() => JsonSerializer.Serialize(this, Records.Snapshot);

    /// <summary>Reads a snapshot text; throws when the text or one of its records cannot be read.</summary>
    public static Snapshot Decode(string text) =>
        JsonSerializer.Deserialize(text, Records.Snapshot) ?? throw new JsonException("the snapshot text is null");

    void IJsonOnSerializing.OnSerializing()
    {
        _gameDataStr = JsonSerializer.Serialize(GameData, Records.GameData);
        _pointsDataStr = JsonSerializer.Serialize(PointsData, Records.PointsData);
        _flagsDataStr = JsonSerializer.Serialize(FlagData, Records.FlagData);
        _aiPolicemanData = JsonSerializer.Serialize(PoliceSystemData, Records.PoliceSystemData);
        _upgradePlayerData = JsonSerializer.Serialize(UpgradePlayerData, Records.UpgradePlayerData);
    }

    void IJsonOnDeserialized.OnDeserialized()
    {
        GameData = Read(_gameDataStr, nameof(_gameDataStr), Records.GameData);
        PointsData = Read(_pointsDataStr, nameof(_pointsDataStr), Records.PointsData);
        FlagData = Read(_flagsDataStr, nameof(_flagsDataStr), Records.FlagData);
        PoliceSystemData = Read(_aiPolicemanData, nameof(_aiPolicemanData), Records.PoliceSystemData);
        UpgradePlayerData = Read(_upgradePlayerData, nameof(_upgradePlayerData), Records.UpgradePlayerData);
        // A list written as null reads as empty.
        GameData.Params ??= new();
        PointsData.Points ??= new();
        FlagData.Flags ??= new();
        PoliceSystemData.UpgradableParams ??= new();
        UpgradePlayerData.UpgradableParams ??= new();
    }

    private static T Read<T>(string? text, string member, JsonTypeInfo<T> reader) where T : class
    {
        if (string.IsNullOrEmpty(text)) throw new JsonException($"{member} is missing or empty");
        try
        {
            return JsonSerializer.Deserialize(text, reader) ?? throw new JsonException($"{member} is null");
        }
        catch (JsonException e)
        {
            throw new JsonException($"{member}: {e.Message}", e);
        }
    }

    /// <summary>The compile-time readers and writers of the snapshot and its records, with <see cref="JsonOptions"/>.</summary>
    internal static class Records
    {
        public static readonly JsonTypeInfo<Snapshot> Snapshot = Of<Snapshot>();
        public static readonly JsonTypeInfo<GameData> GameData = Of<GameData>();
        public static readonly JsonTypeInfo<PointsData> PointsData = Of<PointsData>();
        public static readonly JsonTypeInfo<FlagData> FlagData = Of<FlagData>();
        public static readonly JsonTypeInfo<AIPoliceSystemData> PoliceSystemData = Of<AIPoliceSystemData>();
        public static readonly JsonTypeInfo<UpgradePlayerData> UpgradePlayerData = Of<UpgradePlayerData>();

        private static JsonTypeInfo<T> Of<T>() => (JsonTypeInfo<T>)JsonOptions.GetTypeInfo(typeof(T));
    }
}
