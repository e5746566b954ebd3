using StationKeeper.Game.Core;

namespace StationKeeper.Game.Config;

/// <summary>An upgradable kind with one entry per level.</summary>
[Serializable]
public sealed class UpgradeParamConfig
{
    public GameParamType Type;
    public List<ParamValueConfig> ParamValueConfigs = new();

    /// <summary>The first entry of that level, or none.</summary>
    public ParamValueConfig? GetLevel(int level)
    {
        foreach (var c in ParamValueConfigs)
            if (c.Level == level) return c;
        return null;
    }
}
