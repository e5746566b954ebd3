using System.Globalization;
using StationKeeper.Engine.Diagnostics;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;

namespace StationKeeper.Game.Systems;

/// <summary>
/// Checks a decoded snapshot against the balance and the level before the game uses it: the level among the
/// templates that exist, money finite, not negative and below the float's whole-money ceiling, counts and
/// timers in their ranges, station levels and paid parts possible for that station, upgrade levels in the
/// balance, no flag of the early tutorial in a finished game. A value that fails is reset to its default with one warning naming it; unknown kinds of flag,
/// parameter, station and upgrade are skipped without a word, as before. Every check leaves the snapshot
/// holding only what may be used.
/// </summary>
public sealed class SnapshotValidator
{
    public const string INVALID_VALUE = "(0005) Saved value reset to its default. {0}";

    /// <summary>Every whole amount up to 2^24 is exact in a float; above it a small price subtracts nothing.</summary>
    public const float WHOLE_CEILING = 16777216f;

    /// <summary>Flags only the early tutorial holds (each lets one prisoner of a kind arrive, and no other).</summary>
    public static readonly GameFlag[] TUTORIAL_ONE_SHOTS = [GameFlag.SpawnForTutorial, GameFlag.SpawnPrisoner1];

    private readonly HashSet<GameParamType> _seenKinds = new();
    private readonly HashSet<GameFlag> _seenFlags = new();
    private readonly HashSet<BasePointView> _seenPoints = new();

    /// <summary>How many values this validator has reset since it was made.</summary>
    public int ResetCount { get; private set; }

    /// <summary>The stay counts the first phase reset; the second phase gives them what the bought cells make.</summary>
    public bool StayPointCountReset { get; private set; }
    public bool StayPointCountExpandReset { get; private set; }

    /// <summary>
    /// First phase: drops unknown and repeated flags, parameters of kinds the game has not (<paramref name="known"/>),
    /// and every game parameter whose value the game cannot use (<paramref name="levelExists"/> says whether a
    /// level number has a template). Returns how many values it reset.
    /// </summary>
    public int CheckFirstPhase(Snapshot snapshot, BalanceConfig balance, Func<GameParamType, bool> known, Func<int, bool> levelExists)
    {
        var before = ResetCount;
        var flags = snapshot.FlagData.Flags;
        _seenFlags.Clear();
        flags.RemoveAll(f => f == GameFlag.None || !Enum.IsDefined(f) || !_seenFlags.Add(f));
        // The tutorial's two one-shot arrivals are removed by its own early steps: a finished game that still
        // held one would never see more than one more prisoner of that kind.
        if (_seenFlags.Contains(GameFlag.TutorialFinished))
            for (var i = 0; i < TUTORIAL_ONE_SHOTS.Length; i++)
                if (flags.Remove(TUTORIAL_ONE_SHOTS[i])) Reset($"flag {TUTORIAL_ONE_SHOTS[i]} is the tutorial's own and cannot outlast it (TutorialFinished is set); dropped");

        var records = snapshot.GameData.Params;
        records.RemoveAll(r => r is null || !known(r.Type));
        _seenKinds.Clear();
        for (var i = 0; i < records.Count; i++)
        {
            var record = records[i];
            if (!_seenKinds.Add(record.Type))
            {
                Reset($"{record.Type} is stored twice; the first value is kept");
                records.RemoveAt(i--);
                continue;
            }
            if (Problem(record, balance, levelExists) is not { } problem) continue;
            Reset($"{record.Type} = {Text(record.Value)} {problem}");
            if (record.Type == GameParamType.StayPointCount) StayPointCountReset = true;
            if (record.Type == GameParamType.StayPointCountExpand) StayPointCountExpandReset = true;
            records.RemoveAt(i--);
        }
        return ResetCount - before;
    }

    /// <summary>What is wrong with a stored game parameter, or none.</summary>
    private static string? Problem(GameParamsData record, BalanceConfig balance, Func<int, bool> levelExists)
    {
        var v = record.Value;
        if (!float.IsFinite(v)) return "is not a number";
        switch (record.Type)
        {
            case GameParamType.Level:
                return IsWhole(v) && v >= 1f && v <= balance.MaxLevels && levelExists((int)v)
                    ? null : $"is not a level of the game (1 to {balance.MaxLevels}, with a template)";
            case GameParamType.Soft:
            case GameParamType.Hard:
                return v >= 0f && v <= WHOLE_CEILING ? null : $"is not an amount of money from 0 to {WHOLE_CEILING}";
            case GameParamType.Timer:
                return IsWhole(v) && v >= 1f && v <= WHOLE_CEILING ? null : $"is not a count of minutes from 1 to {WHOLE_CEILING}";
            case GameParamType.StayPointCount:
                return IsWhole(v) && v >= balance.StayPointCount && v <= WHOLE_CEILING ? null : $"is not a count of waiting places from {balance.StayPointCount}";
            case GameParamType.StayPointCountExpand:
                return IsWhole(v) && v >= balance.StayPointCountExpand && v <= WHOLE_CEILING ? null : $"is not a count of waiting places from {balance.StayPointCountExpand}";
            default:
                return v >= 0f && v <= WHOLE_CEILING ? null : $"is not a value from 0 to {WHOLE_CEILING}";
        }
    }

    /// <summary>
    /// Second phase: keeps the first record of each registered station whose level and paid part are possible
    /// for it (a bad one falls back to the station's start level, nothing paid), and each upgrade whose level
    /// the balance has. Returns how many values it reset.
    /// </summary>
    public int CheckSecondPhase(Snapshot snapshot, PointsFactory points, BalanceConfig balance)
    {
        var before = ResetCount;
        var records = snapshot.PointsData.Points;
        records.RemoveAll(r => r is null);
        _seenPoints.Clear();
        for (var i = 0; i < records.Count; i++)
        {
            var record = records[i];
            // A record without a station is skipped when the stations are restored, as it always was.
            if (points.GetPoint(record.Id, record.Type, record.Region) is not { } point) continue;
            var name = $"station {record.Type} {record.Id}";
            if (!_seenPoints.Add(point))
            {
                Reset($"{name} is stored twice; the first record is kept");
                records.RemoveAt(i--);
                continue;
            }
            var (lowest, highest) = LevelRange(point);
            if (record.Level < lowest || record.Level > highest)
            {
                Reset($"{name} level {record.Level} is not between {lowest} and {highest}; back to {point.StartLevel}");
                record.Level = point.StartLevel;
                record.RemainingMoney = 0;
            }
            var price = FirstPrice(point, record.Level);
            if (record.RemainingMoney < 0 || record.RemainingMoney > 0 && (price is null || record.RemainingMoney >= price.Target))
            {
                Reset($"{name} paid part {record.RemainingMoney} is not below its price {Text(price?.Target ?? 0f)}; nothing paid");
                record.RemainingMoney = 0;
            }
        }
        CheckUpgrades(snapshot.PoliceSystemData.UpgradableParams, balance.UpgradePoliceParamConfig, "staff");
        CheckUpgrades(snapshot.UpgradePlayerData.UpgradableParams, balance.UpgradePlayerParamConfig, "player");
        return ResetCount - before;
    }

    /// <summary>
    /// What the stay count of <paramref name="type"/> should be when its stored value was unusable: the
    /// balance's start value plus what each bought cell of that arrival zone adds; and the most it can be.
    /// </summary>
    public static (float FromBoughtCells, float Most) StayPointRange(PointsFactory points, BalanceConfig balance, GameParamType type)
    {
        float start = type == GameParamType.StayPointCount ? balance.StayPointCount : balance.StayPointCountExpand;
        float bought = start, most = start;
        var list = points.GetPoints();
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not BasePrisonCell cell) continue;
            var (kind, amount) = cell.PurchaseBonus();
            if (kind != type) continue;
            most += amount;
            if (cell.IsBought) bought += amount;
        }
        return (bought, most);
    }

    /// <summary>Warns about a stay count above what every cell of its zone could give (called once the stations are restored).</summary>
    public bool CheckStayPointCount(GameParamType type, float value, float most)
    {
        if (value <= most) return true;
        Reset($"{type} = {Text(value)} is more waiting places than the level's cells give ({Text(most)})");
        return false;
    }

    private void CheckUpgrades(List<UpgradableParam> saved, List<UpgradeParamConfig> configs, string owner)
    {
        saved.RemoveAll(u => u is null || Find(configs, u.GameParamType) is null);
        _seenKinds.Clear();
        for (var i = 0; i < saved.Count; i++)
        {
            var upgrade = saved[i];
            var config = Find(configs, upgrade.GameParamType)!;
            var name = $"{owner} upgrade {upgrade.GameParamType}";
            if (!_seenKinds.Add(upgrade.GameParamType))
            {
                Reset($"{name} is stored twice; the first is kept");
                saved.RemoveAt(i--);
                continue;
            }
            var stored = upgrade.ParamValueConfig;
            var level = stored is null ? null : config.GetLevel(stored.Level);
            if (stored is null || level is null)
            {
                var first = config.ParamValueConfigs.Count > 0 ? config.ParamValueConfigs[0] : new ParamValueConfig();
                Reset($"{name} level {(stored is null ? "(none)" : stored.Level.ToString(CultureInfo.InvariantCulture))} is not in the balance; back to level {first.Level}");
                upgrade.ParamValueConfig = new ParamValueConfig(first);
                continue;
            }
            // A count upgrade's value is how many staff are hired at load: it stays within what the balance's levels give.
            var (lowest, highest, dearest) = Bounds(config);
            if (stored.Price < 0 || stored.Price > dearest || !float.IsFinite(stored.Value) || stored.Value < lowest || stored.Value > highest)
            {
                Reset($"{name} level {stored.Level} holds price {stored.Price} and value {Text(stored.Value)}; the balance's are used");
                upgrade.ParamValueConfig = new ParamValueConfig(level);
            }
        }
    }

    /// <summary>The smallest and largest value and the highest price of an upgrade's levels.</summary>
    private static (float Lowest, float Highest, int Dearest) Bounds(UpgradeParamConfig config)
    {
        float lowest = float.MaxValue, highest = float.MinValue;
        var dearest = 0;
        foreach (var level in config.ParamValueConfigs)
        {
            lowest = MathF.Min(lowest, level.Value);
            highest = MathF.Max(highest, level.Value);
            dearest = Math.Max(dearest, level.Price);
        }
        return (lowest, highest, dearest);
    }

    private static UpgradeParamConfig? Find(List<UpgradeParamConfig> configs, GameParamType type)
    {
        for (var i = 0; i < configs.Count; i++)
            if (configs[i].Type == type) return configs[i];
        return null;
    }

    /// <summary>A station's possible levels: from its start level to one past the last level it has a price for.</summary>
    private static (int Lowest, int Highest) LevelRange(BasePointView point)
    {
        var highest = point.StartLevel;
        for (var i = 0; i < point.Prices.Count; i++) highest = Math.Max(highest, point.Prices[i].Level);
        return (point.StartLevel, highest + 1);
    }

    private static PointPrice? FirstPrice(BasePointView point, int level)
    {
        for (var i = 0; i < point.Prices.Count; i++)
            if (point.Prices[i].Level == level) return point.Prices[i];
        return null;
    }

    private void Reset(string what)
    {
        ResetCount++;
        Log.Warning(string.Format(CultureInfo.InvariantCulture, INVALID_VALUE, what));
    }

    private static bool IsWhole(float v) => MathF.Floor(v) == v;

    private static string Text(float v) => v.ToString(CultureInfo.InvariantCulture);
}
