using System.Numerics;
using StationKeeper.Engine.UI;
using StationKeeper.Game.UI;

namespace StationKeeper.Game.Core;

/// <summary>
/// The bot's window sense: it clicks what a player would, through the screen UI's pointer (a press one
/// frame, the release the next, hit-tested like the mouse): Play on the main window, Continue on the privacy
/// notice, Retry without a connection, the close button of an advertisement once it has run to its end, and
/// the close button of any other window left open for a while. While a window holds the player the bot stands.
/// </summary>
public sealed partial class Autoplay
{
    /// <summary>How long the bot leaves a window it has no use for before closing it.</summary>
    private const float IDLE_WINDOW_SECONDS = 6f;
    private const float RETRY_SECONDS = 3f;

    private readonly List<UIButton> _pressable = new();
    private UIButton? _pressed;
    private Vector2 _pressAt;
    private BaseWindow? _watched;
    private MainWindow? _mainWindow;
    private AdWindow? _adWindow;
    private float _watchedFor;

    /// <summary>Clicks the bot has made through the pointer.</summary>
    public int WindowClicks { get; private set; }

    /// <summary>Plays the open windows; true while one holds the player (the bot then stands).</summary>
    private bool PlayWindows()
    {
        if (_windows is null) return false;
        _ui ??= UIEventSystem.Of(_world);
        if (_pressed is not null)
        {
            // The release, a frame after the press, where the press was.
            if (ReferenceEquals(_ui.PointerUp(_pressAt), _pressed)) WindowClicks++;
            _pressed = null;
            NewRound();
            return true;
        }
        var window = TopWindow();
        if (!ReferenceEquals(window, _watched))
        {
            _watched = window;
            _watchedFor = 0f;
        }
        else _watchedFor += _world.Time.DeltaTime;
        if (window is null || window.State != WindowState.Opened) return _windows.IsPlayerHeld();
        if (Choose(window) is { } button) Press(button);
        return _pressed is not null || _windows.IsPlayerHeld();
    }

    /// <summary>The window a player would deal with first: the main window, else an advertisement, else the topmost that holds the player.</summary>
    private BaseWindow? TopWindow()
    {
        // The windows' list only grows, so the first main window and advertisement found stay the ones the
        // look-up would give: they are kept once found (while missing they are looked for every time).
        _mainWindow ??= _windows!.GetWindow<MainWindow>();
        if (_mainWindow is { State: not WindowState.Closed } main) return main;
        // An advertisement is drawn over every other window, even one opened after it: it is dealt with first.
        _adWindow ??= _windows!.GetWindow<AdWindow>();
        if (_adWindow is { State: not WindowState.Closed } ad) return ad;
        var open = _windows!.OpenWindows;
        for (var i = open.Count - 1; i >= 0; i--)
        {
            var w = open[i];
            if (w is LoadingWindow) return w;
            if (w.AddToOpenedStack || w.HoldsPlayer) return w;
        }
        return null;
    }

    private BaseButton? Choose(BaseWindow window) => window switch
    {
        MainWindow main => main.PlayButton,
        AdWindow ad => ad.IsFinished ? ad.CloseButton : null,
        PrivacyPolicyWindow privacy => privacy.ContinueButton,
        NoConnectionWindow offline => _watchedFor >= RETRY_SECONDS && !offline.IsChecking ? Restart(offline.RetryButton) : null,
        LoadingWindow => null,
        RewardWindow reward => ChooseReward(reward),
        SwatWindow swat => ChooseSwat(swat),
        UpgradePoliceWindow staff => StaffWindowButton(staff),
        _ => _watchedFor >= IDLE_WINDOW_SECONDS ? window.CloseButton : null,
    };

    private BaseButton? Restart(BaseButton? button)
    {
        _watchedFor = 0f;
        return button;
    }

    /// <summary>Presses at the button's centre, when a press there would land on it.</summary>
    private void Press(BaseButton button)
    {
        if (button.Button is not { } target) return;
        _pressable.Clear();
        _ui!.CollectPressableButtons(_pressable);
        if (!_pressable.Contains(target)) return;
        _pressAt = target.Rect.ScreenRect.Center;
        _ui.PointerDown(_pressAt);
        _pressed = target;
        NewRound();
    }
}
