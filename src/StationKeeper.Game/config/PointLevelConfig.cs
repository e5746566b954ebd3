using StationKeeper.Game.Core;

namespace StationKeeper.Game.Config;

/// <summary>The parameters a station has at one of its levels.</summary>
[Serializable]
public sealed class PointLevelConfig
{
    public int Level;
    public List<ParamConfig> Params = new();

    /// <summary>The base value of the parameter of <paramref name="type"/> (the last one listed wins), or <paramref name="fallback"/>.</summary>
    public float ValueOf(GameParamType type, float fallback)
    {
        var value = fallback;
        for (var i = 0; i < Params.Count; i++)
            if (Params[i].ParamType == type) value = Params[i].BaseValue;
        return value;
    }
}
