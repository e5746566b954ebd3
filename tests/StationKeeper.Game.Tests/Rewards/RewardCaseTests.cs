/*
 * Checks the money case that can drop at a register in place of a payment: when it may appear,
 * what it pays and how often. The first test plays the whole loop in a CoreLoopWorld, from a
 * prisoner's arrival to the free first case and the cooldown after it. The second spawns a case by
 * hand in a RewardsWorld with the free one already spent, and follows its advertisement through an
 * early close, a competing request and a full viewing. Both open the reward window by walking the
 * player into the case's zone, and both set their balance through CaseBalance.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Tests.UI;
using StationKeeper.Game.Tests.UnitTests;
using StationKeeper.Game.UI;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Tests.Rewards;

public sealed class RewardCaseTests
{
    /// <summary>
    /// Edits the balance in place before the world is built. A chance of 100 makes the payment drop
    /// a case and 0 keeps payments from adding any; the amount of 100 and multiplier of 5 give the
    /// 100 and 500 checked below.
    /// </summary>
    private static void CaseBalance(JsonNode b, float chance, float cooldown)
    {
        b["RewardCaseConfig"]!["SpawnChance"] = chance;
        b["RewardCaseConfig"]!["Cooldown"] = cooldown;
        b["RewardCaseConfig"]!["RewardAmount"] = 100;
        b["RewardCaseConfig"]!["AdMultiplier"] = 5;
    }

    [Fact]
    public void A_case_replaces_a_payment_the_first_pays_free_and_its_register_waits_its_cooldown_for_the_next()
    {
        using var w = new CoreLoopWorld(editResources: r => GameHarness.EditBalance(r, b => CaseBalance(b, 100f, 30f)));
        var factory = w.Resolve<RewardFactory>();
        var requests = 0;
        w.Resolve<AdSystem>().OnRewardRequested += _ => requests++;
        w.StopStreet();
        // Without the tutorial the first case waits one cooldown into the game.
        Assert.False(factory.CanSpawnCase(w.Register));
        Assert.True(w.RunUntil(() => factory.CanSpawnCase(w.Register), 31f));
        var prisoner = w.Arrive(UnitSkinType.Prisoner1);
        w.WalkInto(prisoner);
        Assert.True(w.Harness.WalkTo(w.Cell(0).PrisonerEnterView!.Transform.Position, 0.3f));
        // The time limit grows with the prisoner's own stay, so a longer sentence in the balance
        // does not fail the test.
        Assert.True(w.RunUntil(() => prisoner.State == UnitState.Idle && !prisoner.WaitingForRegister && prisoner.CurrentCell is null, prisoner.StayTime + 30f));
        Assert.True(w.Harness.WalkTo(w.Register.ServiceZone!.Transform.Position, 0.2f));
        Assert.True(w.RunUntil(() => factory.Cases.Count == 1, 10f));
        var rewardCase = factory.Cases[0];
        // The empty cash list shows that the case came instead of the bills, not on top of them.
        Assert.Empty(w.Register.CashList);
        Assert.Same(w.Register, rewardCase.Owner);
        // The cooldown has already run out, so what blocks another case is the one still lying
        // there; SpawnCase keeps to the same rule and returns null.
        Assert.False(factory.CanSpawnCase(w.Register));
        Assert.Null(factory.SpawnCase(w.Register, Vector3.Zero, Vector3.Zero));
        // The case needs a moment to reach its resting place. That is the register's
        // RewardCasePoint, or the register's own position where it has none.
        w.Run(1f);
        Assert.Equal((w.Register.RewardCasePoint ?? w.Register.Transform).Position.X, rewardCase.Transform.Position.X, 2);

        var soft = w.Game.Soft.Value;
        var window = w.Resolve<WindowsSystem>().GetWindow<RewardWindow>()!;
        Assert.True(w.Harness.WalkUntil(() => rewardCase.Zone!.Transform.Position, () => window.State != WindowState.Closed));
        w.Harness.SettleWindows();
        Assert.Equal(WindowState.Opened, window.State);
        Assert.Equal("Money Case!", window.Title);
        Assert.Equal("+100<sprite name=Soft>", window.AdButtonText);
        Assert.False(window.GetButton!.GameObject.ActiveSelf);
        Assert.True(window.IsCloseLocked);
        w.Harness.Click(window.AdButton!);
        w.Harness.SettleWindows();
        Assert.Equal(soft + 100f, w.Game.Soft.Value);
        Assert.Equal(0, requests);
        Assert.Empty(factory.Cases);
        Assert.True(w.Flags.Has(GameFlag.FreeRewardedCase));

        // Taken: the register waits its cooldown before it may drop another.
        Assert.False(factory.CanSpawnCase(w.Register));
        // The cooldown counts from the taking, not from the drop: 29 s later is still too soon,
        // and 30.5 s is enough.
        w.Run(29f);
        Assert.False(factory.CanSpawnCase(w.Register));
        w.Run(1.5f);
        Assert.True(factory.CanSpawnCase(w.Register));
        w.Harness.AssertNoErrors();
    }

    [Fact]
    public void A_later_case_pays_once_its_reward_or_five_times_it_after_its_own_advertisement_never_twice()
    {
        using var w = new RewardsWorld(b => CaseBalance(b, 0f, 30f));
        var flags = w.Resolve<GameFlags>();
        // Marking the free case as taken gives the window both choices: 100 at once, or 500 for a
        // video.
        flags.Set(GameFlag.FreeRewardedCase, true);
        var factory = w.Resolve<RewardFactory>();
        var player = w.Resolve<PlayerView>();
        var game = w.Resolve<GameSystem>();
        // The case lies 2.5 units away, so the player has to walk to it before the window opens.
        var at = player.Transform.Position + new Vector3(2.5f, 0f, 0f);
        var owner = new object();
        var rewardCase = factory.SpawnCase(owner, at, at)!;
        w.Game.Step(40);

        var window = w.RewardWindow;
        Assert.True(w.Game.WalkUntil(() => rewardCase.Zone!.Transform.Position, () => window.State != WindowState.Closed));
        w.Game.SettleWindows();
        Assert.Equal("+100<sprite name=Soft>", window.GetButtonText);
        Assert.Equal("<sprite name=Ad>+500<sprite name=Soft>", window.AdButtonText);
        var soft = game.Soft.Value;

        // An advertisement closed early pays nothing and leaves the case.
        w.Click(window.AdButton!);
        w.Click(w.AdWindow.CloseButton!);
        Assert.Equal(soft, game.Soft.Value);
        Assert.Contains(rewardCase, factory.Cases);

        // Another request while the case's video runs is refused at once; the video pays the case alone, once.
        Assert.True(w.Game.WalkTo(player.Transform.Position + new Vector3(-2f, 0f, 0f), 0.3f));
        Assert.True(w.Game.WalkUntil(() => rewardCase.Zone!.Transform.Position, () => window.State != WindowState.Closed));
        w.Game.SettleWindows();
        w.Click(window.AdButton!);
        // The list keeps each answer the second request gets. It holds one false straight away,
        // and is checked again after the video to show that no later answer reached it.
        var other = new List<bool>();
        w.Resolve<AdSystem>().ShowReward(AdPlacement.RewardPoint, other.Add);
        Assert.Equal([false], other);
        // An interstitial due meanwhile waits: the video's answer stays reported under the case.
        var answered = new List<AdPlacement>();
        // Recording the placement of each answer shows that the interstitial asked for next does
        // not take over the running video's report.
        w.Resolve<AdSystem>().OnRewardAnswered += (placement, _, _) => answered.Add(placement);
        w.Resolve<AdSystem>().ShowInter(AdPlacement.PrisonerInJail);
        w.WatchAd();
        Assert.Equal([AdPlacement.RewardedCase], answered);
        Assert.Equal(soft + 500f, game.Soft.Value);
        Assert.DoesNotContain(rewardCase, factory.Cases);
        Assert.Equal([false], other);
        // Two more seconds give a repeated payment time to show up; the balance must stay at 500
        // above the start.
        w.Game.StepSeconds(2f);
        Assert.Equal(soft + 500f, game.Soft.Value);
        w.Game.AssertNoErrors();
    }
}
