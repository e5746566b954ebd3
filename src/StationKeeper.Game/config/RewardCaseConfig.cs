namespace StationKeeper.Game.Config;

/// <summary>Reward cases: spawn chance in percent, cooldown and lifetime in seconds, reward and its ad multiplier.</summary>
[Serializable]
public sealed class RewardCaseConfig
{
    public float SpawnChance = 100f;
    public float Cooldown = 30f;
    public int RewardAmount = 100;
    public int AdMultiplier = 5;
    public int Lifetime = 20;
}
