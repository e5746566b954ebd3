namespace StationKeeper.Game.Systems;

/// <summary>
/// What the game needs of an ads mediation back-end: set up with a key, say when it is ready, and report
/// what happens to rewarded videos and interstitials. Error codes are the back-end's own numbers.
/// </summary>
public interface IAdMediationSdk
{
    event Action? Initialised;

    event Action? RewardedLoaded;
    event Action<int>? RewardedLoadFailed;
    event Action? RewardedDisplayed;
    event Action? RewardedClicked;
    event Action? RewardedRevenuePaid;
    event Action? RewardedHidden;
    event Action<int, string>? RewardedDisplayFailed;
    event Action? RewardedRewardReceived;

    event Action? InterLoaded;
    event Action<int>? InterLoadFailed;
    event Action? InterDisplayed;
    event Action? InterClicked;
    event Action? InterHidden;
    event Action<int>? InterDisplayFailed;

    void SetSdkKey(string key);
    void Initialise();
    void LoadRewarded(string adUnitId);
    void LoadInterstitial(string adUnitId);
    void ShowDebugger();

    /// <summary>The back-end's name for one of its error codes.</summary>
    string ErrorName(int code);
}
