namespace StationKeeper.Game.Config;

/// <summary>SWAT missions: interval and time limit in seconds, resource and reward ranges (both ends included).</summary>
[Serializable]
public sealed class SWATMissionSettings
{
    public float MissionInterval = 60f;
    public float MissionTime = 60f;
    public int MinResourceAmount = 3;
    public int MaxResourceAmount = 8;
    public int MinRewardAmount = 150;
    public int MaxRewardAmount = 300;
}
