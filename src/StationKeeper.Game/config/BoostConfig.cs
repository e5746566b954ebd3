using StationKeeper.Game.Core;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.Config;

/// <summary>A boost: the parameter it multiplies, by how much, for how long, and when it is offered.</summary>
[Serializable]
public sealed class BoostConfig
{
    public int Id;
    public AdPlacement Placement;
    public GameParamType ParamType;
    public float K;
    public float Duration;
    public float FirstDelay = 120f;
    public float RepeatInterval = 30f;
}
