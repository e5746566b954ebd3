using System.Text.Json.Nodes;
using StationKeeper.Engine.Storage;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Tests.Systems;

/// <summary>
/// A real saved game (ten minutes of the bot on level 1, one staff and one player upgrade added) to damage,
/// and the check that a game loaded from any damaged copy holds only values it can use.
/// </summary>
internal static class SavedGameFixture
{
    /// <summary>The names of the members that hold a record's JSON text.</summary>
    public static readonly string[] RecordMembers = ["_gameDataStr", "_pointsDataStr", "_flagsDataStr", "_aiPolicemanData", "_upgradePlayerData"];

    public static string Text { get; } = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Systems", "Fixtures", "Snapshot600s.json"));

    /// <summary>The snapshot with every record text opened into its JSON tree.</summary>
    public static JsonObject Open(string text)
    {
        var root = JsonNode.Parse(text)!.AsObject();
        foreach (var member in RecordMembers) root[member] = JsonNode.Parse(root[member]!.GetValue<string>());
        return root;
    }

    /// <summary>The snapshot text again: each record tree written back as its text (a member set to something else stays as it is).</summary>
    public static string Close(JsonObject root)
    {
        var copy = JsonNode.Parse(root.ToJsonString())!.AsObject();
        foreach (var member in RecordMembers)
            if (copy[member] is JsonObject or JsonArray) copy[member] = copy[member]!.ToJsonString();
        return copy.ToJsonString();
    }

    /// <summary>Stores <paramref name="text"/> as the save, the good fixture before it so the backup copy holds that.</summary>
    public static void Store(string saveDir, string text)
    {
        var store = new SettingsStore(saveDir);
        store.SetString(SaveSystem.KEY, Text);
        store.Flush();
        store.SetString(SaveSystem.KEY, text);
        store.Flush();
    }

    /// <summary>Fails when the loaded game holds a value it cannot use.</summary>
    public static void AssertUsable(GameHarness game, string context)
    {
        var balance = game.Resolve<GameBalanceConfigs>().DefaultBalance;
        var system = game.Resolve<GameSystem>();
        foreach (var param in game.Resolve<GameParamFactory>().GetSavedParams<GameSystem>())
            Assert.True(float.IsFinite(param.Value) && param.Value >= 0f && param.Value <= SnapshotValidator.WHOLE_CEILING, $"{context}: {param}");
        Assert.True(system.Level >= 1 && system.Level <= balance.MaxLevels, $"{context}: level {system.Level}");

        var points = game.Resolve<PointsFactory>().GetPoints();
        var cells = points.Count(p => p is BasePrisonCell);
        foreach (var (type, start) in new[] { (GameParamType.StayPointCount, balance.StayPointCount), (GameParamType.StayPointCountExpand, balance.StayPointCountExpand) })
        {
            var value = game.Resolve<GameParamFactory>().GetParamValue<GameSystem>(type);
            Assert.True(value == MathF.Floor(value) && value >= start && value <= start + 3 * cells, $"{context}: {type} = {value}");
        }
        foreach (var point in points)
        {
            var highest = point.Prices.Count == 0 ? point.StartLevel : Math.Max(point.StartLevel, point.Prices.Max(p => p.Level));
            Assert.True(point.Level >= point.StartLevel && point.Level <= highest + 1, $"{context}: station {point.ID} level {point.Level}");
            foreach (var price in point.Prices)
                Assert.True(price.Current >= 0f && (price.IsCompleted || price.Current < price.Target), $"{context}: station {point.ID} paid {price.Current} of {price.Target}");
        }
        AssertUpgrades(game.Resolve<AIPoliceSystem>().UpgradableParams, balance.UpgradePoliceParamConfig, context);
        AssertUpgrades(game.Resolve<UpgradePlayerSystem>().UpgradableParams, balance.UpgradePlayerParamConfig, context);
        Assert.All(game.Resolve<GameFlags>().GetAllFlags(), f => Assert.True(f != GameFlag.None && Enum.IsDefined(f), $"{context}: flag {(int)f}"));
    }

    private static void AssertUpgrades(List<UpgradableParam> upgrades, List<UpgradeParamConfig> configs, string context)
    {
        Assert.Equal(upgrades.Count, upgrades.Select(u => u.GameParamType).Distinct().Count());
        foreach (var upgrade in upgrades)
        {
            var config = configs.FirstOrDefault(c => c.Type == upgrade.GameParamType);
            Assert.True(config is not null, $"{context}: upgrade kind {upgrade.GameParamType}");
            var level = upgrade.ParamValueConfig;
            Assert.True(level is not null && config!.GetLevel(level.Level) is not null && level.Price >= 0 && float.IsFinite(level.Value) && level.Value >= 0f,
                $"{context}: upgrade {upgrade.GameParamType} level {level?.Level}");
        }
    }
}
