using StationKeeper.Engine.Container;
using StationKeeper.Engine.Diagnostics;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.UI;

namespace StationKeeper.Game.Systems;

/// <summary>
/// The single entry point for advertisements. A rewarded video is asked for with the handler that hears
/// its answer: each request has its own handler, called exactly once — true when the video was watched
/// or clicked (or ads are removed), false when none was ready, it failed, or the player closed it early.
/// Interstitials are asked for with a placement and answer nothing. Every request and result is reported
/// to analytics.
/// </summary>
public sealed class AdSystem
{
    public const string START_WATCH = "Start watch";
    public const string NO_ADS_AVAILABLE = "No ads available";

    private readonly AdWrapper _currentWrapper;
    [Inject] private GameFlags _flags = null!;
    [Inject] private AppEventProvider _events = null!;
    [Inject] private UIFactory _uiFactory = null!;
    private AdPlacement _currentPlacement;
    private Action<bool>? _pending;

    public AdSystem(ProjectSettings projectSettings, IAdMediationSdk sdk, IPublisherAdFacade facade)
    {
        _currentWrapper = new MediationWrapper(sdk, facade);
        _currentWrapper.Init(projectSettings);
        _currentWrapper.OnRewardEnded += OnRewardEnded;
        _currentWrapper.OnInterEnded += OnInterEnded;
        _currentWrapper.OnRewardLoadFailed += OnRewardLoadFailed;
    }

    /// <summary>A rewarded video was asked for.</summary>
    public event Action<AdPlacement>? OnRewardRequested;

    /// <summary>Every answered rewarded request, true for a success (the interstitial pacing listens).</summary>
    public event Action<bool>? OnCompleted;

    /// <summary>A rewarded request was answered: its placement, the answer, and how the video ended (null: ads removed or none ready).</summary>
    public event Action<AdPlacement, bool, AdResult?>? OnRewardAnswered;

    /// <summary>A rewarded video was asked for and is on its way to the screen.</summary>
    public event Action<AdPlacement>? OnRewardShown;

    /// <summary>An interstitial was put on screen.</summary>
    public event Action<AdPlacement>? OnInterShown;

    public AdPlacement CurrentPlacement => _currentPlacement;

    /// <summary>A rewarded video is being watched and its answer is still to come.</summary>
    public bool IsRewardPending => _pending is not null;

    public AdWrapper Wrapper => _currentWrapper;

    /// <summary>
    /// Asks for a rewarded video for <paramref name="placement"/>; <paramref name="onCompleted"/> hears the
    /// answer once. A request made while another video is still on screen is answered false at once.
    /// </summary>
    public void ShowReward(AdPlacement placement, Action<bool> onCompleted)
    {
        OnRewardRequested?.Invoke(placement);
        if (_pending is not null)
        {
            onCompleted(false);
            return;
        }
        _currentPlacement = placement;
        if (_flags.Has(GameFlag.AllAdsRemoved))
        {
            Answer(onCompleted, true, null);
            return;
        }
        if (_currentWrapper.RewardAvailable())
        {
            Log.Info(START_WATCH);
            _pending = onCompleted;
            _currentWrapper.ShowReward(placement);
            _events.TriggerEvent(GameEvents.RewardRequest, placement);
            if (_pending is not null) OnRewardShown?.Invoke(placement);
            return;
        }
        _uiFactory.SpawnMessage(NO_ADS_AVAILABLE);
        Answer(onCompleted, false, null);
    }

    /// <summary>Asks for an interstitial for <paramref name="placement"/>; shown only when ads are on and one is ready.</summary>
    public void ShowInter(AdPlacement placement)
    {
        // A rewarded video on screen keeps its placement: its answer is reported under it.
        if (_pending is not null) return;
        _currentPlacement = placement;
        _events.TriggerEvent(GameEvents.InterRequest, placement);
        if (_flags.Has(GameFlag.AllAdsRemoved) || _flags.Has(GameFlag.OpenedUpgradeWindow)) return;
        if (!_currentWrapper.InterAvailable()) return;
        _currentWrapper.ShowInter();
        OnInterShown?.Invoke(placement);
    }

    public void ShowBanner()
    {
        _currentWrapper.ShowBanner();
        _events.TriggerEvent(GameEvents.BannerShowed);
    }

    public void HideBanner()
    {
        _currentWrapper.HideBanner();
        _events.TriggerEvent(GameEvents.BannerHidden);
    }

    public void ShowDebugger() => _currentWrapper.ShowDebugger();

    private void OnRewardEnded(AdResult result, int code, string network)
    {
        var handler = _pending;
        // A second report for the same video (a click, then the reward) has no one left to tell.
        if (handler is null) return;
        _pending = null;
        switch (result)
        {
            case AdResult.Watched:
            case AdResult.Clicked:
                _events.TriggerEvent(GameEvents.RewardShowed, _currentPlacement);
                Answer(handler, true, result);
                break;
            case AdResult.ErrorDisplay:
                _events.TriggerEvent(GameEvents.RewardErrorDisplay, _currentPlacement, code, network);
                Answer(handler, false, result);
                break;
            default:
                Answer(handler, false, result);
                break;
        }
    }

    private void OnRewardLoadFailed(string errorCode)
    {
        var handler = _pending;
        _pending = null;
        _events.TriggerEvent(GameEvents.RewardErrorLoaded, _currentPlacement, errorCode);
        if (handler is not null) Answer(handler, false, AdResult.ErrorLoaded);
    }

    private void OnInterEnded(AdResult result, int code)
    {
        switch (result)
        {
            case AdResult.Watched:
            case AdResult.Clicked:
            case AdResult.Canceled:
                _events.TriggerEvent(GameEvents.InterShowed, _currentPlacement);
                break;
            case AdResult.ErrorLoaded:
                _events.TriggerEvent(GameEvents.InterErrorLoaded, _currentPlacement);
                break;
            case AdResult.ErrorDisplay:
                _events.TriggerEvent(GameEvents.InterErrorDisplay, _currentPlacement);
                break;
        }
    }

    private void Answer(Action<bool> handler, bool success, AdResult? result)
    {
        try { handler(success); }
        catch (Exception e) { Log.Exception(e); }
        OnRewardAnswered?.Invoke(_currentPlacement, success, result);
        OnCompleted?.Invoke(success);
    }
}
