using StationKeeper.Game.Stations;

namespace StationKeeper.Game.Systems;

/// <summary>One station's saved state, matched on load by (<see cref="Id"/>, <see cref="Type"/>, <see cref="Region"/>).</summary>
[Serializable]
public sealed class PointData
{
    /// <summary>The level number the station was registered under.</summary>
    public int Region;

    /// <summary>The station's index in its level.</summary>
    public int Id;

    /// <summary>The station's upgrade level.</summary>
    public int Level;

    public bool IsBought;

    /// <summary>The station's kind.</summary>
    public PointType Type;

    /// <summary>The amount already paid toward the station's current purchase, in whole units.</summary>
    public int RemainingMoney;
}
