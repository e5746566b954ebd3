/*
 * Checks when InterRepeatSystem shows interstitials by counting those SimulatedAdNetwork has
 * shown. The first test goes in order through the start of pacing, the interact timeout, a
 * rewarded video and the idle timeout, and each count builds on the one before. The second leaves
 * OpenedUpgradeWindow set and expects no interstitial.
 */
using StationKeeper.Game.Core;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Tests.UI;

namespace StationKeeper.Game.Tests.Systems;

public sealed class InterRepeatSystemTests
{
    [Fact]
    public void Pacing_waits_for_the_first_reward_case_then_shows_on_idle_and_at_most_once_per_interact_timeout()
    {
        using var game = new GameHarness(skipTutorial: true);
        game.StartOnHud();
        var flags = game.Resolve<GameFlags>();
        // A game without the tutorial marks the upgrade window as seen, which keeps interstitials away; this test wants them.
        flags.Set(GameFlag.OpenedUpgradeWindow, false);
        var pacing = game.Resolve<InterRepeatSystem>();
        var network = game.Resolve<SimulatedAdNetwork>();
        var config = pacing.Config;

        pacing.ShowInter(AdPlacement.PrisonerInJail);
        Assert.False(pacing.Started);
        Assert.Equal(0, network.InterstitialsShown);

        // Scripted interstitials end at once, so the test needs no clicks.
        for (var i = 0; i < 6; i++) network.Script(SimulatedAdOutcome.Watched);
        // Setting this flag starts the pacing, and the first interstitial is shown within the same
        // call, with no frame stepped.
        flags.Set(GameFlag.FreeRewardedCase, true);
        Assert.True(pacing.Started);
        Assert.Equal(1, network.InterstitialsShown);

        // Asked again at once, inside the interact timeout, so the count stays at 1.
        pacing.ShowInter(AdPlacement.PrisonerInJail);
        Assert.Equal(1, network.InterstitialsShown);
        game.StepSeconds(config.InteractTimeout + 0.1f);
        pacing.ShowInter(AdPlacement.PrisonerInJail);
        Assert.Equal(2, network.InterstitialsShown);

        // A watched rewarded video holds the next pause interstitial back again.
        game.StepSeconds(config.InteractTimeout + 0.1f);
        // The interact timeout has run out again by now, so it is the rewarded video that holds
        // the next request back.
        game.Resolve<AdSystem>().ShowReward(AdPlacement.BoostIncome, _ => { });
        pacing.ShowInter(AdPlacement.PrisonerInJail);
        Assert.Equal(2, network.InterstitialsShown);

        // Nothing asks for an interstitial here; the idle time alone brings the third.
        game.StepSeconds(config.AFKTimeout + 0.1f);
        Assert.Equal(3, network.InterstitialsShown);
        game.AssertNoErrors();
    }

    [Fact]
    public void The_upgrade_window_flag_keeps_every_interstitial_away()
    {
        using var game = new GameHarness(skipTutorial: true);
        game.StartOnHud();
        var flags = game.Resolve<GameFlags>();
        Assert.True(flags.Has(GameFlag.OpenedUpgradeWindow));
        var network = game.Resolve<SimulatedAdNetwork>();
        flags.Set(GameFlag.FreeRewardedCase, true);
        game.StepSeconds(game.Resolve<InterRepeatSystem>().Config.AFKTimeout + 1f);
        Assert.Equal(0, network.InterstitialsShown);
        Assert.Null(network.Window);
    }
}
