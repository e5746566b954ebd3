using System.Numerics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Tests.Stations;
using StationKeeper.Game.Tests.UnitTests;
using StationKeeper.Game.UI;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Tests.Tutorial;

/// <summary>
/// The court guide played on the real level by a newcomer who walks to whatever the arrow shows (and up to the
/// defendant on the bench it shows), from the court's opening to the defendant's payment.
/// </summary>
public sealed class CourtGuideTests
{
    /// <summary>A game with the guides on, its first tutorial run through, the court just opened by the player.</summary>
    private static (CoreLoopWorld W, TutorialSystem T) CourtOpened(int seed = 7)
    {
        var w = RoomsPlay.NewGame(seed: seed, skipTutorial: false, tutorial: true);
        var t = w.Resolve<TutorialSystem>();
        for (var i = 0; i < 60 && t.IsPlaying; i++) t.FinishCurrentStep();
        Assert.False(t.IsPlaying);
        // The first tutorial's delayed helpers (the last one shows the room extension for a while) play out first.
        w.Run(45f);
        w.Open("CourtOpener");
        Assert.True(t.IsPlaying, "opening the court did not start the court guide");
        Assert.Equal(TutorialSystem.COURT_REGION, t.CurrentTutorialId);
        // Money for the court's stations, as collected bills would give it.
        w.GiveSoft(3000f);
        return (w, t);
    }

    private static Transform? Pointed(CoreLoopWorld w) =>
        w.Resolve<TargetArrow>() is { State: ArrowState.Show, Target: { } at } ? at
        : w.Resolve<PlayerArrow>() is { IsShowing: true, Target: { } p } ? p
        : null;

    private static T? StationAbove<T>(Transform at) where T : Component
    {
        for (var t = at; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<T>() is { } found) return found;
        return null;
    }

    private static List<AIUnit> Waiting(CoreLoopWorld w) =>
        w.Units.GetAllUnit().Where(u => u.Skin == UnitSkinType.Convicted && u.Owner is ConvictedPoint && u.CanStartTake()).ToList();

    private static bool LeadsDefendant(CoreLoopWorld w) => w.Units.GetAllUnitsFromPlayer().Any(u => u.Skin == UnitSkinType.Convicted);

    /// <summary>Walks by the joystick to what the guide shows until <paramref name="done"/> holds.</summary>
    private static bool FollowTheGuide(CoreLoopWorld w, Func<bool> done, float maxSeconds)
    {
        var ok = w.Harness.RunUntil(() =>
        {
            if (done()) return true;
            if (Pointed(w) is not { } at)
            {
                w.Input.ClearVirtualStick();
                return false;
            }
            var to = at.Position;
            // Shown the defendants' bench: walk up to a defendant sitting there.
            if (StationAbove<ConvictedPoint>(at) is { IsBought: true } && !LeadsDefendant(w) && Waiting(w).FirstOrDefault() is { } defendant)
                to = defendant.Transform.Position;
            w.Harness.Pilot.Steer(new Vector3(to.X, 0f, to.Z), 0.25f);
            return false;
        }, maxSeconds);
        w.Harness.Pilot.Release();
        return ok;
    }

    private static string StuckAt(TutorialSystem t, CoreLoopWorld w) =>
        $"the court guide stopped at {t.CurrentStep?.StepAction} (arrow at {Pointed(w)?.GameObject.Name ?? "nothing"}, tip \"{t.TipWindow?.Text}\")";

    [Theory]
    [InlineData(ConvictedType.Convicted)]
    [InlineData(ConvictedType.Justified)]
    public void A_newcomer_following_the_arrows_builds_the_court_brings_a_defendant_and_his_item_and_is_paid_whatever_the_verdict(ConvictedType verdict)
    {
        var (w, t) = CourtOpened();
        using var _ = w;
        var judge = w.Named<JudgePoint>("Judge1");
        var started = new List<(TutorialStepAction Action, double At, int Carried)>();
        t.StepStarted += (_, c) => started.Add((c.StepAction, w.Harness.World.Time.Time,
            judge.RequestedKind == GameParamType.None ? 0 : w.Items.GetItemCountFromPlayer(judge.RequestedKind)));
        var verdictAt = -1.0;
        judge.OnVerdict += (_, unit) =>
        {
            verdictAt = w.Harness.World.Time.Time;
            unit.SetConvictedType(verdict);
        };

        Assert.True(FollowTheGuide(w, () => !t.IsPlaying, 300f), StuckAt(t, w));

        Assert.Equal(
            [TutorialStepAction.TakeConvicted, TutorialStepAction.MoveToJudge, TutorialStepAction.WaitDecision, TutorialStepAction.MoveToGenerator,
             TutorialStepAction.GiveItemToJudge, TutorialStepAction.Wait, TutorialStepAction.MoveToCashRegister],
            started.Select(s => s.Action));
        // The step that asks for the item ended when the player's item went to the judge; the step named Wait
        // ended with the verdict.
        var give = started.Single(s => s.Action == TutorialStepAction.GiveItemToJudge);
        var wait = started.Single(s => s.Action == TutorialStepAction.Wait);
        var cash = started.Single(s => s.Action == TutorialStepAction.MoveToCashRegister);
        Assert.Equal(give.Carried - 1, wait.Carried);
        Assert.True(wait.At < verdictAt, $"the verdict ({verdictAt}) came before the item was handed over ({wait.At})");
        Assert.Equal(verdictAt, cash.At);

        Assert.True(w.Named<ConvictedPoint>("ConvictedSeats").IsBought);
        Assert.True(judge.IsBought);
        Assert.True(w.Named<BuyPointView>("CashDesk2").IsBought);
        Assert.True(w.Flags.Has(GameFlag.Room3TutorialFinished));
        Assert.True(w.Flags.Has(GameFlag.TutorialFinished));
        Assert.Equal(1, w.Harness.Session.Report.Counters[RunCounters.CONVICTED_JUDGED]);
        w.Harness.AssertNoErrors();
    }

    [Theory]
    [InlineData(null)]
    [InlineData(true)]
    public void A_game_started_with_the_tutorial_skipped_opens_its_court_without_the_court_guide(bool? tutorial)
    {
        using var w = RoomsPlay.NewGame(skipTutorial: true, tutorial: tutorial);
        var t = w.Resolve<TutorialSystem>();
        w.Open("CourtOpener");
        w.Run(3f);
        Assert.False(t.IsPlaying);
        Assert.False(w.Flags.Has(GameFlag.Room3Tutorial));
        Assert.True(w.Flags.Has(GameFlag.TutorialFinished));
        w.Harness.AssertNoErrors();
    }

    [Fact]
    public void When_a_prisoners_take_ends_the_take_step_the_guide_shows_the_bench_until_the_player_leads_a_defendant_and_then_the_judge()
    {
        var (w, t) = CourtOpened();
        using var _ = w;
        var bench = w.Named<ConvictedPoint>("ConvictedSeats");
        Assert.True(FollowTheGuide(w, () => bench.IsBought && Waiting(w).Count > 0, 120f), StuckAt(t, w));
        // An arrival bench for the street's prisoners (the first tutorial was run through without one).
        w.Buy(w.Seats, w.Seats.Zone!.Transform.Position);
        Assert.Equal(TutorialStepAction.TakeConvicted, t.CurrentStep?.StepAction);

        // The player leads a prisoner off the arrival bench: that take ends the take step too.
        AIUnit? prisoner = null;
        Assert.True(w.RunUntil(() => (prisoner = w.Units.GetAllUnit().FirstOrDefault(u => u.Owner is PrisonerSeatsPoint && u.CanStartTake())) is not null, 120f),
            "no prisoner sat down on an arrival bench");
        w.WalkInto(prisoner!);
        Assert.Equal(TutorialStepAction.MoveToJudge, t.CurrentStep?.StepAction);
        w.Run(0.5f);
        Assert.Same(t.Marker(TutorialTarget.ConvictedSeat)!.Transform, Pointed(w));
        Assert.Equal("Take the defendant", t.TipWindow!.Text);

        w.WalkInto(Waiting(w).First());
        w.Run(0.5f);
        // The judge is not bought yet: its purchase first, then its hand-over zone.
        var judge = w.Named<JudgePoint>("Judge1");
        Assert.Same(judge.InteractiveView!.Transform, Pointed(w));
        Assert.Equal("Stand on the zone to seat the judge", t.TipWindow.Text);
        Assert.True(FollowTheGuide(w, () => judge.IsBought, 60f), StuckAt(t, w));
        w.Run(0.5f);
        Assert.Same(t.Marker(TutorialTarget.JudgeTable)!.Transform, Pointed(w));
        Assert.Equal("Bring him to the judge", t.TipWindow.Text);
        Assert.True(FollowTheGuide(w, () => t.CurrentStep?.StepAction == TutorialStepAction.WaitDecision, 60f), StuckAt(t, w));
        w.Harness.AssertNoErrors();
    }
}
