/*
 * Checks how timed boosts are offered, paid for, run and ended, from the offer in the main window
 * through the reward window to the player's speed or the register's income. The tests that need a
 * game build their own RewardsWorld with the boosts they name. The usual path is to wait for an
 * offer, click it, then click the reward window's ad button; a free boost starts there, a paid one
 * only once WatchAd has delivered the video's answer. Two tests drive BoostSystem directly to
 * reach overlapping and tutorial boosts without waiting for regular offers.
 */
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Tests.UI;
using StationKeeper.Game.UI;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Tests.Rewards;

public sealed class BoostTests
{
    /// <summary>
    /// The balance identifies placements by number, so the enum values are cast here for the tuples
    /// passed to RewardsWorld.Boosts.
    /// </summary>
    private const int SPEED = (int)AdPlacement.BoostSpeedUp;
    private const int INCOME = (int)AdPlacement.BoostIncome;

    [Fact]
    public void The_first_speed_offer_is_free_and_runs_30_s_then_the_next_costs_an_advertisement_and_runs_its_duration()
    {
        using var w = new RewardsWorld(RewardsWorld.Boosts((SPEED, (int)GameParamType.PlayerSpeed, 1.5f, 60f, 5f, 20f)));
        var player = w.Resolve<PlayerView>();
        var baseSpeed = player.MoveSpeed;
        // Counting requests separates the two paths: the count is still 0 once the free boost
        // runs, and 1 after the paid one.
        var requests = 0;
        w.Resolve<AdSystem>().OnRewardRequested += _ => requests++;

        var offer = w.WaitForOffer(AdPlacement.BoostSpeedUp);
        Assert.Equal("FREE", offer.Text);
        Assert.False(offer.AdIconShown);
        w.Click(offer.Button!);
        var window = w.RewardWindow;
        Assert.Equal(WindowState.Opened, window.State);
        Assert.Equal("Speed boost!", window.Title);
        Assert.Equal("Speed Boost for 30 seconds", window.SubTitle);
        Assert.Equal("Get", window.AdButtonText);
        // A free offer leaves one way on: the plain get button is hidden and closing is locked, so
        // the ad button must be clicked. The paid offer further down can be closed.
        Assert.False(window.GetButton!.GameObject.ActiveSelf);
        Assert.True(window.IsCloseLocked);
        Assert.False(w.Game.CanClick(window.CloseButton!));
        w.Click(window.AdButton!);

        var boost = w.Resolve<BoostSystem>().GetAdBoost(AdPlacement.BoostSpeedUp)!;
        Assert.True(boost.IsActive);
        Assert.Equal(0, requests);
        // The first run lasts 30 s although 60 is configured; the range leaves a second for frames
        // spent on the clicks.
        Assert.InRange(boost.LeftDuration, 29f, 30f);
        Assert.Equal(baseSpeed * 1.5f, player.MoveSpeed, 3);
        Assert.Equal(MainWindowOffer.OfferState.Opening, offer.State);
        // FreeBoost is shared between kinds, so setting it makes the other kinds' offers cost an
        // advertisement too, while FreeBoostSpeed records the speed boost alone.
        Assert.True(w.Resolve<GameFlags>().Has(GameFlag.FreeBoost));
        Assert.True(w.Resolve<GameFlags>().Has(GameFlag.FreeBoostSpeed));

        Assert.True(w.Game.RunUntil(() => !boost.IsActive, 31f));
        Assert.Equal(Boost.BoostState.Wait, boost.State);
        Assert.Equal(baseSpeed, player.MoveSpeed, 3);

        offer = w.WaitForOffer(AdPlacement.BoostSpeedUp, 30f);
        Assert.Equal("1 min", offer.Text);
        Assert.True(offer.AdIconShown);
        w.Click(offer.Button!);
        Assert.Equal("Speed Boost for 60 seconds", window.SubTitle);
        Assert.Equal("<sprite name=Ad>Get", window.AdButtonText);
        Assert.False(window.IsCloseLocked);
        w.Click(window.AdButton!);
        // Here the click only asks for the video. The boost has to stay idle until the answer
        // comes, or closing the video early would still pay.
        Assert.False(boost.IsActive);
        w.WatchAd();
        Assert.Equal(1, requests);
        Assert.True(boost.IsActive);
        Assert.InRange(boost.LeftDuration, 55f, 60f);
        w.Game.AssertNoErrors();
    }

    [Fact]
    public void Active_boosts_of_one_kind_add_up_and_the_register_pays_by_its_income_boost()
    {
        using var w = new RewardsWorld(RewardsWorld.Boosts(
            (INCOME, (int)GameParamType.BoostIncome, 2f, 60f, 600f, 600f),
            ((int)AdPlacement.BoostPrisoner, (int)GameParamType.BoostIncome, 3f, 60f, 600f, 600f)));
        var boosts = w.Resolve<BoostSystem>();
        var register = w.Resolve<PointsFactory>().GetPointByPlaceId(PointType.CashRegister, 1) as CashRegisterPoint;
        Assert.NotNull(register);
        // With nothing running the value is a neutral 1. Running boosts replace that 1 and are
        // summed: 2 alone gives 2, and 2 with 3 gives 5, not 6 as a product or as 1 + 2 + 3.
        Assert.Equal(1f, boosts.GetBoostValue(GameParamType.BoostIncome));
        Assert.Equal(1f, register!.GetBoostValue());

        boosts.RunAdBoost(AdPlacement.BoostIncome);
        Assert.Equal(2f, boosts.GetBoostValue(GameParamType.BoostIncome));
        Assert.Equal(2f, register.GetBoostValue());
        boosts.RunAdBoost(AdPlacement.BoostPrisoner);
        Assert.Equal(5f, boosts.GetBoostValue(GameParamType.BoostIncome));
        Assert.Equal(1f, boosts.GetBoostValue(GameParamType.PlayerSpeed));
        // This balance holds no speed boost, so there is nothing to start and the call returns
        // null.
        Assert.Null(boosts.RunAdBoost(AdPlacement.BoostSpeedUp));

        // Both are first runs of 30 s, so 31 s outlasts them and the value falls back to 1.
        w.Game.StepSeconds(31f);
        Assert.Equal(1f, boosts.GetBoostValue(GameParamType.BoostIncome));
        w.Game.AssertNoErrors();
    }

    [Fact]
    public void The_tutorial_boost_ending_inside_the_tick_hands_over_to_the_regular_cycle()
    {
        using var w = new RewardsWorld(RewardsWorld.Boosts(
            (SPEED, (int)GameParamType.PlayerSpeed, 1.5f, 60f, 200f, 200f),
            (INCOME, (int)GameParamType.BoostIncome, 2f, 60f, 200f, 200f)));
        var boosts = w.Resolve<BoostSystem>();
        // A tutorial boost whose offer goes untaken makes room for one tutorial boost of a random kind alone.
        var first = boosts.AddTutorialBoost(AdPlacement.BoostSpeedUp)!;
        first.Hide();
        var tutorial = Assert.Single(boosts.Boosts);
        Assert.NotSame(first, tutorial);
        // SetReady skips the wait, so the offer is due within a second. Its kind was picked at
        // random, which is why the placement is read from the boost itself.
        tutorial.SetReady();
        var offer = w.WaitForOffer(tutorial.Config.Placement, 1f);
        w.Click(offer.Button!);
        w.Click(w.RewardWindow.AdButton!);
        Assert.True(tutorial.IsActive);

        // Its effect ends inside the boosts' tick, which replaces the list it is walking.
        Assert.True(w.Game.RunUntil(() => !tutorial.IsActive, 31f));
        // The extra frames let the regular list settle before it is counted: both configured
        // boosts are back and waiting, and the tutorial one is gone.
        w.Game.Step(2);
        Assert.Equal(2, boosts.Boosts.Count);
        Assert.DoesNotContain(tutorial, boosts.Boosts);
        Assert.All(boosts.Boosts, b => Assert.Equal(Boost.BoostState.Wait, b.State));
        w.Game.AssertNoErrors();
    }

    [Fact]
    public void An_offer_waits_while_its_window_and_advertisement_are_pending_and_a_late_answer_grants_nothing()
    {
        using var w = new RewardsWorld(b =>
        {
            RewardsWorld.Boosts((SPEED, (int)GameParamType.PlayerSpeed, 1.5f, 60f, 2f, 2f), (INCOME, (int)GameParamType.BoostIncome, 2f, 60f, 2f, 2f))(b);
            b["MainWindowOfferDuration"] = 5f;
        });
        // With the free boost already spent, the ad button leaves a video pending, which is the
        // state this test needs.
        w.Resolve<GameFlags>().Set(GameFlag.FreeBoost, true);
        var boosts = w.Resolve<BoostSystem>();
        var offer = w.WaitForOffer(AdPlacement.BoostSpeedUp, 40f);
        w.Click(offer.Button!);
        // Eight seconds exceed the offer's 5 s on show, so it would have gone by now if the open
        // window did not hold it.
        w.Game.StepSeconds(8f);
        Assert.Equal(MainWindowOffer.OfferState.Showing, offer.State);
        Assert.Equal(WindowState.Opened, w.RewardWindow.State);
        w.Click(w.RewardWindow.AdButton!);
        w.Game.StepSeconds(1f);
        Assert.Equal(MainWindowOffer.OfferState.Showing, offer.State);

        // The offer goes while its advertisement still runs, and its pooled object returns for the next boost.
        offer.Hide();
        w.Game.SettleWindows();
        var next = w.WaitForOffer(AdPlacement.BoostIncome, 10f);
        // The answer arriving now belongs to the speed request, whose offer is gone. It must start
        // neither boost, nor push the income offer now on show into Opening.
        w.WatchAd();
        Assert.False(boosts.GetAdBoost(AdPlacement.BoostSpeedUp)!.IsActive);
        Assert.False(boosts.GetAdBoost(AdPlacement.BoostIncome)!.IsActive);
        Assert.NotEqual(MainWindowOffer.OfferState.Opening, next.State);
        w.Game.AssertNoErrors();
    }

    [Fact]
    public void Once_the_free_boost_is_taken_the_other_offers_on_show_ask_for_an_advertisement()
    {
        using var w = new RewardsWorld(RewardsWorld.Boosts(
            (SPEED, (int)GameParamType.PlayerSpeed, 1.5f, 60f, 5f, 20f),
            (INCOME, (int)GameParamType.BoostIncome, 2f, 90f, 5f, 20f)));
        var speed = w.WaitForOffer(AdPlacement.BoostSpeedUp);
        var income = w.WaitForOffer(AdPlacement.BoostIncome, 1f);
        Assert.Equal("FREE", income.Text);
        w.Click(speed.Button!);
        w.Click(w.RewardWindow.AdButton!);
        // The income offer was already on show as free and changes its text in place. It reads 30
        // s although 90 is configured, so a first run is a fixed 30 s and not half the configured
        // length.
        Assert.Equal("30 sec", income.Text);
        Assert.True(income.AdIconShown);
        w.Click(income.Button!);
        Assert.Equal("<sprite name=Ad>Get", w.RewardWindow.AdButtonText);
        Assert.Equal("Income X2 for 30 seconds", w.RewardWindow.SubTitle);
        w.Game.AssertNoErrors();
    }

    /// <summary>
    /// A part that is zero is left out: 120 s gives no seconds and 45 s no minutes, while 90 s
    /// shows both.
    /// </summary>
    [Theory]
    [InlineData(90f, "1 min 30 sec")]
    [InlineData(120f, "2 min")]
    [InlineData(45f, "45 sec")]
    public void The_offer_reads_a_boost_length_in_minutes_and_seconds(float seconds, string text) =>
        Assert.Equal(text, MainWindowOffer.DurationText(seconds));
}
