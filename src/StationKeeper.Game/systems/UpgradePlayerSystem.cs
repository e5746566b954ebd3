namespace StationKeeper.Game.Systems;

/// <summary>Player skill and room upgrades.</summary>
public sealed class UpgradePlayerSystem
{
    public List<UpgradableParam> UpgradableParams { get; private set; } = new();

    public void Init()
    {
    }

    /// <summary>Replaces the player upgrades with the saved ones.</summary>
    public void LoadSave(List<UpgradableParam> upgradableParams) => UpgradableParams = upgradableParams;
}
