using System.Text;
using StationKeeper.Engine.Content;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;
using StationKeeper.Game.Stations;

namespace StationKeeper.Game.Systems;

/// <summary>
/// Checks the level templates against the active balance before a level is loaded: every station
/// must have a balance record of its kind (or carry its own). A level that fails stops start-up with
/// one message naming the level file, the station and its kind.
/// </summary>
public static class LevelValidator
{
    public static void Validate(Prefabs prefabs, BalanceConfig balance)
    {
        var points = new List<BasePointView>();
        foreach (var level in prefabs.LoadAllPrefabs<LevelView>())
        {
            points.Clear();
            level.GameObject.GetComponentsInChildren(true, points);
            foreach (var point in points)
            {
                if (point.OverridesConfig || balance.GetPoint(point.Type) is not null) continue;
                var file = prefabs.SourceOf(level) ?? $"the level template with _id {level.Id}";
                throw new ContentException(file,
                    $"station '{PathOf(point.Transform)}' is of kind {point.Type}, which has no balance record in {GameBalanceConfigs.RESOURCE_PATH}.json (_defaultBalance.Points) and does not carry its own (_overrideConfig).");
            }
        }
    }

    private static string PathOf(Transform transform)
    {
        var path = new StringBuilder(transform.GameObject.Name);
        for (var t = transform.Parent; t is not null; t = t.Parent) path.Insert(0, t.GameObject.Name + "/");
        return path.ToString();
    }
}
