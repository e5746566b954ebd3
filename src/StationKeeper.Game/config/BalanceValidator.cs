/*
 * Checks a loaded balance in one pass and throws a ContentException at the first fault, giving the
 * file and the path of the bad entry. Validate first makes sure the records and top-level lists
 * exist, then goes into stations, units and upgrade ladders, because the later loops read through
 * what the earlier calls have checked. It also changes the balance: null tutorial texts become
 * empty strings.
 */
using StationKeeper.Engine.Content;

namespace StationKeeper.Game.Config;

/// <summary>Consistency checks on a loaded balance record: what the game relies on and JSON cannot say.</summary>
internal static class BalanceValidator
{
    public static void Validate(BalanceConfig? balance, string file)
    {
        if (balance is null) throw new ContentException(file, "_defaultBalance is missing.");
        // Field initializers only cover names absent from the file; an explicit null in the JSON
        // overwrites them, and these checks catch that.
        NotNull(balance.CameraMoveConfig, "CameraMoveConfig", file);
        NotNull(balance.TutorialCameraMoveConfig, "TutorialCameraMoveConfig", file);
        NotNull(balance.SwatMissionSettings, "SwatMissionSettings", file);
        NotNull(balance.InterstitialRepeatConfig, "InterstitialRepeatConfig", file);
        NotNull(balance.RewardCaseConfig, "RewardCaseConfig", file);
        NotNull(balance.ElitePrisoners, "ElitePrisoners", file);
        NotNull(balance.AggressivePrisoners, "AggressivePrisoners", file);
        Entries(balance.Levels, "Levels", file);
        Entries(balance.Units, "Units", file);
        Entries(balance.UpgradePlayerParamConfig, "UpgradePlayerParamConfig", file);
        Entries(balance.UpgradePoliceParamConfig, "UpgradePoliceParamConfig", file);
        Entries(balance.Points, "Points", file);
        Entries(balance.Skills, "Skills", file);
        Entries(balance.Tutorial, "Tutorial", file);
        Entries(balance.Boosts, "Boosts", file);

        for (var i = 0; i < balance.Points.Count; i++)
        {
            var p = balance.Points[i];
            var at = $"_defaultBalance.Points[{i}] ({p.Type})";
            Entries(p.Prices, at + ".Prices", file);
            Entries(p.Levels, at + ".Levels", file);
            // BasePointConfig.GetLevel falls back to the last entry and returns null only for an
            // empty list, so this check guarantees a result for any level number.
            if (p.Levels.Count == 0) throw new ContentException(file, $"{at}: Levels is empty; every station record needs at least one level.");
            for (var j = 0; j < p.Levels.Count; j++) Entries(p.Levels[j].Params, $"{at}.Levels[{j}].Params", file);
            for (var j = 0; j < p.Prices.Count; j++) Entries(p.Prices[j].Prices, $"{at}.Prices[{j}].Prices", file);
        }
        for (var i = 0; i < balance.Units.Count; i++)
            Entries(balance.Units[i].ParamConfigs, $"_defaultBalance.Units[{i}] ({balance.Units[i].UnitType}).ParamConfigs", file);
        CheckUpgrades(balance.UpgradePlayerParamConfig, "UpgradePlayerParamConfig", file);
        CheckUpgrades(balance.UpgradePoliceParamConfig, "UpgradePoliceParamConfig", file);
        foreach (var t in balance.Tutorial)
        {
            // Null texts are replaced in place, unlike null lists and entries, which are refused.
            t.StepActionParam1 ??= "";
            t.StepActionParam2 ??= "";
            t.AnalyticsStep ??= "";
        }
    }

    /// <summary>Every upgrade ladder starts at level 1 and climbs one level at a time (1, 2, 3 … in list order).</summary>
    private static void CheckUpgrades(List<UpgradeParamConfig> list, string name, string file)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var ladder = list[i];
            var at = $"_defaultBalance.{name}[{i}] ({ladder.Type}).ParamValueConfigs";
            Entries(ladder.ParamValueConfigs, at, file);
            // The loop below never runs for an empty ladder, so only this check can refuse one.
            if (ladder.GetLevel(1) is null)
                throw new ContentException(file, $"{at}: the upgrade {ladder.Type} has no level 1; every upgrade ladder starts at level 1.");
            for (var j = 0; j < ladder.ParamValueConfigs.Count; j++)
            {
                var level = ladder.ParamValueConfigs[j].Level;
                // Index j must hold level j + 1: a ladder 1, 2, 4 fails at j = 2, where 4 stands
                // and 3 belongs.
                if (level != j + 1)
                    throw new ContentException(file, $"{at}[{j}]: the upgrade {ladder.Type} lists level {level} where level {j + 1} belongs; levels run 1, 2, 3 … without gaps or repeats.");
            }
        }
    }

    private static void NotNull(object? value, string name, string file)
    {
        if (value is null) throw new ContentException(file, $"_defaultBalance.{name} is null.");
    }

    /// <summary>
    /// Refuses a null list or a null element; an empty list passes, so a caller that needs entries
    /// must check the count itself.
    /// </summary>
    private static void Entries<T>(List<T>? list, string name, string file) where T : class
    {
        // Nested callers pass a full path starting with _defaultBalance, top-level ones a bare
        // name such as Units; the leading underscore tells them apart, so the prefix appears once.
        var at = name.StartsWith('_') ? name : "_defaultBalance." + name;
        if (list is null) throw new ContentException(file, $"{at} is null; write [] for an empty list.");
        for (var i = 0; i < list.Count; i++)
            if (list[i] is null) throw new ContentException(file, $"{at}[{i}] is null.");
    }
}
