using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;

namespace StationKeeper.Game.Config;

/// <summary>Balance of one station kind: prices per level and parameters per level (never an empty level list).</summary>
[Serializable]
public sealed class BasePointConfig
{
    public PointType Type;
    public List<CurrencyConfig> Prices = new();
    public List<PointLevelConfig> Levels = new();

    /// <summary>
    /// The parameter of <paramref name="paramType"/> at <paramref name="level"/>: a level that is not listed
    /// uses the last listed level, and a kind the level lacks is a fresh parameter with base value 1.
    /// </summary>
    public ParamConfig GetParam(int level, GameParamType paramType)
    {
        var entry = GetLevel(level);
        if (entry is not null)
        {
            foreach (var p in entry.Params)
                if (p.ParamType == paramType) return p;
        }
        return new ParamConfig { ParamType = paramType, BaseValue = 1f };
    }

    /// <summary>The parameter of the first level record (the one stations read their timers and sizes from), or <paramref name="fallback"/>.</summary>
    public float FirstLevelParam(GameParamType paramType, float fallback)
    {
        if (Levels.Count == 0) return fallback;
        var first = Levels[0].Params;
        for (var i = 0; i < first.Count; i++)
            if (first[i].ParamType == paramType) return first[i].BaseValue;
        return fallback;
    }

    /// <summary>The first level entry with that number, else the last entry (none only when the list is empty).</summary>
    public PointLevelConfig? GetLevel(int level)
    {
        foreach (var l in Levels)
            if (l.Level == level) return l;
        return Levels.Count > 0 ? Levels[^1] : null;
    }

    /// <summary>The first level entry with exactly that number, or none.</summary>
    public PointLevelConfig? FindLevel(int level)
    {
        for (var i = 0; i < Levels.Count; i++)
            if (Levels[i].Level == level) return Levels[i];
        return null;
    }

    /// <summary>The first price entry for reaching <paramref name="level"/>, or none.</summary>
    public CurrencyConfig? GetPrice(int level)
    {
        foreach (var p in Prices)
            if (p.Level == level) return p;
        return null;
    }
}
