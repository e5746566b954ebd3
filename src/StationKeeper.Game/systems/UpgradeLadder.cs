using StationKeeper.Engine.Diagnostics;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;

namespace StationKeeper.Game.Systems;

/// <summary>
/// The lookups both upgrade systems share: the entry of a kind in an upgrade list, a level of a kind's
/// ladder in the balance, and building a list at level 1 from the ladders.
/// </summary>
public static class UpgradeLadder
{
    public const string NO_LEVEL_ONE = "Can`t find ParamValueConfig 1 level for type {0}";

    /// <summary>The first entry of <paramref name="type"/>, or none.</summary>
    public static UpgradableParam? Find(List<UpgradableParam> list, GameParamType type)
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i].GameParamType == type) return list[i];
        return null;
    }

    /// <summary>The first ladder of <paramref name="type"/>, or none.</summary>
    public static UpgradeParamConfig? Ladder(List<UpgradeParamConfig> ladders, GameParamType type)
    {
        for (var i = 0; i < ladders.Count; i++)
            if (ladders[i].Type == type) return ladders[i];
        return null;
    }

    /// <summary>The current level of an entry (0 while it has no level record).</summary>
    public static int CurrentLevel(UpgradableParam entry) => entry.ParamValueConfig?.Level ?? 0;

    /// <summary>
    /// Appends one entry per ladder at its level-1 record, in ladder order. A ladder without a level 1 logs
    /// the error naming its kind; then either the list stops there (<paramref name="stopAtMissing"/>) or the
    /// kind is kept with an empty record.
    /// </summary>
    public static void AppendLevelOne(List<UpgradableParam> list, List<UpgradeParamConfig> ladders, bool stopAtMissing)
    {
        for (var i = 0; i < ladders.Count; i++)
        {
            var ladder = ladders[i];
            var first = ladder.GetLevel(1);
            if (first is null)
            {
                Log.Error(string.Format(NO_LEVEL_ONE, ladder.Type));
                if (stopAtMissing) return;
            }
            list.Add(new UpgradableParam { GameParamType = ladder.Type, ParamValueConfig = first });
        }
    }

    /// <summary>
    /// Tidies a list read from a save: entries without a record are dropped, and every configured kind the
    /// list lacks is appended at its level 1 (kinds without a level 1 are left out).
    /// </summary>
    public static void AddMissingAtLevelOne(List<UpgradableParam> list, List<UpgradeParamConfig> ladders)
    {
        list.RemoveAll(static e => e is null || e.ParamValueConfig is null);
        for (var i = 0; i < ladders.Count; i++)
        {
            var ladder = ladders[i];
            if (Find(list, ladder.Type) is not null || ladder.GetLevel(1) is not { } first) continue;
            list.Add(new UpgradableParam { GameParamType = ladder.Type, ParamValueConfig = first });
        }
    }
}
