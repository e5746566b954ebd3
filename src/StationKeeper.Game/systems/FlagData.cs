using StationKeeper.Game.Core;

namespace StationKeeper.Game.Systems;

/// <summary>The saved flags, in the order they were set.</summary>
[Serializable]
public sealed class FlagData
{
    public List<GameFlag> Flags = new();
}
