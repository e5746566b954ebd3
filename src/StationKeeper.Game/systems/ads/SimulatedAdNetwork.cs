/*
 * Answers ad requests inside the game, either from a queue of scripted outcomes or by opening the
 * game's own advertisement window. A queued outcome is played out in full, events included, before
 * the Show call returns. With an empty queue the window opens, Tick advances it, and its click,
 * finish and hide events are translated into the rewarded or interstitial events that
 * MediationWrapper listens to. Two flags record which kind of ad holds the window; at most one is
 * true, and both are false when the window is free.
 */
using StationKeeper.Engine.Container;
using StationKeeper.Game.Core;
using StationKeeper.Game.UI;

namespace StationKeeper.Game.Systems;

/// <summary>
/// The ad back-end of this build: no network, no real ads. A rewarded video or an interstitial is the
/// game's own advertisement window with its countdown; the banner is a drawn strip. It plays both outside
/// parts the game's ad wrapper needs (the mediation back-end that reports and the publisher's facade that
/// shows). Tests queue outcomes (<see cref="Script"/>) to answer the next requests without the window.
/// </summary>
public sealed class SimulatedAdNetwork : IAdMediationSdk, IPublisherAdFacade, ITickableSystem
{
    public const string NETWORK_NAME = "Simulated";
    public const int DISPLAY_FAILED_CODE = -23;
    /// <summary>
    /// ErrorName recognises this code and gives it a name of its own; other codes,
    /// DISPLAY_FAILED_CODE included, get the general name.
    /// </summary>
    public const int LOAD_FAILED_CODE = 204;

    // The ad window's argument (rewarded or not), kept: showing an ad again allocates nothing.
    private static readonly object[] _rewardedArgs = [true];
    private static readonly object[] _interstitialArgs = [false];
    /// <summary>
    /// One queue serves rewarded videos, interstitials and the readiness questions, so outcomes
    /// must be queued in the order in which the game will ask.
    /// </summary>
    private readonly Queue<SimulatedAdOutcome> _script = new();
    [Inject] private WindowsSystem _windows = null!;
    [Inject] private SceneData _sceneData = null!;
    /// <summary>
    /// Null until LookUp finds the window; its events are subscribed at that same moment.
    /// </summary>
    private AdWindow? _window;
    private BannerView? _banner;
    private bool _initialised;
    private bool _showingRewarded;
    private bool _showingInter;

    public event Action? Initialised;
    public event Action? RewardedLoaded;
    public event Action<int>? RewardedLoadFailed;
    public event Action? RewardedDisplayed;
    public event Action? RewardedClicked;
    public event Action? RewardedRevenuePaid;
    public event Action? RewardedHidden;
    public event Action<int, string>? RewardedDisplayFailed;
    public event Action? RewardedRewardReceived;
    public event Action? InterLoaded;
    public event Action<int>? InterLoadFailed;
    public event Action? InterDisplayed;
    public event Action? InterClicked;
    public event Action? InterHidden;
    public event Action<int>? InterDisplayFailed;

    /// <summary>The advertisement window on screen, or none.</summary>
    public AdWindow? Window => _showingRewarded || _showingInter ? _window : null;

    public bool IsBannerShown => _banner is { IsShown: true };
    /// <summary>
    /// Counts ads that reached the display stage, scripted ones included; load and display failures
    /// are not counted.
    /// </summary>
    public int RewardedShown { get; private set; }
    public int InterstitialsShown { get; private set; }
    public int Outcomes => _script.Count;

    /// <summary>The next request is answered with <paramref name="outcome"/> instead of the window.</summary>
    public void Script(SimulatedAdOutcome outcome) => _script.Enqueue(outcome);

    public void SetSdkKey(string key)
    {
        // The key has no use without a real network; it is never stored or logged here.
    }

    public void Initialise()
    {
        // Initialised is raised once. The flag is set before the event, so a handler that calls
        // back in here does not raise it again, and whoever subscribes after the first call hears
        // nothing.
        if (_initialised) return;
        _initialised = true;
        Initialised?.Invoke();
    }

    /// <summary>
    /// Nothing is loaded: success is reported at once, so the handlers run before this call
    /// returns.
    /// </summary>
    public void LoadRewarded(string adUnitId) => RewardedLoaded?.Invoke();
    public void LoadInterstitial(string adUnitId) => InterLoaded?.Invoke();

    public void ShowDebugger()
    {
    }

    public string ErrorName(int code) => code == LOAD_FAILED_CODE ? "NO_FILL" : "UNSPECIFIED";

    public bool IsRewardedReady() => IsReady();
    public bool IsInterstitialReady() => IsReady();

    public void ShowRewarded(AdRewardType rewardType)
    {
        // A scripted outcome goes first, even while the window is busy or has not been found yet.
        if (_script.Count > 0)
        {
            PlayScripted(_script.Dequeue());
            return;
        }
        var window = LookUp().window;
        // With no window, or with one already in use, the request is answered as a display
        // failure, so the one who asked still gets an end result.
        if (window is null || _showingRewarded || _showingInter)
        {
            RewardedDisplayFailed?.Invoke(DISPLAY_FAILED_CODE, NETWORK_NAME);
            return;
        }
        // Set before the window opens, because the handlers of the window's events use this flag
        // to tell which kind of ad they belong to.
        _showingRewarded = true;
        RewardedShown++;
        RewardedDisplayed?.Invoke();
        // A window that did not open, or closed again during the call, may send no further hide
        // event, so the ad is ended here. If OnHidden has already ended it, the flag is clear and
        // EndWindow does nothing.
        if (_windows.OpenWindow<AdWindow>(_rewardedArgs) is null || window.State == WindowState.Closed) EndWindow();
    }

    public void ShowInterstitial()
    {
        // The two failures raise their own event; any other queued outcome, NotReady included,
        // counts as an interstitial shown and hidden at once.
        if (_script.Count > 0)
        {
            var outcome = _script.Dequeue();
            if (outcome == SimulatedAdOutcome.DisplayFailed) InterDisplayFailed?.Invoke(DISPLAY_FAILED_CODE);
            else if (outcome == SimulatedAdOutcome.LoadFailed) InterLoadFailed?.Invoke(LOAD_FAILED_CODE);
            else
            {
                InterstitialsShown++;
                InterDisplayed?.Invoke();
                InterHidden?.Invoke();
            }
            return;
        }
        var window = LookUp().window;
        // Unlike a rewarded request, one that finds no free window is dropped without an event.
        if (window is null || _showingRewarded || _showingInter) return;
        _showingInter = true;
        InterstitialsShown++;
        InterDisplayed?.Invoke();
        if (_windows.OpenWindow<AdWindow>(_interstitialArgs) is null || window.State == WindowState.Closed) EndWindow();
    }

    public void ShowBanner() => LookUp().banner?.Show();
    public void HideBanner() => LookUp().banner?.Hide();

    public void Tick(float deltaTime)
    {
        // The countdown moves only while an ad from this class holds the window.
        if (_showingRewarded || _showingInter) _window?.Advance(deltaTime);
    }

    private bool IsReady()
    {
        // NotReady is used up by the question itself, while other outcomes stay queued for the
        // Show call. With NotReady and then Watched queued, the first question gets false, the
        // second true, and ShowRewarded then plays Watched.
        if (_script.Count > 0)
        {
            if (_script.Peek() != SimulatedAdOutcome.NotReady) return true;
            _script.Dequeue();
            return false;
        }
        return LookUp().window is not null && !_showingRewarded && !_showingInter;
    }

    /// <summary>
    /// Raises the events in the order of a real showing: displayed, clicked, reward, hidden.
    /// Canceled raises just displayed and hidden, which MediationWrapper reports as a cancel
    /// because neither a click nor a reward came before.
    /// </summary>
    private void PlayScripted(SimulatedAdOutcome outcome)
    {
        switch (outcome)
        {
            case SimulatedAdOutcome.LoadFailed:
                RewardedLoadFailed?.Invoke(LOAD_FAILED_CODE);
                return;
            case SimulatedAdOutcome.DisplayFailed:
                RewardedDisplayFailed?.Invoke(DISPLAY_FAILED_CODE, NETWORK_NAME);
                return;
        }
        RewardedShown++;
        RewardedDisplayed?.Invoke();
        if (outcome is SimulatedAdOutcome.Clicked or SimulatedAdOutcome.ClickedThenWatched) RewardedClicked?.Invoke();
        if (outcome is SimulatedAdOutcome.Watched or SimulatedAdOutcome.ClickedThenWatched or SimulatedAdOutcome.Show)
        {
            RewardedRevenuePaid?.Invoke();
            RewardedRewardReceived?.Invoke();
        }
        RewardedHidden?.Invoke();
    }

    /// <summary>
    /// Once found, the window is kept and this block is skipped, so each handler is attached once
    /// and a click is not reported twice.
    /// </summary>
    private (AdWindow? window, BannerView? banner) LookUp()
    {
        // The windows are found by the loading pipeline: look again until they are there.
        if (_window is null && _windows.GetWindow<AdWindow>() is { } window)
        {
            _window = window;
            _window.OnAdClicked += OnWindowClicked;
            _window.OnFinished += OnWindowFinished;
            _window.OnHidden += EndWindow;
        }
        _banner ??= _sceneData.UI?.GameObject.GetComponentInChildren<BannerView>(includeInactive: true);
        return (_window, _banner);
    }

    private void OnWindowClicked()
    {
        if (_showingRewarded) RewardedClicked?.Invoke();
        else if (_showingInter) InterClicked?.Invoke();
    }

    private void OnWindowFinished()
    {
        // Finishing the countdown pays out for a rewarded video; an interstitial has no reward to
        // report.
        if (!_showingRewarded) return;
        RewardedRevenuePaid?.Invoke();
        RewardedRewardReceived?.Invoke();
    }

    /// <summary>
    /// Clears the flag before raising the event, so a handler that asks for the next ad finds the
    /// window free, and a second call for the same ad raises nothing.
    /// </summary>
    private void EndWindow()
    {
        if (_showingRewarded)
        {
            _showingRewarded = false;
            RewardedHidden?.Invoke();
        }
        else if (_showingInter)
        {
            _showingInter = false;
            InterHidden?.Invoke();
        }
    }
}
