namespace StationKeeper.Game.Systems;

/// <summary>The saved state of every registered station, in registration order.</summary>
[Serializable]
public sealed class PointsData
{
    public int Region;
    public List<PointData> Points = new();
}
