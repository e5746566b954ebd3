using StationKeeper.Game.Systems;

namespace StationKeeper.Game.Units;

/// <summary>Police staff counts, upgrades and hiring.</summary>
public sealed class AIPoliceSystem
{
    public List<UpgradableParam> UpgradableParams { get; private set; } = new();

    public void Init()
    {
    }

    /// <summary>Replaces the staff upgrades with the saved ones.</summary>
    public void LoadSave(List<UpgradableParam> upgradableParams) => UpgradableParams = upgradableParams;
}
