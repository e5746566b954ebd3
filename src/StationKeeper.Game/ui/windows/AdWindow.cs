using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;
using StationKeeper.Game.Core;

namespace StationKeeper.Game.UI;

/// <summary>
/// The stand-in advertisement: a modal window with a countdown, a close button and a "learn more" button.
/// A rewarded one grants its reward when the countdown ends; closing it before then forfeits the reward.
/// The simulated ad network drives the countdown and hears what the player did.
/// </summary>
public sealed class AdWindow : BaseWindow
{
    public const string TITLE = "AD_TITLE";
    public const string REWARD_IN = "AD_REWARD_IN";
    public const string REWARD_DONE = "AD_REWARD_DONE";
    public const string ENDS_IN = "AD_ENDS_IN";
    public const string ENDED = "AD_ENDED";
    public const string LEARN_MORE = "AD_LEARN_MORE";

    [SerializeField] private UILabel? _title = null;
    [SerializeField] private UILabel? _countdownText = null;
    [SerializeField] private UIImage? _progress = null;
    [SerializeField] private BaseButton? _clickButton = null;
    [SerializeField] private float _countdownSeconds = 3f;

    private int _shownSeconds = -1;

    /// <summary>The player pressed "learn more".</summary>
    public event Action? OnAdClicked;

    /// <summary>The countdown ran out.</summary>
    public event Action? OnFinished;

    /// <summary>The window has closed.</summary>
    public event Action? OnHidden;

    public bool IsRewarded { get; private set; }
    public bool IsFinished { get; private set; }
    public float SecondsLeft { get; private set; }
    public float CountdownSeconds => _countdownSeconds;
    public BaseButton? ClickButton => _clickButton;

    public override void Init()
    {
        _clickButton?.SetCallback(OnPressedClick);
        Closed += _ => OnHidden?.Invoke();
        base.Init();
    }

    /// <summary>Opens as a rewarded video when the first argument is true, else as an interstitial.</summary>
    public override bool Open(object[] list)
    {
        IsRewarded = list.Length > 0 && list[0] is true;
        IsFinished = false;
        SecondsLeft = _countdownSeconds;
        _shownSeconds = -1;
        if (_title is not null) _title.Text = PrettyPrint.ToLocalized(TITLE);
        Redraw();
        return base.Open(list);
    }

    /// <summary>Runs the countdown (the ad network calls it every frame while the ad is on screen).</summary>
    public void Advance(float deltaTime)
    {
        if (IsFinished || State == WindowState.Closed) return;
        SecondsLeft = MathF.Max(0f, SecondsLeft - deltaTime);
        if (SecondsLeft <= 0f)
        {
            IsFinished = true;
            _shownSeconds = -1;
            Redraw();
            OnFinished?.Invoke();
            return;
        }
        Redraw();
    }

    public override void UpdateLocalization()
    {
        if (_title is not null) _title.Text = PrettyPrint.ToLocalized(TITLE);
        _clickButton?.SetText(PrettyPrint.ToLocalized(LEARN_MORE));
        _shownSeconds = -1;
        Redraw();
    }

    private void OnPressedClick() => OnAdClicked?.Invoke();

    private void Redraw()
    {
        if (_progress is not null) _progress.FillAmount = _countdownSeconds <= 0f ? 1f : 1f - SecondsLeft / _countdownSeconds;
        if (_countdownText is null) return;
        if (IsFinished)
        {
            _countdownText.Text = PrettyPrint.ToLocalized(IsRewarded ? REWARD_DONE : ENDED);
            return;
        }
        var seconds = (int)MathF.Ceiling(SecondsLeft);
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        _countdownText.Text = CachedTexts.Format(PrettyPrint.ToLocalized(IsRewarded ? REWARD_IN : ENDS_IN), seconds);
    }
}
