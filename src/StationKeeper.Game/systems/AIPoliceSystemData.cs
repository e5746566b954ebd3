namespace StationKeeper.Game.Systems;

/// <summary>The saved staff upgrades.</summary>
[Serializable]
public sealed class AIPoliceSystemData
{
    public List<UpgradableParam> UpgradableParams = new();
}
