using StationKeeper.Game.Units;

namespace StationKeeper.Game.Config;

/// <summary>Balance of one unit kind and look: the unit creates one parameter per entry.</summary>
[Serializable]
public sealed class UnitConfig
{
    public UnitType UnitType;
    public UnitSkinType Skin;
    public List<ParamConfig> ParamConfigs = new();
}
