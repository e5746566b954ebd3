using System.Text.Json.Serialization;
using StationKeeper.Engine.Content;

namespace StationKeeper.Game.Config;

/// <summary>
/// The balance root. <see cref="DefaultBalance"/> is the record every reader uses; it stays an empty
/// record until the loading pipeline activates the designed one (<see cref="SetDefaultBalance"/>).
/// </summary>
public sealed class GameBalanceConfigs
{
    public const string RESOURCE_PATH = "Balance/GameBalanceConfigs";

    private static GameBalanceConfigs? _instance;

    [JsonInclude] internal BalanceConfig _defaultBalance = new();
    [JsonInclude] internal string? _credentials = null; // authoring only
    [JsonInclude] internal List<TableInfo> _tableInfos = new(); // authoring only

    /// <summary>The active balance record.</summary>
    [JsonIgnore]
    public BalanceConfig DefaultBalance { get; private set; } = new();

    /// <summary>The designed balance record, before activation.</summary>
    [JsonIgnore]
    public BalanceConfig DesignedBalance => _defaultBalance;

    [JsonIgnore]
    public IReadOnlyList<TableInfo> TableInfos => _tableInfos;

    [JsonIgnore]
    public string? Credentials => _credentials;

    /// <summary>The balance root from the game's resources, loaded on first use.</summary>
    public static GameBalanceConfigs Instance => _instance ??= Load(ResourceStore.Default);

    /// <summary>Makes the designed record the active one.</summary>
    public void SetDefaultBalance() => DefaultBalance = _defaultBalance;

    /// <summary>Reads and checks the balance root from <paramref name="store"/>.</summary>
    public static GameBalanceConfigs Load(ResourceStore store)
    {
        var file = RESOURCE_PATH + ".json";
        var root = store.Load(RESOURCE_PATH, BalanceJson.Reader<GameBalanceConfigs>());
        BalanceValidator.Validate(root._defaultBalance, file);
        return root;
    }

    /// <summary>Replaces the cached instance (tests, tools); null forgets it so the next use loads again.</summary>
    public static void SetInstance(GameBalanceConfigs? instance) => _instance = instance;
}
