using System.Text;
using StationKeeper.Engine.Content;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;
using StationKeeper.Game.Stations;

namespace StationKeeper.Game.Systems;

/// <summary>
/// Checks the level templates against the active balance before a level is loaded: every station
/// must have a balance record of its kind (or carry its own), and every purchase zone's first element
/// must be a station (its purchase is reported by that station's room and number). A level that fails
/// stops start-up with one message naming the level file and the station.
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
            ValidatePurchaseZones(level.GameObject, prefabs.SourceOf(level) ?? $"the level template with _id {level.Id}");
        }
    }

    /// <summary>Every purchase zone under <paramref name="levelRoot"/> whose elements start with something that is not a station is refused.</summary>
    public static void ValidatePurchaseZones(GameObject levelRoot, string file)
    {
        var zones = new List<BuyPointView>();
        var elements = new List<IBuyElement>();
        levelRoot.GetComponentsInChildren(true, zones);
        foreach (var zone in zones)
        {
            elements.Clear();
            zone.GameObject.GetComponentsInChildren(true, elements);
            if (elements.Count == 0 || elements[0] is BasePointView) continue;
            throw new ContentException(file,
                $"purchase zone '{PathOf(zone.Transform)}' starts with '{PathOf(((Component)elements[0]).Transform)}' ({elements[0].GetType().Name}), which is not a station: a zone's first element reports the purchase, so it must be a station.");
        }
    }

    private static string PathOf(Transform transform)
    {
        var path = new StringBuilder(transform.GameObject.Name);
        for (var t = transform.Parent; t is not null; t = t.Parent) path.Insert(0, t.GameObject.Name + "/");
        return path.ToString();
    }
}
