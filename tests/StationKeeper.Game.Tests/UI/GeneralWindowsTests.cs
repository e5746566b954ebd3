/*
 * Clicks through the no-connection, settings and victory windows in a full game, and checks the
 * web link filter on a bare world. ScriptedHandler stands in for the network and accepts or
 * refuses requests according to its Online switch, while RecordingOpener stands in for the browser
 * and collects the links it is handed. Connection checks may complete outside the game loop, so
 * those tests wait with StepUntil instead of a fixed number of steps.
 */
using System.Net;
using StationKeeper.Engine.Platform;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Systems;
using StationKeeper.Game.UI;

namespace StationKeeper.Game.Tests.UI;

public sealed class GeneralWindowsTests
{
    [Fact]
    public void Retrying_without_a_connection_listens_once_and_closes_the_window_on_the_first_success_only()
    {
        var handler = new ScriptedHandler();
        // The handler is bound before the container is finished, so the connection system is built
        // with it and no request leaves the process.
        using var game = new GameHarness(skipTutorial: true, beforeFinish: c => c.BindInstance<HttpMessageHandler>(handler));
        var windows = game.StartOnHud();
        var window = windows.OpenWindow<NoConnectionWindow>()!;
        // Connected is raised for failed checks too, so this counts answers and not successes: the
        // two refused retries bring it to 2.
        var answers = 0;
        game.Resolve<ConnectionSystem>().Connected += _ => answers++;
        game.SettleWindows();

        handler.Online = false;
        game.Click(window.RetryButton!);
        game.Click(window.RetryButton!);
        StepUntil(game, () => answers == 2);
        Assert.Equal(WindowState.Opened, window.State);
        Assert.True(window.IsChecking);

        handler.Online = true;
        game.Click(window.RetryButton!);
        StepUntil(game, () => window.State == WindowState.Closed);
        Assert.False(window.IsChecking);

        // Opened again, the window must not be closed by some other part of the game checking the connection.
        Assert.NotNull(windows.OpenWindow<NoConnectionWindow>());
        game.SettleWindows();
        var connection = game.Resolve<ConnectionSystem>();
        connection.RunCheckConnection(false);
        // The fourth answer: two refusals, one success, and now the check started outside the
        // window. The extra step after it gives the window a chance to react wrongly before its
        // state is read.
        StepUntil(game, () => answers == 4);
        game.Step();
        // This is the reference from the first opening; the window type is reused, so it describes
        // the reopened window too.
        Assert.Equal(WindowState.Opened, window.State);
        game.AssertNoErrors();
    }

    [Fact]
    public void Settings_toggles_are_stored_and_survive_a_restart_and_links_go_to_the_browser_only_when_they_are_web_addresses()
    {
        var saveDir = Path.Combine(Path.GetTempPath(), "sk-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            var opened = new List<Uri>();
            using (var game = new GameHarness(skipTutorial: true, saveDir: saveDir))
            {
                // Replaces the opener before a link button is clicked, so the test records the
                // address and starts no browser.
                game.World.SetService<ILinkOpener>(new RecordingOpener(opened));
                var windows = game.StartOnHud();
                game.Click(windows.GetWindow<GameWindow>()!.SettingsButton!);
                game.SettleWindows();
                var settings = windows.GetWindow<GameSettingsWindow>()!;
                // Each of the two toggles must save by itself at once, hence the count grows by
                // exactly 2.
                var saves = game.Resolve<SaveSystem>().SaveCount;
                game.Click(settings.MusicButton!);
                game.Click(settings.NotificationsButton!);
                Assert.Equal(saves + 2, game.Resolve<SaveSystem>().SaveCount);
                Assert.Equal("OFF", settings.MusicButton!.Texts[0].Text);
                game.Click(settings.TermsButton!);
                Assert.Equal([new Uri(game.Resolve<ProjectSettings>().TermsLink)], opened);
                // No store page is set: the rate button is not offered.
                Assert.False(settings.RateUsButton!.GameObject.ActiveSelf);
                Assert.False(settings.AdDebuggerButton!.GameObject.ActiveSelf);
                game.AssertNoErrors();
            }
            // A fresh game on the same folder knows the choices from the save alone. Music was
            // clicked once and is muted, sound was not touched, and the one click on notifications
            // left them enabled.
            using (var again = new GameHarness(skipTutorial: true, saveDir: saveDir))
            {
                var prefs = again.Resolve<GameSettings>();
                Assert.True(prefs.IsMuteMusic);
                Assert.False(prefs.IsMuteSound);
                Assert.False(prefs.IsDisablePushNotifications);
            }
        }
        finally
        {
            try { Directory.Delete(saveDir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The first two rows are well-formed absolute addresses with a scheme that is not a web one,
    /// so parsing alone is not enough to turn them away. "not a link" fails already at parsing.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("not a link")]
    [InlineData("")]
    public void Anything_but_a_web_address_is_never_handed_to_the_browser(string link)
    {
        using var log = new Engine.Diagnostics.LogCapture();
        var world = new Engine.Scene.World();
        var opened = new List<Uri>();
        world.SetService<ILinkOpener>(new RecordingOpener(opened));
        Assert.False(WebLinks.Open(world, link));
        Assert.Empty(opened);
        // A refused link leaves exactly one warning, so it is neither silent nor an error.
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void The_victory_window_opened_without_a_reward_gives_nothing_and_moves_on_a_level()
    {
        using var game = new GameHarness(skipTutorial: true);
        var windows = game.StartOnHud();
        var gameSystem = game.Resolve<GameSystem>();
        var soft = gameSystem.Soft.Value;
        var level = game.Resolve<GameParamFactory>().GetParamValue<GameSystem>(GameParamType.Level);
        // Opened without data, the window has a reward of 0. Play must then leave the soft
        // currency as it was but still raise the level by one.
        var victory = windows.OpenWindow<VictoryWindow>()!;
        game.SettleWindows();
        Assert.Equal(0, victory.Reward);
        game.Click(victory.PlayButton!);
        game.Step();
        Assert.Equal(soft, game.Resolve<GameSystem>().Soft.Value);
        Assert.Equal(level + 1, game.Resolve<GameParamFactory>().GetParamValue<GameSystem>(GameParamType.Level));
    }

    /// <summary>
    /// Sleeps a millisecond before each step, so that work on other threads gets real time to
    /// finish and not just game time. It gives up after 600 rounds, and the final assert turns that
    /// into a failure instead of letting the test go on.
    /// </summary>
    private static void StepUntil(GameHarness game, Func<bool> condition)
    {
        for (var i = 0; i < 600 && !condition(); i++)
        {
            Thread.Sleep(1);
            game.Step();
        }
        Assert.True(condition());
    }

    private sealed class RecordingOpener(List<Uri> opened) : ILinkOpener
    {
        public bool Open(Uri link)
        {
            opened.Add(link);
            return true;
        }
    }

    private sealed class ScriptedHandler : HttpMessageHandler
    {
        private int _requests;
        /// <summary>
        /// Volatile because the test switches it while a request may be read on another thread.
        /// </summary>
        public volatile bool Online;
        public int Requests => Volatile.Read(ref _requests);

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Interlocked.Increment(ref _requests);
            if (!Online) throw new HttpRequestException("refused");
            var response = new HttpResponseMessage(HttpStatusCode.OK);
            response.Headers.Date = DateTimeOffset.UtcNow;
            return Task.FromResult(response);
        }
    }
}
