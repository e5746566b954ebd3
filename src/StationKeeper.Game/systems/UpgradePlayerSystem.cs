using StationKeeper.Engine.Container;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Systems;

/// <summary>
/// The levels of everything the player buys for the station itself in the upgrade window: four skills of
/// the player character (pushed into it whenever they change) and the income and speed of the three
/// rooms (read by registers and units when they need them). It answers the window's questions and raises
/// a kind one level; it never spends money — the caller pays (or shows an advertisement) first.
/// </summary>
public sealed class UpgradePlayerSystem
{
    private List<UpgradableParam> _list = new();

    [Inject] private PlayerView _playerView = null!;
    [Inject] private GameBalanceConfigs _balance = null!;
    [Inject] private AppEventProvider _provider = null!;

    /// <summary>A kind went up one level (after the player character has its new value).</summary>
    public event Action<GameParamType>? OnParamUpgraded;

    public UpgradePlayerSystem(LevelSystem levelSystem)
    {
        levelSystem.OnAllInited += OnAllInited;
    }

    /// <summary>The current entries, in configuration order (what the save stores).</summary>
    public List<UpgradableParam> UpgradableParams => _list;

    private List<UpgradeParamConfig> Ladders => _balance.DefaultBalance.UpgradePlayerParamConfig;

    public static bool IsPlayerSkill(GameParamType type) =>
        type is GameParamType.CollectRange or GameParamType.CriminalCapacity or GameParamType.ItemCapacity or GameParamType.PlayerSpeed;

    public static bool IsRoomParam(GameParamType type) =>
        type is GameParamType.Room1Income or GameParamType.Room1Speed or GameParamType.Room2Income
            or GameParamType.Room2Speed or GameParamType.Room3Income or GameParamType.Room3Speed;

    private static bool IsUpgradable(GameParamType type) => IsPlayerSkill(type) || IsRoomParam(type);

    /// <summary>Every configured kind at level 1 (appended; a kind without a level 1 stops the list there).</summary>
    public void Init() => UpgradeLadder.AppendLevelOne(_list, Ladders, stopAtMissing: true);

    public void OnAllInited() => ChangeAllParamValue();

    /// <summary>Hands every entry's value to the player character (it keeps only the kinds it carries).</summary>
    public void ChangeAllParamValue()
    {
        for (var i = 0; i < _list.Count; i++)
        {
            var entry = _list[i];
            if (entry.ParamValueConfig is { } record) _playerView.ChangeParamValue(entry.GameParamType, record.Value);
        }
    }

    /// <summary>
    /// Adopts a saved list and pushes its values into the player character. Kinds the save does not know
    /// (a save from before they were configured) join at level 1, so they never read as 0.
    /// </summary>
    public void LoadSave(List<UpgradableParam> upgradableParams)
    {
        _list = upgradableParams;
        UpgradeLadder.AddMissingAtLevelOne(_list, Ladders);
        ChangeAllParamValue();
    }

    public void UpgradeParam(GameParamType type)
    {
        var entry = UpgradeLadder.Find(_list, type);
        if (entry is null) return;
        var ladder = UpgradeLadder.Ladder(Ladders, type);
        var next = ladder?.GetLevel(UpgradeLadder.CurrentLevel(entry) + 1);
        if (next is null) return;
        entry.ParamValueConfig = next;
        if (IsPlayerSkill(type)) _playerView.ChangeParamValue(type, next.Value);
        _provider.TriggerEvent(AppEventType.Analytics, GameEvents.BuyUpgrade, type);
        _provider.TriggerEvent(AppEventType.Tutorial, GameEvents.BuyUpgrade, type);
        OnParamUpgraded?.Invoke(type);
    }

    /// <summary>The price of the next level (the current record's), 0 for a kind not in the list.</summary>
    public int GetPrice(GameParamType type) => UpgradeLadder.Find(_list, type)?.ParamValueConfig?.Price ?? 0;

    public bool CanUpgrade(GameParamType type)
    {
        var entry = UpgradeLadder.Find(_list, type);
        if (entry is null || !IsUpgradable(type)) return false;
        return UpgradeLadder.Ladder(Ladders, type)?.GetLevel(UpgradeLadder.CurrentLevel(entry) + 1) is not null;
    }

    public bool IsCap(GameParamType type)
    {
        var entry = UpgradeLadder.Find(_list, type);
        if (entry is null || !IsUpgradable(type)) return false;
        var ladder = UpgradeLadder.Ladder(Ladders, type);
        return ladder is null || ladder.GetLevel(UpgradeLadder.CurrentLevel(entry) + 1) is null;
    }

    /// <summary>The configured value at the current level (or the next one); 0 when the kind, its ladder or that level is missing.</summary>
    public float GetParamValue(GameParamType type, bool nextLevel)
    {
        var entry = UpgradeLadder.Find(_list, type);
        if (entry is null) return 0f;
        var level = UpgradeLadder.CurrentLevel(entry) + (nextLevel ? 1 : 0);
        return UpgradeLadder.Ladder(Ladders, type)?.GetLevel(level)?.Value ?? 0f;
    }

    /// <summary>The current level as the configuration knows it (0 when that level no longer exists there).</summary>
    public int GetLevel(GameParamType type)
    {
        var entry = UpgradeLadder.Find(_list, type);
        if (entry is null) return 0;
        return UpgradeLadder.Ladder(Ladders, type)?.GetLevel(UpgradeLadder.CurrentLevel(entry))?.Level ?? 0;
    }
}
