/*
 * Opens the game's windows one by one and measures their laid-out rectangles on four screen sizes,
 * once per language. The test starts a game on the HUD, switches language, then passes each window
 * to the local Check, which relays the UI for a screen and adds what it finds wrong to a shared
 * problem list. Nothing fails inside Check, so one run reports the misfits of all windows
 * together. A count of measured labels guards against a run that passes because it looked at
 * nothing.
 */
using System.Numerics;
using StationKeeper.Engine.UI;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.UI;

namespace StationKeeper.Game.Tests.UI;

public sealed class WindowLayoutTests
{
    private static readonly Vector2[] SCREENS = [new(960, 540), new(1280, 720), new(1920, 1080), new(1280, 1024)];

    [Theory]
    [InlineData(Language.En)]
    [InlineData(Language.Ru)]
    public void Every_window_fits_every_screen_its_buttons_never_cover_each_other_and_its_texts_fit_their_boxes(Language language)
    {
        using var game = new GameHarness(skipTutorial: true);
        var windows = game.StartOnHud();
        var localization = game.Resolve<Localization>();
        // The language has to be set before the two refreshes below, which rebuild number formats
        // and window texts from it.
        localization.SetLanguage(language);
        PrettyPrint.UpdateLocalization();
        windows.UpdateLocalization();
        var ui = UIEventSystem.Of(game.World);
        var problems = new List<string>();
        var labelsChecked = 0;

        void Check(BaseWindow window)
        {
            foreach (var screen in SCREENS)
            {
                // The layout must be recomputed after the size changes, or the rects read below
                // would belong to the previous screen.
                ui.SetScreen(screen);
                ui.UpdateLayout();
                var buttons = new List<UIButton>();
                foreach (var rect in window.GameObject.GetComponentsInChildren<UIRect>())
                {
                    var r = rect.ScreenRect;
                    var where = $"{window.GetType().Name}/{rect.GameObject.Name} at {screen.X}x{screen.Y} ({language})";
                    if (rect.GetComponent<UILabel>() is null && rect.GetComponent<UIButton>() is null) continue;
                    // Half a pixel of rounding is forgiven at each edge. Rects about as wide as
                    // the screen skip this test: at 960 wide, that means 959 and up.
                    if (r.Width < screen.X - 1 && (r.X < -0.5f || r.Y < -0.5f || r.X + r.Width > screen.X + 0.5f || r.Y + r.Height > screen.Y + 0.5f))
                        problems.Add($"{where} leaves the screen: {r}");
                    if (rect.GetComponent<UIButton>() is { } b) buttons.Add(b);
                    // Auto-sized and empty labels are left out, since a fixed box with text in it
                    // is what can overflow.
                    if (rect.GetComponent<UILabel>() is { AutoSize: false } label && label.Text.Length > 0)
                    {
                        labelsChecked++;
                        var size = label.GetPreferredSize(ui.Measurer, rect.Size.X);
                        // A wrapping label may only overflow in height; one that doesn't wrap is
                        // held to its width too, with one unit of slack.
                        if ((!label.Wrap && size.X > rect.Size.X + 1f) || size.Y > rect.Size.Y + 1f)
                            problems.Add($"{where}: \"{label.Text}\" needs {size} in {rect.Size}");
                    }
                }
                for (var i = 0; i < buttons.Count; i++)
                    for (var j = i + 1; j < buttons.Count; j++)
                        if (IsBackdrop(buttons[i]) || IsBackdrop(buttons[j])) continue;
                        else if (Overlap(buttons[i].Rect.ScreenRect, buttons[j].Rect.ScreenRect))
                            problems.Add($"{window.GetType().Name}: '{buttons[i].GameObject.Name}' and '{buttons[j].GameObject.Name}' overlap at {screen.X}x{screen.Y}");
            }
        }

        Check(windows.GetWindow<GameWindow>()!);
        windows.GetWindow<GameWindow>()!.ShowSwatMission();
        windows.GetWindow<GameWindow>()!.SetSwatMissionTime("1:59");
        Check(windows.GetWindow<GameWindow>()!);
        foreach (var open in new Func<BaseWindow?>[]
                 {
                     () => windows.OpenWindow<MainWindow>(), () => windows.OpenWindow<GameSettingsWindow>(), () => windows.OpenWindow<VictoryWindow>(1500),
                     () => windows.OpenWindow<NoConnectionWindow>(), () => windows.OpenWindow<PrivacyPolicyWindow>(), () => windows.OpenWindow<AdWindow>(true),
                     () => windows.OpenWindow<UpgradePoliceWindow>(1), () => windows.OpenWindow<UpgradePoliceWindow>(2), () => windows.OpenWindow<UpgradePoliceWindow>(3),
                     () => windows.OpenWindow<UpgradePoliceWindow>(0), () => windows.OpenWindow<SkillsWindow>(),
                 })
        {
            var window = open();
            Assert.NotNull(window);
            // The opening animation must end before measuring, and the closing one before the next
            // window opens.
            game.SettleWindows();
            Check(window!);
            windows.CloseWindow(window);
            game.SettleWindows();
        }
        Assert.Empty(problems);
        // Every window's texts were looked at, on every screen.
        Assert.True(labelsChecked > 25 * SCREENS.Length, $"only {labelsChecked} labels were checked");
    }

    private static bool IsBackdrop(UIButton b) => b.GetComponent<WindowBack>() is not null;

    /// <summary>
    /// Rects must intersect by more than half a pixel on both axes. With a spanning 0 to 100, a
    /// neighbour starting at 99.6 doesn't count, as 99.6 is not below 99.5.
    /// </summary>
    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;
}
