using StationKeeper.Game.Config;
using StationKeeper.Game.Core;

namespace StationKeeper.Game.Systems;

/// <summary>An upgrade's current state: which parameter it raises and its current level entry.</summary>
[Serializable]
public sealed class UpgradableParam
{
    public GameParamType GameParamType;
    public ParamValueConfig? ParamValueConfig;
}
