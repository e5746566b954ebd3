using StationKeeper.Game.Systems;

namespace StationKeeper.Game.UI;

/// <summary>What the reward window shows and does: its placement, texts, the two rewards, the icon and the two callbacks.</summary>
public sealed class RewardWindowData
{
    public AdPlacement Placement;
    public string Title = "";
    public string SubTitle = "";
    public int BaseReward;
    public int AdReward;
    public string IconName = "";
    public Action? GetRewardCallback;
    public Action? GetAdRewardCallback;
    public bool LockClose;
}
