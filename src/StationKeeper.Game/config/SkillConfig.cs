using StationKeeper.Game.Core;

namespace StationKeeper.Game.Config;

/// <summary>A player skill: price per level is <see cref="PriceStep"/> × the current level.</summary>
[Serializable]
public sealed class SkillConfig
{
    public GameParamType Type;
    public float PriceStep;
    public float SkillStep;
}
