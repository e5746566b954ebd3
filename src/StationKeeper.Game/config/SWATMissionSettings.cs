namespace StationKeeper.Game.Config;

/// <summary>SWAT missions: interval and time limit in seconds, resource and reward ranges.</summary>
[Serializable]
public sealed class SWATMissionSettings
{
    public float MissionInterval;
    public float MissionTime;
    public int MinResourceAmount;
    public int MaxResourceAmount;
    public int MinRewardAmount;
    public int MaxRewardAmount;
}
