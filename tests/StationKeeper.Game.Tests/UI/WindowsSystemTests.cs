/*
 * Drives the windows system of a full game and checks how windows open, stack, close and hold the
 * player, and how the tutorial gate filters clicks. Tests start a game, usually bring it to the
 * HUD, then act through real clicks and keys or by calling OpenWindow and CloseWindow directly.
 * Window state changes run through animations, so a test settles them before expecting Opened or
 * Closed. Two private windows at the end cover behaviour a test has to provoke: refusing to open,
 * and opening outside the stack. They are added through the beforeFinish hook, before the test
 * brings the game to the HUD.
 */
using System.Numerics;
using StationKeeper.Engine.Input;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Systems;
using StationKeeper.Game.UI;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Tests.UI;

public sealed class WindowsSystemTests
{
    [Fact]
    public void A_new_game_shows_the_loading_screen_filling_to_full_then_the_hud_and_each_window_says_opened_and_closed_once()
    {
        // The handlers are attached in the beforeFinish hook because the loading screen and HUD
        // can open during start; subscribing after the constructor returns could miss those
        // events.
        var events = new List<string>();
        using var game = new GameHarness(skipTutorial: true, beforeFinish: c =>
        {
            var windows = c.Resolve<WindowsSystem>();
            windows.WindowOpenedEvent += w => events.Add("open " + w.GetType().Name);
            windows.WindowClosedEvent += w => events.Add("closed " + w.GetType().Name);
        });
        var windows = game.Resolve<WindowsSystem>();
        var loading = windows.GetWindow<LoadingWindow>()!;
        // The pipeline ran within the start; the screen still shows its way up from where the bar stood.
        Assert.Equal(1f, loading.Progress);
        Assert.True(loading.GameObject.ActiveInHierarchy);
        // Progress is the real loading state and is already full, while Shown is the drawn value
        // that still has to catch up over the coming frames.
        Assert.True(loading.Shown < 1f);
        var shown = new List<float>();
        // The limit of 120 frames keeps a loading screen that won't close from hanging the test;
        // the state assertion after the loop then fails instead.
        for (var i = 0; i < 120 && loading.State != WindowState.Closed; i++)
        {
            shown.Add(loading.Shown);
            game.Step();
        }
        Assert.Equal(WindowState.Closed, loading.State);
        // Comparing the samples with their sorted copy proves the bar never moves backwards; equal
        // neighbouring values are allowed.
        Assert.Equal(shown.OrderBy(v => v), shown);
        // The HUD opens before the loading screen has closed, so the player is not left without a
        // window in between. The exact list also rules out duplicate events.
        Assert.Equal(["open LoadingWindow", "open GameWindow", "closed LoadingWindow"], events);
        Assert.Equal(WindowState.Opened, windows.GetWindow<GameWindow>()!.State);
        Assert.False(windows.IsPlayerHeld());
        game.AssertNoErrors();
    }

    [Fact]
    public void The_settings_button_opens_a_stacked_window_that_holds_the_player_and_escape_the_backdrop_or_the_close_button_close_it()
    {
        using var game = new GameHarness(skipTutorial: true);
        var windows = game.StartOnHud();
        var hud = windows.GetWindow<GameWindow>()!;
        var settings = windows.GetWindow<GameSettingsWindow>()!;
        var opened = 0;
        var closed = 0;
        settings.Opened += _ => opened++;
        settings.Closed += _ => closed++;
        var systemClosed = 0;
        // The window's own Closed event and the system's event are counted apart, because a close
        // started by key, button or backdrop must raise both.
        windows.WindowClosedEvent += w => { if (w == settings) systemClosed++; };

        // Each pass closes the same window in a different way: the Escape key, the close button,
        // and a click 20 units from the left edge at half height, which lands on the backdrop.
        // Reusing one window also shows that it can open again after each kind of close.
        foreach (var close in new Action[]
                 {
                     () => game.PressKey(Key.Escape),
                     () => game.Click(settings.CloseButton!),
                     () => Assert.True(UIEventSystem.Of(game.World).ClickAt(new Vector2(20f, game.Screen().Y / 2f)) is not null),
                 })
        {
            game.Click(hud.SettingsButton!);
            // The window counts as open and holds the player from the first moment of its
            // animation, not just once it is fully shown.
            Assert.Equal(WindowState.PlayingAnim, settings.State);
            Assert.True(windows.IsWindowOpened());
            Assert.True(windows.IsPlayerHeld());
            game.SettleWindows();
            Assert.Equal(WindowState.Opened, settings.State);

            // The joystick pushed while the window is open moves nobody.
            var player = game.Resolve<PlayerView>();
            var before = player.Transform.Position;
            // The stick is pushed for half a second, long enough for a free player to move
            // visibly, and then released so that it can't move the player after the window closes.
            game.World.GetService<InputState>()!.SetVirtualStick(new Vector2(0f, 1f));
            game.StepSeconds(0.5f);
            game.World.GetService<InputState>()!.ClearVirtualStick();
            Assert.True(Vector3.Distance(before, player.Transform.Position) < 0.01f);

            close();
            game.SettleWindows();
            Assert.Equal(WindowState.Closed, settings.State);
            Assert.False(windows.IsWindowOpened());
        }
        // Three passes must give exactly three of each event; a larger number would mean one close
        // was announced twice.
        Assert.Equal(3, opened);
        Assert.Equal(3, closed);
        Assert.Equal(3, systemClosed);
        game.AssertNoErrors();
    }

    [Fact]
    public void A_second_stacked_window_is_returned_unopened_and_is_the_one_ticked_and_the_open_one_cannot_open_twice()
    {
        using var game = new GameHarness(skipTutorial: true);
        var windows = game.StartOnHud();
        var settings = windows.OpenWindow<GameSettingsWindow>();
        Assert.NotNull(settings);
        // Opening a window again gives null both here, while it is still animating, and below,
        // once it has settled.
        Assert.Null(windows.OpenWindow<GameSettingsWindow>());
        game.SettleWindows();
        Assert.Null(windows.OpenWindow<GameSettingsWindow>());

        // With settings already stacked, the call hands back the main window instead of null, but
        // leaves it Closed. A non-null result therefore doesn't prove that a window is on screen;
        // its State has to be checked.
        var main = windows.OpenWindow<MainWindow>();
        Assert.Same(windows.GetWindow<MainWindow>(), main);
        Assert.Equal(WindowState.Closed, main!.State);
        // The two properties part here: OpenedWindow moves on to the window asked for last, while
        // StackedWindow remains the one that really opened.
        Assert.Same(main, windows.OpenedWindow);
        Assert.Same(settings, windows.StackedWindow);

        // Closing frees the stack at once, before the animation ends, and OpenedWindow still
        // points at the main window.
        windows.CloseWindow(settings);
        Assert.False(windows.IsWindowOpened());
        Assert.Same(main, windows.OpenedWindow);
        game.SettleWindows();
        Assert.Equal(WindowState.Closed, settings!.State);
        game.AssertNoErrors();
    }

    [Fact]
    public void A_window_that_declines_to_open_is_not_stacked_so_the_player_is_not_held_for_good()
    {
        using var game = new GameHarness(skipTutorial: true, beforeFinish: c =>
        {
            var ui = c.Resolve<SceneData>().UI!;
            var go = new GameObject("Declining");
            go.Transform.SetParent(ui, false);
            // The component is attached under the scene's UI root, where the system can find it
            // when the test asks for its type.
            go.AddComponent<DecliningWindow>();
        });
        var windows = game.StartOnHud();
        var opened = 0;
        windows.WindowOpenedEvent += _ => opened++;
        // A refusal gives null, unlike the blocked second window, which is returned unopened. No
        // stack entry and no opened event may remain.
        Assert.Null(windows.OpenWindow<DecliningWindow>());
        Assert.False(windows.IsWindowOpened());
        Assert.False(windows.IsPlayerHeld());
        Assert.Equal(0, opened);
        // Settings opening normally shows that the refused window left nothing behind to block the
        // stack.
        Assert.NotNull(windows.OpenWindow<GameSettingsWindow>());
        game.AssertNoErrors();
    }

    [Fact]
    public void While_the_tutorial_has_chosen_a_button_every_other_click_is_ignored_and_its_first_click_lifts_the_gate()
    {
        using var game = new GameHarness(skipTutorial: true);
        var windows = game.StartOnHud();
        var settings = windows.OpenWindow<GameSettingsWindow>()!;
        game.SettleWindows();
        var gameSettings = game.Resolve<GameSettings>();
        var sounds = new List<int>();
        ButtonEvents.Of(game.World).ClickSoundEvent += sounds.Add;

        // From here the music button is the chosen one. The clicks on sound and close still land,
        // as the Click helper would fail otherwise; it is their action and their sound that are
        // suppressed.
        settings.MusicButton!.MakeTutorialButton();
        game.Click(settings.SoundButton!);
        game.Click(settings.CloseButton!);
        Assert.False(gameSettings.IsMuteSound);
        Assert.Equal(WindowState.Opened, settings.State);
        Assert.Empty(sounds);

        // This click does its normal work and also ends the gate, so the sound button, ignored a
        // moment ago, now responds. Two accepted clicks give two sounds.
        game.Click(settings.MusicButton!);
        Assert.True(gameSettings.IsMuteMusic);
        game.Click(settings.SoundButton!);
        Assert.True(gameSettings.IsMuteSound);
        // Buttons with no sound of their own ask for the ordinary click.
        Assert.Equal([BaseButton.DEFAULT_CLICK_SOUND, BaseButton.DEFAULT_CLICK_SOUND], sounds);
        game.AssertNoErrors();
    }

    [Fact]
    public void A_window_that_comes_up_over_the_tutorial_s_chosen_button_keeps_its_own_buttons()
    {
        using var game = new GameHarness(skipTutorial: true);
        var windows = game.StartOnHud();
        var settings = windows.OpenWindow<GameSettingsWindow>()!;
        game.SettleWindows();
        settings.MusicButton!.MakeTutorialButton();
        // An advertisement opens over the guided window: once it has run, its close button closes it.
        var answers = new List<bool>();
        game.Resolve<AdSystem>().ShowReward(AdPlacement.RewardedCase, answers.Add);
        var ad = windows.GetWindow<AdWindow>()!;
        // The wait runs half a second past the ad's countdown, so that its close button can be
        // clicked.
        game.StepSeconds(ad.CountdownSeconds + 0.5f);
        game.Click(ad.CloseButton!);
        game.SettleWindows();
        Assert.Equal(WindowState.Closed, ad.State);
        // The single true means the reward callback ran once, with success.
        Assert.Equal([true], answers);
        // Back in sight, the chosen button is again the only one that reacts.
        game.Click(settings.SoundButton!);
        Assert.False(game.Resolve<GameSettings>().IsMuteSound);
        // The gate outlived the ad: the music button is still the chosen one and its click goes
        // through.
        game.Click(settings.MusicButton!);
        Assert.True(game.Resolve<GameSettings>().IsMuteMusic);
        game.AssertNoErrors();
    }

    [Fact]
    public void A_window_without_animations_of_its_own_pops_with_a_copy_of_the_scene_template()
    {
        using var game = new GameHarness(skipTutorial: true);
        var windows = game.StartOnHud();
        // Inactive objects are included because a template may be switched off in the scene.
        var template = game.Resolve<SceneData>().GameObject.GetComponentInChildren<UIScaleAnimation>(includeInactive: true)!;
        var anim = Assert.Single(windows.GetWindow<GameSettingsWindow>()!.Animations);
        var pop = Assert.IsType<UIScaleAnimation>(anim);
        // It must be a separate instance with the same four timing and scale settings. If windows
        // shared the template, playing one animation would disturb the others.
        Assert.NotSame(template, pop);
        Assert.Equal((template.DurationShow, template.DurationHide, template.ShowStartScale, template.HideEndScale),
            (pop.DurationShow, pop.DurationHide, pop.ShowStartScale, pop.HideEndScale));
        // The HUD is the exception and gets no pop animation.
        Assert.Empty(windows.GetWindow<GameWindow>()!.Animations);
    }

    [Fact]
    public void Returning_hud_elements_the_hud_does_not_have_from_the_overlay_is_skipped()
    {
        using var game = new GameHarness(skipTutorial: true);
        var windows = game.StartOnHud();
        windows.MoveToOverlay(GamePlayElement.SkillsButton);
        // Res1 has no element on the HUD and comes first in the list, so the call has to step over
        // it to reach the skills button. The test passes when no error is logged.
        windows.ReturnFromOverlay(GamePlayElement.Res1, GamePlayElement.SkillsButton);
        game.Step();
        game.AssertNoErrors();
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 100000f)]
    public void The_hud_money_button_gives_money_only_in_a_development_build(bool dev, float gained)
    {
        using var game = new GameHarness(skipTutorial: true, dev: dev);
        var windows = game.StartOnHud();
        var soft = game.Resolve<GameSystem>().Soft;
        var before = soft.Value;
        // The click must land in both builds; what differs is the gain, 0 in a normal build and
        // 100000 in a development one.
        game.Click(windows.GetWindow<GameWindow>()!.SoftButton!);
        Assert.Equal(before + gained, soft.Value);
        game.AssertNoErrors();
    }

    [Fact]
    public void The_hud_money_label_truncates_while_the_main_window_shortens()
    {
        using var game = new GameHarness(skipTutorial: true);
        var windows = game.StartOnHud();
        var soft = game.Resolve<GameSystem>().Soft;
        // The fraction .9 tells truncation from rounding: the HUD must read 1234, where rounding
        // would give 1235. The main window runs the same amount through its own money format.
        soft.SetValue(1234.9f, true);
        var hudText = windows.GetWindow<GameWindow>()!.GetComponentInChildren<UILabel>(includeInactive: true)!;
        var main = windows.GetWindow<MainWindow>()!;
        Assert.NotNull(windows.OpenWindow<MainWindow>());
        var labels = main.GameObject.GetComponentsInChildren<UILabel>(includeInactive: true).Select(l => l.Text).ToList();
        Assert.Contains("1234", windows.GetWindow<GameWindow>()!.GameObject.GetComponentsInChildren<UILabel>(true).Select(l => l.Text));
        Assert.Contains(PrettyPrint.ToFormattedString(1234.9f, MainWindow.MONEY_FORMAT), labels);
        Assert.Contains("LEVEL 1", labels);
        Assert.NotNull(hudText);
        game.AssertNoErrors();
    }

    [Fact]
    public void A_full_screen_window_outside_the_stack_closes_the_open_stacked_window_while_the_hud_stays()
    {
        using var game = new GameHarness(skipTutorial: true, beforeFinish: c =>
        {
            var go = new GameObject("FullScreen");
            go.Transform.SetParent(c.Resolve<SceneData>().UI!, false);
            go.AddComponent<FullScreenWindow>();
        });
        var windows = game.StartOnHud();
        var settings = windows.OpenWindow<GameSettingsWindow>()!;
        game.SettleWindows();
        var closedMidway = 0;
        // Counting starts once settings is fully open, so the one close recorded is the one the
        // full-screen window causes.
        settings.Closed += _ => closedMidway++;
        Assert.NotNull(windows.OpenWindow<FullScreenWindow>());
        game.SettleWindows();
        Assert.Equal(WindowState.Closed, settings.State);
        Assert.Equal(1, closedMidway);
        Assert.Equal(WindowState.Opened, windows.GetWindow<GameWindow>()!.State);
        // The full-screen window is open now, yet this stays false because it never joins the
        // stack.
        Assert.False(windows.IsWindowOpened());
        game.AssertNoErrors();
    }

    private sealed class DecliningWindow : BaseWindow
    {
        /// <summary>
        /// Returning false without calling the base method is the refusal the system has to handle.
        /// </summary>
        public override bool Open(object[] list) => false;
    }

    private sealed class FullScreenWindow : BaseWindow
    {
        /// <summary>
        /// Set in the constructor, so the flag already holds when the system first opens the
        /// window.
        /// </summary>
        public FullScreenWindow() => _addToOpenedStack = false;
    }
}
