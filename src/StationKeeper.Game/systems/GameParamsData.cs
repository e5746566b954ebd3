using StationKeeper.Game.Core;

namespace StationKeeper.Game.Systems;

/// <summary>One saved game parameter: its kind and value.</summary>
[Serializable]
public sealed class GameParamsData
{
    public GameParamType Type;
    public float Value;
}
