namespace StationKeeper.Game.Core;

/// <summary>
/// The run report's counters. Each counter is fed by a handler on one of the game's own events
/// (hooked once the game scene is installed), never by separate bookkeeping in the systems.
/// </summary>
public sealed class RunCounters
{
    public const string PRISONERS_SPAWNED = "prisonersSpawned";
    public const string PRISONERS_JAILED = "prisonersJailed";
    public const string PRISONERS_PAID = "prisonersPaid";
    public const string VISITORS_SERVED = "visitorsServed";
    public const string CONVICTED_JUDGED = "convictedJudged";
    public const string MONEY_COLLECTED = "moneyCollected";
    public const string MONEY_SPENT = "moneySpent";
    public const string PURCHASES = "purchases";
    public const string RIOTS = "riots";
    public const string JAILED_BY_STAFF = "jailedByStaff";
    public const string SERVED_BY_CASHIER = "servedByCashier";
    public const string UPGRADES_BOUGHT = "upgradesBought";
    public const string ROOMS_OPENED = "roomsOpened";
    public const string POLICE_CAR_TASKS = "policeCarTasks";
    public const string BOOSTS_PLAYED = "boostsPlayed";
    public const string SWAT_CREATED = "swatMissions.created";
    public const string SWAT_COMPLETED = "swatMissions.completed";
    public const string SWAT_TIMED_OUT = "swatMissions.timedOut";
    public const string REWARD_CASES_OPENED = "rewardCasesOpened";
    public const string REWARD_STATION_CLAIMS = "rewardStationClaims";
    public const string VIP_PRISONERS_TAKEN = "vipPrisonersTaken";

    /// <summary>The count of rooms of one type opened in play ("roomsOpened.VisitorsRoom").</summary>
    public static string RoomsOpenedOf(Stations.AreaPointType type) => type switch
    {
        Stations.AreaPointType.ExpandRoom => "roomsOpened.ExpandRoom",
        Stations.AreaPointType.VisitorsRoom => "roomsOpened.VisitorsRoom",
        Stations.AreaPointType.JudicialRoom => "roomsOpened.JudicialRoom",
        _ => "roomsOpened.None",
    };

    /// <summary>The count of boosts of one kind played ("boostsPlayed.BoostIncome").</summary>
    public static string BoostsPlayedOf(Systems.AdPlacement placement) => placement switch
    {
        Systems.AdPlacement.BoostSpeedUp => "boostsPlayed.BoostSpeedUp",
        Systems.AdPlacement.BoostIncome => "boostsPlayed.BoostIncome",
        Systems.AdPlacement.BoostPrisoner => "boostsPlayed.BoostPrisoner",
        _ => "boostsPlayed.Other",
    };

    private static readonly string[] _names =
        [PRISONERS_SPAWNED, PRISONERS_JAILED, PRISONERS_PAID, VISITORS_SERVED, CONVICTED_JUDGED, MONEY_COLLECTED, MONEY_SPENT, PURCHASES,
         JAILED_BY_STAFF, SERVED_BY_CASHIER, UPGRADES_BOUGHT, RIOTS,
         ROOMS_OPENED, "roomsOpened.ExpandRoom", "roomsOpened.VisitorsRoom", "roomsOpened.JudicialRoom", POLICE_CAR_TASKS,
         BOOSTS_PLAYED, "boostsPlayed.BoostSpeedUp", "boostsPlayed.BoostIncome", "boostsPlayed.BoostPrisoner",
         SWAT_CREATED, SWAT_COMPLETED, SWAT_TIMED_OUT, REWARD_CASES_OPENED, REWARD_STATION_CLAIMS, VIP_PRISONERS_TAKEN];

    private readonly Dictionary<string, double> _values = new(StringComparer.Ordinal);

    public RunCounters()
    {
        foreach (var n in _names) _values[n] = 0;
    }

    public IReadOnlyDictionary<string, double> Values => _values;

    public double this[string name] => _values.TryGetValue(name, out var v) ? v : 0;

    public int Count => _values.Count;

    /// <summary>The counters' names, in the order <see cref="Values"/> lists them.</summary>
    public string[] Names()
    {
        var names = new string[_values.Count];
        var i = 0;
        foreach (var name in _values.Keys) names[i++] = name;
        return names;
    }

    /// <summary>The counters' values into <paramref name="into"/>, in the order <see cref="Values"/> lists them.</summary>
    public void CopyValues(Span<double> into)
    {
        var i = 0;
        foreach (var value in _values.Values) into[i++] = value;
    }

    public void Add(string name, double amount = 1) => _values[name] = this[name] + amount;
}
