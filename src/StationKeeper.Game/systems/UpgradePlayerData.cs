namespace StationKeeper.Game.Systems;

/// <summary>The saved player upgrades.</summary>
[Serializable]
public sealed class UpgradePlayerData
{
    public List<UpgradableParam> UpgradableParams = new();
}
