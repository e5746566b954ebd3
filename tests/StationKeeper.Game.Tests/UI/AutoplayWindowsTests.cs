/*
 * Drives the autoplay bot through one long scenario: the main window of a continued game, a
 * rewarded advertisement, a reward window covered by an advertisement, and the settings window. A
 * first harness writes a save into a temporary folder, and a second harness on the same folder
 * then starts as a continued game. The steps share one game, one bot and one list of advertisement
 * answers, so they depend on their order and on the earlier windows having closed.
 */
using StationKeeper.Game.Core;
using StationKeeper.Game.Systems;
using StationKeeper.Game.UI;

namespace StationKeeper.Game.Tests.UI;

public sealed class AutoplayWindowsTests
{
    [Fact]
    public void The_bot_presses_play_on_a_continued_game_sits_out_an_advertisement_and_closes_a_window_it_has_no_use_for()
    {
        var saveDir = Path.Combine(Path.GetTempPath(), "sk-botwin-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The inner using disposes the first game before the second one opens the same folder.
            using (var first = new GameHarness(skipTutorial: true, saveDir: saveDir))
            {
                first.StartOnHud();
                first.Resolve<SaveSystem>().Save();
            }
            using var game = new GameHarness(skipTutorial: true, saveDir: saveDir);
            var bot = Autoplay.Start(game.Session.Container);
            game.StepUntilPlaying();
            var windows = game.Resolve<WindowsSystem>();
            var main = windows.GetWindow<MainWindow>()!;
            var opened = 0;
            // Counts Closed events, so a window closed twice would show as 2 even though its final
            // state looks right.
            main.Closed += _ => opened++;
            // The bot gets at most 300 steps; the assert after the loop tells a real close from
            // running out of steps.
            for (var i = 0; i < 300 && main.State != WindowState.Closed; i++) game.Step();
            Assert.Equal(WindowState.Closed, main.State);
            Assert.Equal(1, opened);
            Assert.True(bot.WindowClicks >= 1);

            var answers = new List<bool>();
            game.Resolve<AdSystem>().ShowReward(AdPlacement.RewardedCase, answers.Add);
            var ad = windows.GetWindow<AdWindow>()!;
            // Stops half a second before the countdown ends, when the bot must still be waiting.
            // The next 2 seconds cover that remainder and leave 1.5 for closing.
            game.StepSeconds(ad.CountdownSeconds - 0.5f);
            Assert.Equal(WindowState.Opened, ad.State);
            game.StepSeconds(2f);
            Assert.Equal([true], answers);
            Assert.Equal(WindowState.Closed, ad.State);

            // A reward window that opens while an advertisement still shows lies under the advertisement: the
            // bot closes the advertisement first and then takes the reward, instead of pressing at a covered button.
            var taken = 0;
            game.Resolve<AdSystem>().ShowReward(AdPlacement.RewardedCase, answers.Add);
            // Either way of taking it counts (the bot's habits may pick the advertisement, which runs a second countdown).
            Assert.NotNull(windows.OpenWindow<RewardWindow>(new RewardWindowData { Placement = AdPlacement.RewardedCase, BaseReward = 10, AdReward = 30, GetRewardCallback = () => taken++, GetAdRewardCallback = () => taken++ }));
            game.StepSeconds(2f * ad.CountdownSeconds + 6f);
            Assert.Equal(WindowState.Closed, ad.State);
            Assert.Equal(WindowState.Closed, windows.GetWindow<RewardWindow>()!.State);
            Assert.Equal(1, taken);

            Assert.NotNull(windows.OpenWindow<GameSettingsWindow>());
            game.StepSeconds(8f);
            Assert.Equal(WindowState.Closed, windows.GetWindow<GameSettingsWindow>()!.State);
            game.AssertNoErrors();
        }
        finally
        {
            // A file still held open, or a folder that was never created, raises an IOException,
            // which must not hide the test's own result.
            try { Directory.Delete(saveDir, true); } catch (IOException) { }
        }
    }
}
