namespace StationKeeper.Game.Config;

/// <summary>The parameters a station has at one of its levels.</summary>
[Serializable]
public sealed class PointLevelConfig
{
    public int Level;
    public List<ParamConfig> Params = new();
}
