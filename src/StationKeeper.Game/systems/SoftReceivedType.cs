namespace StationKeeper.Game.Systems;

/// <summary>Direction of a money batch reported to analytics (sent as text).</summary>
public enum SoftReceivedType
{
    income = 0,
    spend = 1,
}
