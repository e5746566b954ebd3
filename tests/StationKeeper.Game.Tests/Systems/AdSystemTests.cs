/*
 * Checks how rewarded and interstitial ads are requested, answered and logged, with a simulated
 * network in place of a real one. Some tests script the outcome before the request and get the
 * answer within the call; the window test scripts nothing and plays the countdown with clicks and
 * game time. Answers are collected in lists, so a missing or repeated callback shows as a wrong
 * length. AdEvents reads the advertising lines back from the game's analytics file.
 */
using StationKeeper.Game.Core;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Tests.UI;
using StationKeeper.Game.UI;

namespace StationKeeper.Game.Tests.Systems;

public sealed class AdSystemTests
{
    /// <summary>
    /// The last value is the number of advertising lines one request leaves in the log: none when
    /// no ad was ready, one for a cancelled ad, two for the other outcomes here.
    /// </summary>
    [Theory]
    [InlineData(SimulatedAdOutcome.Watched, true, 2)]
    [InlineData(SimulatedAdOutcome.Clicked, true, 2)]
    [InlineData(SimulatedAdOutcome.ClickedThenWatched, true, 2)]
    [InlineData(SimulatedAdOutcome.Canceled, false, 1)]
    [InlineData(SimulatedAdOutcome.DisplayFailed, false, 2)]
    [InlineData(SimulatedAdOutcome.LoadFailed, false, 2)]
    [InlineData(SimulatedAdOutcome.NotReady, false, 0)]
    public void Every_rewarded_request_is_answered_exactly_once_with_its_analytics(SimulatedAdOutcome outcome, bool success, int analyticsEvents)
    {
        using var game = new GameHarness(skipTutorial: true);
        game.StartOnHud();
        var ads = game.Resolve<AdSystem>();
        // The outcome has to be scripted before the request, because the answer is checked without
        // running a single frame in between.
        game.Resolve<SimulatedAdNetwork>().Script(outcome);
        var answers = new List<bool>();
        // Startup may already have logged advertising lines, so only those after this count are
        // judged.
        var sent = AdEvents(game).Count;

        ads.ShowReward(AdPlacement.RewardedCase, answers.Add);

        Assert.Equal([success], answers);
        var events = AdEvents(game).Skip(sent).ToList();
        Assert.Equal(analyticsEvents, events.Count);
        Assert.All(events, e => Assert.Contains("RewardedCase", e));
        Assert.False(ads.IsRewardPending);
        game.AssertNoErrors();
    }

    /// <summary>
    /// Each request has its own list, so a success delivered to the earlier callback would show up
    /// in the first one.
    /// </summary>
    [Fact]
    public void A_cancelled_request_never_pays_when_a_later_one_succeeds()
    {
        using var game = new GameHarness(skipTutorial: true);
        game.StartOnHud();
        var ads = game.Resolve<AdSystem>();
        var network = game.Resolve<SimulatedAdNetwork>();
        var first = new List<bool>();
        var second = new List<bool>();
        network.Script(SimulatedAdOutcome.Canceled);
        ads.ShowReward(AdPlacement.BoostIncome, first.Add);
        network.Script(SimulatedAdOutcome.ClickedThenWatched);
        ads.ShowReward(AdPlacement.BoostSpeedUp, second.Add);
        Assert.Equal([false], first);
        Assert.Equal([true], second);
    }

    [Fact]
    public void With_ads_removed_a_reward_is_granted_at_once_without_analytics_and_an_interstitial_is_only_requested()
    {
        using var game = new GameHarness(skipTutorial: true);
        game.StartOnHud();
        // The flag must be set before the requests: the reward is then paid inside the call, with
        // no window and no log line.
        game.Resolve<GameFlags>().Set(GameFlag.AllAdsRemoved, true);
        var ads = game.Resolve<AdSystem>();
        var network = game.Resolve<SimulatedAdNetwork>();
        var sent = AdEvents(game).Count;
        var answers = new List<bool>();
        ads.ShowReward(AdPlacement.VIPPrisoner, answers.Add);
        Assert.Equal([true], answers);
        Assert.Equal(sent, AdEvents(game).Count);
        ads.ShowInter(AdPlacement.PlayerAFK);
        // Exactly one new line appears, the request itself, while the network shows no
        // interstitial and opens no window.
        Assert.Contains("inter_request", Assert.Single(AdEvents(game).Skip(sent)));
        Assert.Null(network.Window);
        Assert.Equal(0, network.InterstitialsShown);
    }

    [Fact]
    public void The_rewarded_window_counts_down_and_pays_when_it_ends_while_closing_it_early_forfeits_the_reward()
    {
        using var game = new GameHarness(skipTutorial: true);
        var windows = game.StartOnHud();
        var ads = game.Resolve<AdSystem>();
        var network = game.Resolve<SimulatedAdNetwork>();
        var window = windows.GetWindow<AdWindow>()!;

        var early = new List<bool>();
        ads.ShowReward(AdPlacement.RewardPoint, early.Add);
        Assert.Same(window, network.Window);
        Assert.True(windows.IsPlayerHeld());
        game.SettleWindows();
        // Letting the window finish opening must not answer the request; closing it early does,
        // with false.
        Assert.Empty(early);
        game.Click(window.CloseButton!);
        game.SettleWindows();
        Assert.Equal([false], early);
        Assert.False(windows.IsPlayerHeld());

        var watched = new List<bool>();
        ads.ShowReward(AdPlacement.RewardPoint, watched.Add);
        // Stops half a second short of the end, then steps 0.6 seconds more, so the end is crossed
        // by about 0.1 seconds and the payment is tied to that moment.
        game.StepSeconds(window.CountdownSeconds - 0.5f);
        Assert.Empty(watched);
        Assert.True(window.SecondsLeft > 0f);
        game.StepSeconds(0.6f);
        Assert.True(window.IsFinished);
        Assert.Equal([true], watched);
        game.Click(window.CloseButton!);
        game.SettleWindows();
        Assert.Equal(WindowState.Closed, window.State);
        // The list still holds one answer: closing a finished window neither pays again nor takes
        // the reward back.
        Assert.Equal([true], watched);

        // "Learn more" counts as watched at once; the reward at the end finds nobody left to pay.
        var clicked = new List<bool>();
        ads.ShowReward(AdPlacement.RewardPoint, clicked.Add);
        game.SettleWindows();
        game.Click(window.ClickButton!);
        // The full countdown runs after the click, so its end is reached with the request already
        // answered.
        game.StepSeconds(window.CountdownSeconds);
        game.PressKey(Engine.Input.Key.Escape);
        game.SettleWindows();
        Assert.Equal([true], clicked);
        Assert.Equal(WindowState.Closed, window.State);
        game.AssertNoErrors();
    }

    /// <summary>The advertising lines of the game's analytics log so far.</summary>
    private static List<string> AdEvents(GameHarness game)
    {
        // The file is opened with shared read and write access because the running game may still
        // hold it open for writing. A file that does not exist yet counts as no events.
        var path = Path.Combine(game.SaveDir, AnalyticsLogFile.FILE_NAME);
        if (!File.Exists(path)) return [];
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        var lines = new List<string>();
        while (reader.ReadLine() is { } line)
            if (line.Contains("\"reward_") || line.Contains("\"inter_")) lines.Add(line);
        // A line was kept if it has a quoted text starting with reward_ or inter_; the opening
        // quote keeps out names that merely contain those words.
        return lines;
    }

    /// <summary>
    /// Placements without a reward kind of their own, including a bare number cast to the enum,
    /// fall back to other. The names need not match: BoostSpeedUp becomes boost_speed.
    /// </summary>
    [Theory]
    [InlineData(AdPlacement.None, AdRewardType.other)]
    [InlineData(AdPlacement.FirstHard, AdRewardType.other)]
    [InlineData(AdPlacement.BoostSpeedUp, AdRewardType.boost_speed)]
    [InlineData(AdPlacement.PrisonerInJail, AdRewardType.other)]
    [InlineData(AdPlacement.UpgradeWindow, AdRewardType.upgrade_window)]
    [InlineData(AdPlacement.RewardPoint, AdRewardType.reward_point)]
    [InlineData(AdPlacement.upgrade_room1_income, AdRewardType.upgrade_room1_income)]
    [InlineData(AdPlacement.upgrade_assistents_speed, AdRewardType.upgrade_assistents_speed)]
    [InlineData((AdPlacement)34, AdRewardType.other)]
    public void Placements_map_to_the_publishers_reward_kinds(AdPlacement placement, AdRewardType expected) =>
        Assert.Equal(expected, AdTypeAssociation.PlacementToRewardType(placement));
}
