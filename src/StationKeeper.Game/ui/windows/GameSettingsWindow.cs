/*
 * Connects the settings buttons to the shared game settings and shows the current state back on
 * them. Init wires the callbacks and listens to two settings events; a toggle click only flips a
 * flag, and the events lead to RedrawToggles, which reads all three flags again. Open decides
 * which optional buttons are visible before the base window starts its animations.
 * UpdateLocalization rewrites the captions, including the ON and OFF ones.
 */
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.Storage;
using StationKeeper.Engine.UI;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;

namespace StationKeeper.Game.UI;

/// <summary>
/// The settings window: music, sound and notification toggles (each change is stored and saves the game),
/// rate-us, terms and privacy links, and in a development build the advertisement debugger's tap counter.
/// </summary>
public sealed class GameSettingsWindow : BaseWindow
{
    public const string RATED_KEY = "IsAppRated";
    public const string ON = "ON";
    public const string OFF = "OFF";

    /// <summary>
    /// The scene may leave any of these controls unset: every use below is guarded against null, so
    /// a missing one is skipped.
    /// </summary>
    [SerializeField] private UILabel? _title = null;
    [SerializeField] private UILabel? _musicText = null;
    [SerializeField] private UILabel? _soundText = null;
    [SerializeField] private UILabel? _notificationsText = null;
    [SerializeField] private UILabel? _rateGameText = null;
    [SerializeField] private UILabel? _purchasesText = null;
    [SerializeField] private BaseButton? _musicButton = null;
    [SerializeField] private BaseButton? _soundButton = null;
    [SerializeField] private BaseButton? _termsButton = null;
    [SerializeField] private BaseButton? _privacyButton = null;
    [SerializeField] private BaseButton? _notificationsButton = null;
    [SerializeField] private BaseButton? _adDebuggerButton = null;
    [SerializeField] private BaseButton? _cheatsButton = null;
    [SerializeField] private BaseButton? _rateUsButton = null;
    [SerializeField] private BaseButton? _restorePurchasesButton = null;
    [SerializeField] private Color _toggleOnColor = Color.White;
    [SerializeField] private Color _toggleOffColor = Color.Gray;
    [Inject] private ProjectSettings _projectSettings = null!;
    [Inject] private GameSettings _gameSettings = null!;
    [Inject] private SettingsStore _store = null!;

    /// <summary>
    /// Stays within 0 to 2 and is kept when the window closes, since neither Open nor Close resets
    /// it.
    /// </summary>
    private int _tapsAdDebugger;

    public int AdDebuggerTaps => _tapsAdDebugger;
    public BaseButton? MusicButton => _musicButton;
    public BaseButton? SoundButton => _soundButton;
    public BaseButton? NotificationsButton => _notificationsButton;
    public BaseButton? AdDebuggerButton => _adDebuggerButton;
    public BaseButton? RateUsButton => _rateUsButton;
    public BaseButton? TermsButton => _termsButton;
    public BaseButton? PrivacyButton => _privacyButton;

    /// <summary>
    /// Must run once, as each run would subscribe RedrawToggles again. The link callbacks read the
    /// project settings when clicked, not here.
    /// </summary>
    public override void Init()
    {
        _musicButton?.SetCallback(() => _gameSettings.MuteMusic = !_gameSettings.MuteMusic);
        _soundButton?.SetCallback(() => _gameSettings.MuteSound = !_gameSettings.MuteSound);
        _notificationsButton?.SetCallback(() => _gameSettings.DisablePushNotifications = !_gameSettings.DisablePushNotifications);
        _adDebuggerButton?.SetCallback(OnAdDebuggerTap);
        _rateUsButton?.SetCallback(OnRateUs);
        _termsButton?.SetCallback(() => WebLinks.Open(World, _projectSettings.TermsLink));
        _privacyButton?.SetCallback(() => WebLinks.Open(World, _projectSettings.PrivacyLink));
        _cheatsButton?.RemoveCallback();
        _restorePurchasesButton?.RemoveCallback();
        _gameSettings.SoundChangedEvent += RedrawToggles;
        _gameSettings.NotificationsEvent += RedrawToggles;
        base.Init();
    }

    public override bool Open(object[] list)
    {
        // Buttons that lead nowhere in this build are not shown.
        _rateUsButton?.SetState(!string.IsNullOrWhiteSpace(_projectSettings.GooglePlayLink));
        _adDebuggerButton?.SetState(_projectSettings.DevBuild);
        _cheatsButton?.SetState(false);
        _restorePurchasesButton?.SetState(false);
        // Done before base.Open, which raises Opened at once when the window has no animations, so
        // listeners find the toggles up to date.
        RedrawToggles();
        return base.Open(list);
    }

    public override void UpdateLocalization()
    {
        SetText(_title, "TASK_LIST");
        SetText(_musicText, "MUSIC");
        SetText(_soundText, "SOUND");
        SetText(_notificationsText, "NOTIFICATIONS");
        SetText(_rateGameText, "RATE_GAMES");
        SetText(_purchasesText, "PURCHASES");
        _termsButton?.SetText(PrettyPrint.ToLocalized("TERMS_BUTTON_TEXT"));
        _privacyButton?.SetText(PrettyPrint.ToLocalized("PRIVACY_BUTTON_TEXT"));
        // The toggle captions are localized words too, so a language change must redraw them.
        RedrawToggles();
    }

    private void RedrawToggles()
    {
        // The flags say "muted" or "disabled" while the buttons say "on", hence the negation:
        // IsMuteMusic true shows OFF.
        Redraw(_musicButton, !_gameSettings.IsMuteMusic);
        Redraw(_soundButton, !_gameSettings.IsMuteSound);
        Redraw(_notificationsButton, !_gameSettings.IsDisablePushNotifications);
    }

    private void Redraw(BaseButton? button, bool on)
    {
        if (button is null) return;
        button.SetText(PrettyPrint.ToLocalized(on ? ON : OFF));
        // SetColors skips a part whose colour is all zero, so the three defaults leave the back
        // and front colours alone and only the main image is tinted.
        button.SetColors(on ? _toggleOnColor : _toggleOffColor, default, default, default);
    }

    private void OnAdDebuggerTap()
    {
        if (!_projectSettings.DevBuild) return;
        // Successive taps count 1, 2, 0, 1: the third tap wraps round.
        _tapsAdDebugger = _tapsAdDebugger >= 2 ? 0 : _tapsAdDebugger + 1;
    }

    private void OnRateUs()
    {
        WebLinks.Open(World, _projectSettings.GooglePlayLink);
        // Stored on the press itself; nothing here learns whether a rating was given.
        _store.SetString(RATED_KEY, "");
        _store.Flush();
    }

    private static void SetText(UILabel? label, string token)
    {
        if (label is not null) label.Text = PrettyPrint.ToLocalized(token);
    }
}
