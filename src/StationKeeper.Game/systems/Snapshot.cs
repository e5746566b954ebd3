using System.Text.Json;
using System.Text.Json.Serialization;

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

    public string Encode() => JsonSerializer.Serialize(this, JsonOptions);

    /// <summary>Reads a snapshot text; throws when the text or one of its records cannot be read.</summary>
    public static Snapshot Decode(string text) =>
        JsonSerializer.Deserialize<Snapshot>(text, JsonOptions) ?? throw new JsonException("the snapshot text is null");

    void IJsonOnSerializing.OnSerializing()
    {
        _gameDataStr = JsonSerializer.Serialize(GameData, JsonOptions);
        _pointsDataStr = JsonSerializer.Serialize(PointsData, JsonOptions);
        _flagsDataStr = JsonSerializer.Serialize(FlagData, JsonOptions);
        _aiPolicemanData = JsonSerializer.Serialize(PoliceSystemData, JsonOptions);
        _upgradePlayerData = JsonSerializer.Serialize(UpgradePlayerData, JsonOptions);
    }

    void IJsonOnDeserialized.OnDeserialized()
    {
        GameData = Read<GameData>(_gameDataStr, nameof(_gameDataStr));
        PointsData = Read<PointsData>(_pointsDataStr, nameof(_pointsDataStr));
        FlagData = Read<FlagData>(_flagsDataStr, nameof(_flagsDataStr));
        PoliceSystemData = Read<AIPoliceSystemData>(_aiPolicemanData, nameof(_aiPolicemanData));
        UpgradePlayerData = Read<UpgradePlayerData>(_upgradePlayerData, nameof(_upgradePlayerData));
        // A list written as null reads as empty.
        GameData.Params ??= new();
        PointsData.Points ??= new();
        FlagData.Flags ??= new();
        PoliceSystemData.UpgradableParams ??= new();
        UpgradePlayerData.UpgradableParams ??= new();
    }

    private static T Read<T>(string? text, string member) where T : class
    {
        if (string.IsNullOrEmpty(text)) throw new JsonException($"{member} is missing or empty");
        try
        {
            return JsonSerializer.Deserialize<T>(text, JsonOptions) ?? throw new JsonException($"{member} is null");
        }
        catch (JsonException e)
        {
            throw new JsonException($"{member}: {e.Message}", e);
        }
    }
}
