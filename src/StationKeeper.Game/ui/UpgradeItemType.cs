namespace StationKeeper.Game.UI;

/// <summary>Which system serves an upgrade line. Never renumber.</summary>
public enum UpgradeItemType
{
    None = 0,
    PlayerUpgrade = 1,
    PoliceUpgrade = 2,
}
