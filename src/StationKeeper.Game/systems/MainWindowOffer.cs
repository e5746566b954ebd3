/*
 * Each use of this pooled object starts in SetConfig, which must run before the other steps
 * because it sets the placement, timer, boost and texts. A press goes through the free or the
 * advertisement route; both meet in OnAdViewed, which starts the boost and lets the boost's own
 * events drive the display. Timer expiry, boost end and placements without a boost lead to Hide,
 * whose closing animation calls Despawn, and that hands the object back through OnOfferHided. The
 * state and a generation number, raised by SetConfig and Hide, decide whether a late callback may
 * still act.
 */
using System.Globalization;
using System.Numerics;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.Tweens;
using StationKeeper.Engine.UI;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.UI;

namespace StationKeeper.Game.Systems;

/// <summary>
/// A boost offer on the HUD. It shows for the balance's <c>MainWindowOfferDuration</c>; pressed, it opens
/// the reward window (the first boost free, later ones for an advertisement); taken, it runs the boost and
/// shows the boost's remaining time until the boost ends. The show timer stands still while the reward
/// window or its advertisement is pending, and an answer that arrives after the offer was hidden (or
/// reused for another boost) is ignored.
/// </summary>
public sealed class MainWindowOffer : BaseView, IGameProgress
{
    /// <summary>
    /// Pause means closing or closed, Showing means waiting to be taken, Opening means the boost
    /// was taken. Presses, advertisement answers and timer expiry act only in Showing, so leaving
    /// that state is enough to shut them off.
    /// </summary>
    public enum OfferState
    {
        Pause = 0,
        Showing = 1,
        Opening = 2,
    }

    private const float PULSE_SCALE = 0.2f;
    private const float PULSE_SECONDS = 1f;
    private const float ICON_BACK_SECONDS = 0.3f;
    private const float CLOSE_SECONDS = 0.15f;

    [SerializeField] private BaseButton? _button = null;
    [SerializeField] private UIImage? _slider = null;
    [SerializeField] private UIImage? _icon = null;
    [SerializeField] private UILabel? _state1Text = null;
    [SerializeField] private UILabel? _state2Text = null;
    [SerializeField] private GameObject? _state1Container = null;
    [SerializeField] private GameObject? _state2Container = null;
    [SerializeField] private GameObject? _adImage = null;
    [SerializeField] private List<AdPlacementConfig> _offerConfigs = new();
    [Inject] private GameProgressFactory _progresses = null!;
    [Inject] private GameBalanceConfigs _balance = null!;
    [Inject] private WindowsSystem _windows = null!;
    [Inject] private BoostSystem _boosts = null!;
    [Inject] private AdSystem _ads = null!;
    [Inject] private GameFlags _flags = null!;
    [Inject] private TweenManager _tweens = null!;

    /// <summary>
    /// The delegates are built once in the constructor, so the repeated subscribing and
    /// unsubscribing over the object's reuse allocates no new ones.
    /// </summary>
    private readonly Action<Boost> _onBoostUpdate;
    private readonly Action<Boost> _onBoostFinish;
    private readonly Action<BaseWindow> _onWindowClosed;
    private readonly Action _onShowingComplete;
    private readonly Action _despawn;
    private AdPlacementConfig? _config;
    private OfferState _state = OfferState.Pause;
    private GameProgress? _showProgress;
    private Boost? _boost;
    /// <summary>
    /// The boost's remaining time read just after it was started; OnBoostUpdate divides by it to
    /// fill the slider.
    /// </summary>
    private float _boostDuration;
    private Tween _tween;
    private Tween _closeTween;
    private Vector3 _startScale = Vector3.One;
    private RewardWindow? _rewardWindow;
    /// <summary>
    /// Callbacks capture this number when they are made and compare it when they run; a difference
    /// means they belong to an offer already hidden or reused.
    /// </summary>
    private int _generation;
    /// <summary>
    /// The whole second last written to the label; -1 matches no real countdown value, so the first
    /// update writes its text.
    /// </summary>
    private int _shownSeconds = -1;
    /// <summary>
    /// True from the advertisement request until its answer, Hide or SetConfig. It blocks a second
    /// press and keeps a closing reward window from restarting the show timer.
    /// </summary>
    private bool _adPending;
    private bool _free;

    public MainWindowOffer()
    {
        _onBoostUpdate = OnBoostUpdate;
        _onBoostFinish = OnBoostFinish;
        _onWindowClosed = OnRewardWindowClosed;
        _onShowingComplete = OnShowingComplete;
        _despawn = Despawn;
    }

    /// <summary>Raised once the offer has closed: the factory returns it to its pool.</summary>
    public event Action<MainWindowOffer>? OnOfferHided;

    public AdPlacement Placement { get; private set; }
    public OfferState State => _state;
    public BaseButton? Button => _button;
    public Boost? Boost => _boost;
    public GameProgress? ShowProgress => _showProgress;

    /// <summary>The offer's text: "FREE", the boost's length, or its time left once running.</summary>
    public string Text => _state == OfferState.Opening ? _state2Text?.Text ?? "" : _state1Text?.Text ?? "";

    /// <summary>The first boost of its kind, taken without an advertisement.</summary>
    public bool IsFree => _free;
    public bool AdIconShown => _adImage is { ActiveSelf: true };
    public float SliderFill => _slider?.FillAmount ?? 0f;

    /// <summary>Pool re-initialisation: the offer of <paramref name="placement"/> under <paramref name="parent"/>.</summary>
    public void SetConfig(Transform parent, AdPlacement placement)
    {
        _generation++;
        // A closing animation left from the earlier use would otherwise shrink the reused offer to
        // nothing and despawn it.
        _closeTween.Kill();
        _adPending = false;
        _shownSeconds = -1;
        // The progress is created and subscribed once per object and kept across reuse, so the
        // completion handler is not added twice.
        if (_showProgress is null)
        {
            _showProgress = _progresses.CreateProgress(this, GameParamType.MainWindowOfferShowDuration, _balance.DefaultBalance.MainWindowOfferDuration, looped: false, updatable: true, saved: false);
            _showProgress.CompletedEvent += _onShowingComplete;
        }
        // The kept progress still holds the earlier use's elapsed time and was paused by Hide, so
        // it is given its target, reset and started again.
        _showProgress.SetTarget(_balance.DefaultBalance.MainWindowOfferDuration);
        _showProgress.Reset();
        _showProgress.Play();
        _button?.SetCallback(OnPressedButton);
        Transform.SetParent(parent, false);
        GameObject.SetActive(true);
        Placement = placement;
        _config = FindConfig(placement);
        _state = OfferState.Showing;
        _state1Container?.SetActive(true);
        _state2Container?.SetActive(false);
        _adImage?.SetActive(true);
        if (_slider is not null) _slider.FillAmount = 1f;
        // Hide scales the root to zero, so a reused offer would stay invisible without this.
        Transform.LocalScale = Vector3.One;
        _boost = _boosts.GetAdBoost(placement);
        SetBoostFree(false);
        // Without a config for the placement, the icon, length text, pulse and free check are
        // skipped, while the timer runs and the button answers.
        if (_config is null) return;
        if (_icon is not null)
        {
            _icon.Sprite = _config.Icon;
            _icon.Transform.LocalScale = _config.Scale;
        }
        _startScale = _config.Scale;
        if (_boost is not null && _state1Text is not null) _state1Text.Text = DurationText(_boost.NextPlayDuration);
        if (_icon is not null)
        {
            _tween.Kill();
            // Grows the icon from its configured scale to 1.2 times that over one second and back,
            // without end; a configured scale of 1 swings between 1 and 1.2. It runs until _tween
            // is killed.
            _tween = _tweens.Scale(_icon.Transform, _startScale * (1f + PULSE_SCALE), PULSE_SECONDS).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        }
        // Free only while neither the shared flag nor this kind's own flag is set. It comes last
        // so that "FREE" replaces the length text written above.
        if (!_flags.Has(GameFlag.FreeBoost) && FreeFlag(placement) is { } flag && !_flags.Has(flag)) SetBoostFree(true);
    }

    /// <summary>The free boost was taken through another offer: this one now costs an advertisement and says so.</summary>
    public void RefreshFree()
    {
        if (!_free || !_flags.Has(GameFlag.FreeBoost) || _state != OfferState.Showing) return;
        SetBoostFree(false);
        // SetBoostFree(false) only clears the marker, so the advertisement icon and the length
        // text are restored by hand.
        _adImage?.SetActive(true);
        if (_boost is not null && _state1Text is not null) _state1Text.Text = DurationText(_boost.NextPlayDuration);
    }

    /// <summary>"{0} sec" under a minute, "{0} min" on whole minutes, else "{0} min {1} sec".</summary>
    public static string DurationText(float duration)
    {
        // Both parts are truncated: 59.9 gives "59 sec", 60.5 gives "1 min" and 90 gives "1 min 30
        // sec".
        var m = (int)(duration / 60f);
        var s = (int)(duration % 60f);
        if (m < 1) return string.Format(CultureInfo.InvariantCulture, "{0} sec", s);
        if (s < 1) return string.Format(CultureInfo.InvariantCulture, "{0} min", m);
        return string.Format(CultureInfo.InvariantCulture, "{0} min {1} sec", m, s);
    }

    public void OnPressedButton()
    {
        if (_state != OfferState.Showing || _adPending) return;
        var flag = FreeFlag(Placement);
        var duration = _boost?.NextPlayDuration ?? 0f;
        var subTitle = flag is null ? "" : string.Format(CultureInfo.InvariantCulture, SubTitleFormat(Placement), duration);
        // The free route is tried first; when it returns false, the press goes on to the window
        // that asks for an advertisement.
        if (flag is { } f && TryBoostFree(f, subTitle)) return;
        OpenRewardWindow(new RewardWindowData
        {
            Placement = Placement,
            IconName = CachedTexts.Name(Placement),
            SubTitle = subTitle,
            GetAdRewardCallback = Guarded(ShowAd),
        });
    }

    /// <summary>
    /// Returns false once any free boost was taken. The flags are set in the window's callback and
    /// not on opening, so merely showing the window does not use the free boost up.
    /// </summary>
    private bool TryBoostFree(GameFlag flag, string subTitle)
    {
        if (_flags.Has(GameFlag.FreeBoost)) return false;
        OpenRewardWindow(new RewardWindowData
        {
            Placement = Placement,
            IconName = CachedTexts.Name(Placement),
            SubTitle = subTitle,
            LockClose = true,
            GetAdRewardCallback = Guarded(() =>
            {
                _flags.Set(flag, true);
                _flags.Set(GameFlag.FreeBoost, true);
                OnAdViewed();
            }),
        });
        DisableVisualEffect();
        return true;
    }

    private void OpenRewardWindow(RewardWindowData data)
    {
        var window = _windows.OpenWindow<RewardWindow>(data);
        // When no window opens, the show timer is left running, since no Closed event would come
        // to resume it.
        if (window is null) return;
        window.HideGetButton();
        // The offer does not run out while the player reads its window.
        _showProgress?.Pause();
        _rewardWindow = window;
        // Removing before adding keeps a single subscription if the same window object is opened
        // again.
        window.Closed -= _onWindowClosed;
        window.Closed += _onWindowClosed;
    }

    private void OnRewardWindowClosed(BaseWindow window)
    {
        window.Closed -= _onWindowClosed;
        _rewardWindow = null;
        // After a request for an advertisement, OnAdCompleted decides about the timer; once the
        // boost is taken, the state is Opening and the timer stays paused.
        if (_state == OfferState.Showing && !_adPending) _showProgress?.Play();
    }

    /// <summary>A callback that acts only for the offer as it was when the callback was made.</summary>
    private Action Guarded(Action action)
    {
        // For example, a callback made at generation 3 does nothing after Hide has raised the
        // field to 4.
        var generation = _generation;
        return () =>
        {
            if (generation == _generation && _state == OfferState.Showing) action();
        };
    }

    public void ShowAd()
    {
        // Set before the request: if the answer came during ShowReward, setting it afterwards
        // would leave it true and block further presses.
        _adPending = true;
        _showProgress?.Pause();
        var generation = _generation;
        _ads.ShowReward(Placement, watched => OnAdCompleted(generation, watched));
    }

    private void OnAdCompleted(int generation, bool watched)
    {
        // The answer of a request made for an offer since hidden, or for this object's earlier life.
        if (generation != _generation || _state != OfferState.Showing) return;
        _adPending = false;
        // If the advertisement was not watched and the reward window is still open, the timer
        // waits for OnRewardWindowClosed to resume it.
        if (watched) OnAdViewed();
        else if (_rewardWindow is null) _showProgress?.Play();
    }

    private void OnAdViewed()
    {
        DisableVisualEffect();
        // Leaving Showing first makes other guarded callbacks and the show timer's completion
        // harmless while the boost is started.
        _state = OfferState.Opening;
        if (FreeFlag(Placement) is null)
        {
            Hide();
            return;
        }
        var boost = _boosts.GetAdBoost(Placement);
        if (boost is null)
        {
            Hide();
            return;
        }
        _boost = boost;
        boost.UpdateEvent -= _onBoostUpdate;
        boost.UpdateEvent += _onBoostUpdate;
        boost.FinishedEvent -= _onBoostFinish;
        boost.FinishedEvent += _onBoostFinish;
        _boosts.RunAdBoost(Placement);
        // Must follow RunAdBoost, so that the time left is that of the run just started; the
        // update below then draws a full slider at once.
        _boostDuration = boost.LeftDuration;
        _showProgress?.Pause();
        _state1Container?.SetActive(false);
        _state2Container?.SetActive(true);
        _adImage?.SetActive(false);
        OnBoostUpdate(boost);
    }

    private void OnBoostUpdate(Boost boost)
    {
        // With 30 of 60 seconds left the fill is 0.5; a zero duration gives an empty slider
        // instead of a division by zero.
        if (_slider is not null) _slider.FillAmount = _boostDuration > 0f ? boost.LeftDuration / _boostDuration : 0f;
        // Rounded up, so 0.2 seconds left still reads "1s" and zero appears only at the end. The
        // label is rewritten only when this number changes, not on each update.
        var seconds = (int)MathF.Ceiling(boost.LeftDuration);
        if (seconds == _shownSeconds || _state2Text is null) return;
        _shownSeconds = seconds;
        // "{0}s" as characters the label copies.
        var w = new CharWriter(stackalloc char[16]).Put(seconds).Put('s');
        if (w.Length >= 0) _state2Text.SetText(w.Written);
        else _state2Text.Text = CachedTexts.Format("{0}s", seconds);
    }

    private void OnBoostFinish(Boost boost)
    {
        boost.UpdateEvent -= _onBoostUpdate;
        boost.FinishedEvent -= _onBoostFinish;
        Hide();
    }

    /// <summary>The show time ran out untaken: the offer closes and its boost waits again.</summary>
    private void OnShowingComplete()
    {
        if (_state != OfferState.Showing) return;
        Hide();
        // The boost is still known here because Hide leaves _boost alone; Despawn clears it when
        // the animation ends.
        _boost?.Hide();
    }

    /// <summary>Plays the close animation, then returns the offer to its pool.</summary>
    public void Hide()
    {
        _state = OfferState.Pause;
        _generation++;
        _adPending = false;
        _showProgress?.Pause();
        if (_rewardWindow is { } window)
        {
            window.Closed -= _onWindowClosed;
            _rewardWindow = null;
        }
        _tween.Kill();
        // A second Hide during the animation restarts it instead of running two, each of which
        // would call Despawn.
        _closeTween.Kill();
        _closeTween = _tweens.Scale(Transform, 0f, CLOSE_SECONDS).OnComplete(_despawn);
    }

    public void Despawn()
    {
        // Despawn can also be called directly, so it stops a closing animation that would call it
        // again.
        _closeTween.Kill();
        if (_boost is { } boost)
        {
            boost.UpdateEvent -= _onBoostUpdate;
            boost.FinishedEvent -= _onBoostFinish;
        }
        // Cleared before the event, because a handler that reuses the object at once would
        // otherwise lose the boost its SetConfig had just set.
        _boost = null;
        OnOfferHided?.Invoke(this);
    }

    /// <summary>
    /// Replaces the endless pulse with a short return to the configured scale, so the icon does not
    /// freeze at a size between the two.
    /// </summary>
    private void DisableVisualEffect()
    {
        _tween.Kill();
        if (_icon is not null) _tween = _tweens.Scale(_icon.Transform, _startScale, ICON_BACK_SECONDS);
    }

    /// <summary>
    /// Works fully in one direction only: true also hides the advertisement icon and writes "FREE",
    /// while false leaves the visuals to the caller.
    /// </summary>
    private void SetBoostFree(bool value)
    {
        _free = value;
        if (!value) return;
        _adImage?.SetActive(false);
        if (_state1Text is not null) _state1Text.Text = "FREE";
    }

    private AdPlacementConfig? FindConfig(AdPlacement placement)
    {
        // The first entry for a placement wins; later duplicates are not reached.
        for (var i = 0; i < _offerConfigs.Count; i++)
            if (_offerConfigs[i].Placement == placement) return _offerConfigs[i];
        return null;
    }

    /// <summary>The per-kind marker of the free boost, or none for a placement that is no boost.</summary>
    public static GameFlag? FreeFlag(AdPlacement placement) => placement switch
    {
        AdPlacement.BoostSpeedUp => GameFlag.FreeBoostSpeed,
        AdPlacement.BoostIncome => GameFlag.FreeBoostIncome,
        AdPlacement.BoostPrisoner => GameFlag.FreeBoostPrisoners,
        _ => null,
    };

    /// <summary>
    /// The last case takes all other placements, but the caller asks only for those with a free
    /// flag, which leaves BoostPrisoner.
    /// </summary>
    private static string SubTitleFormat(AdPlacement placement) => placement switch
    {
        AdPlacement.BoostSpeedUp => "Speed Boost for {0} seconds",
        AdPlacement.BoostIncome => "Income X2 for {0} seconds",
        _ => "VIP prisoners Increase your Income X2 for {0} seconds",
    };

    public override void OnDestroy()
    {
        // The pulse has no end of its own and would go on scaling the icon of a destroyed offer.
        _tween.Kill();
        _closeTween.Kill();
        // Removes the show timer, which SetConfig registered with this object as its owner.
        _progresses.RemoveProgresses(this);
        _showProgress = null;
        base.OnDestroy();
    }
}
