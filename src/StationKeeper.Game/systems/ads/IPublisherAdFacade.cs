namespace StationKeeper.Game.Systems;

/// <summary>What the game needs of the publisher's ad facade: show ads (it loads them itself) and say whether one is ready.</summary>
public interface IPublisherAdFacade
{
    void ShowRewarded(AdRewardType rewardType);
    void ShowInterstitial();
    void ShowBanner();
    void HideBanner();
    bool IsRewardedReady();
    bool IsInterstitialReady();
}
