using StationKeeper.Game.Config;

namespace StationKeeper.Game.Systems;

/// <summary>The base of the game's ad back-ends: shows ads and reports how rewarded videos and interstitials ended.</summary>
public abstract class AdWrapper
{
    /// <summary>A rewarded video ended: the result, the back-end's code and the ad network's name (empty when none).</summary>
    public event Action<AdResult, int, string>? OnRewardEnded;

    /// <summary>An interstitial ended: the result and the back-end's code.</summary>
    public event Action<AdResult, int>? OnInterEnded;

    /// <summary>A rewarded video could not be loaded (the name of the back-end's error).</summary>
    public event Action<string>? OnRewardLoadFailed;

    public virtual void Init(ProjectSettings projectSettings) { }
    public virtual void LoadInterstitial() { }
    public virtual void LoadRewardedAd() { }
    public virtual void ShowReward(AdPlacement placement) { }
    public virtual void ShowInter() { }
    public virtual void ShowBanner() { }
    public virtual void HideBanner() { }
    public virtual bool RewardAvailable() => false;
    public virtual bool InterAvailable() => false;
    public virtual void ShowDebugger() { }

    protected void RaiseRewardEnded(AdResult result, int code, string network) => OnRewardEnded?.Invoke(result, code, network);
    protected void RaiseInterEnded(AdResult result, int code) => OnInterEnded?.Invoke(result, code);
    protected void RaiseRewardLoadFailed(string error) => OnRewardLoadFailed?.Invoke(error);
}
