using System.Text.RegularExpressions;
using StationKeeper.Engine.Diagnostics;
using StationKeeper.Game.Config;

namespace StationKeeper.Game.Systems;

/// <summary>
/// The game's one ad back-end: the mediation back-end reports what happened to each ad, the publisher's
/// facade shows them. The ad-unit ids and the key come from the project settings; they are checked for
/// their form and never written to the log.
/// </summary>
public sealed partial class MediationWrapper : AdWrapper
{
    public const string BAD_UNIT_ID = "Ad settings: the {0} ad-unit id is not 16 lower-case hexadecimal digits; that kind of ad will not load.";
    public const string BAD_SDK_KEY = "Ad settings: the SDK key is not 86 letters, digits, '-' or '_'; ads will not start.";

    private readonly IAdMediationSdk _sdk;
    private readonly IPublisherAdFacade _facade;
    private ProjectSettings? _settings;
    private bool _registered;
    private bool _rewardEnded;

    public MediationWrapper(IAdMediationSdk sdk, IPublisherAdFacade facade)
    {
        _sdk = sdk;
        _facade = facade;
    }

    /// <summary>Times a rewarded video failed to load since the last one loaded (nothing reads it).</summary>
    public int RetryAttempt { get; private set; }

    public override void Init(ProjectSettings projectSettings)
    {
        _settings = projectSettings;
        CheckSettings(projectSettings);
        _sdk.Initialised -= OnInitialised;
        _sdk.Initialised += OnInitialised;
        _sdk.SetSdkKey(projectSettings.AdSdkKey);
        _sdk.Initialise();
    }

    private void OnInitialised()
    {
        if (_registered) return;
        _registered = true;
        _sdk.RewardedLoaded += () => RetryAttempt = 0;
        _sdk.RewardedLoadFailed += code =>
        {
            RetryAttempt++;
            RaiseRewardLoadFailed(_sdk.ErrorName(code));
        };
        _sdk.RewardedClicked += () => EndReward(AdResult.Clicked, 0, "");
        _sdk.RewardedRewardReceived += () => EndReward(AdResult.Watched, 0, "");
        _sdk.RewardedDisplayFailed += (code, network) => EndReward(AdResult.ErrorDisplay, code, network);
        // Hidden with neither a reward nor a click: the player closed it early. Told as a cancel, so the
        // one who asked hears "no" instead of waiting for an answer that never comes.
        _sdk.RewardedHidden += () =>
        {
            if (!_rewardEnded) EndReward(AdResult.Canceled, 0, "");
        };
        _sdk.InterLoadFailed += code => RaiseInterEnded(AdResult.ErrorLoaded, code);
        _sdk.InterDisplayFailed += code => RaiseInterEnded(AdResult.ErrorDisplay, code);
    }

    private void EndReward(AdResult result, int code, string network)
    {
        _rewardEnded = true;
        RaiseRewardEnded(result, code, network);
    }

    public override void LoadInterstitial() => _sdk.LoadInterstitial(_settings?.AdInterstitialUnitId ?? "");
    public override void LoadRewardedAd() => _sdk.LoadRewarded(_settings?.AdRewardedUnitId ?? "");

    public override void ShowReward(AdPlacement placement)
    {
        _rewardEnded = false;
        _facade.ShowRewarded(AdTypeAssociation.PlacementToRewardType(placement));
    }

    public override void ShowInter() => _facade.ShowInterstitial();
    public override void ShowBanner() => _facade.ShowBanner();
    public override void HideBanner() => _facade.HideBanner();
    public override bool RewardAvailable() => _facade.IsRewardedReady();
    public override bool InterAvailable() => _facade.IsInterstitialReady();
    public override void ShowDebugger() => _sdk.ShowDebugger();

    /// <summary>Warns (without the values) about ids and a key that cannot be right.</summary>
    public static void CheckSettings(ProjectSettings settings)
    {
        CheckUnitId(settings.AdRewardedUnitId, "rewarded");
        CheckUnitId(settings.AdInterstitialUnitId, "interstitial");
        CheckUnitId(settings.AdBannerUnitId, "banner");
        if (!SdkKeyForm().IsMatch(settings.AdSdkKey ?? "")) Log.Warning(BAD_SDK_KEY);
    }

    private static void CheckUnitId(string? id, string kind)
    {
        if (!UnitIdForm().IsMatch(id ?? "")) Log.Warning(string.Format(BAD_UNIT_ID, kind));
    }

    [GeneratedRegex("^[0-9a-f]{16}$")]
    private static partial Regex UnitIdForm();

    [GeneratedRegex("^[A-Za-z0-9_-]{86}$")]
    private static partial Regex SdkKeyForm();
}
