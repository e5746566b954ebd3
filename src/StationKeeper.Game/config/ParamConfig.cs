using StationKeeper.Game.Core;

namespace StationKeeper.Game.Config;

/// <summary>One numeric parameter of a configuration: its kind and base value.</summary>
[Serializable]
public sealed class ParamConfig
{
    public GameParamType ParamType;
    public float BaseValue;
}
