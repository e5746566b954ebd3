/*
 * Plays one trial from the bench to the verdict on the real level. OpenCourt buys the bench, the
 * first judge and the cash desk, and Waiting lists the convicted units that can be taken from the
 * bench. The test leads two of them to the judge, who accepts one, lets time run until an item is
 * requested, and then pauses the trial until it is delivered. After the verdict the unit must move
 * on to a register's queue. The order matters, since each stage starts only when the one before it
 * has finished.
 */
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Tests.UnitTests;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Tests.Stations;

/// <summary>The court on the real level: the bench, the hand-over to a judge, the trial's item request and the verdict.</summary>
public sealed class CourtTests
{
    /// <summary>The court open with its bench, first judge and cash desk bought.</summary>
    private static (CoreLoopWorld World, JudgePoint Judge) OpenCourt()
    {
        var w = RoomsPlay.NewGame();
        w.StopStreet();
        w.Open("CourtOpener");
        var bench = w.Named<ConvictedPoint>("ConvictedSeats");
        w.Buy(bench, bench.InteractiveView!.Transform.Position);
        // Buying the bench sets this flag, so it is checked before the judge is bought.
        Assert.True(w.Flags.Has(GameFlag.ConvictedUnlocked));
        var judge = w.Named<JudgePoint>("Judge1");
        w.Buy(judge, judge.InteractiveView!.Transform.Position);
        var desk = w.Named<BuyPointView>("CashDesk2");
        w.Buy(desk, desk.Transform.Position);
        return (w, judge);
    }

    /// <summary>
    /// A unit counts only while a ConvictedPoint owns it and it is ready to be taken. The list is a
    /// snapshot, so units leaving the bench do not disturb a loop over it.
    /// </summary>
    private static List<AIUnit> Waiting(CoreLoopWorld w) =>
        w.Units.GetAllUnit().Where(u => u.Skin == UnitSkinType.Convicted && u.Owner is ConvictedPoint && u.CanStartTake()).ToList();

    [Fact]
    public void A_judge_takes_one_convicted_unit_asks_for_an_item_takes_only_the_first_of_two_and_gives_its_verdict()
    {
        var (w, judge) = OpenCourt();
        using var _ = w;
        // Two units are needed to show that the judge takes one and leaves the other with the
        // player.
        Assert.True(w.RunUntil(() => Waiting(w).Count >= 2, 60f), "two convicted units did not arrive on the bench");
        foreach (var unit in Waiting(w).Take(2))
        {
            w.WalkTo(unit.Transform.Position, 0.6f);
            Assert.True(w.RunUntil(() => unit.State == UnitState.Following, 3f), $"the convicted unit did not follow: {unit.State}");
        }
        var verdicts = new List<AIUnit>();
        judge.OnVerdict += (_, u) => verdicts.Add(u);

        w.StandIn(judge.PrisonerEnterView!.Transform.Position, () => judge.CurrentUnit is not null, 5f, "the judge's hand-over zone");
        w.Stand(1f);
        var tried = judge.CurrentUnit!;
        Assert.Equal(1, judge.PrisonerCount);
        Assert.False(judge.HaveEmptyPlace);
        Assert.Single(w.Units.GetAllUnitsFromPlayer());
        Assert.NotSame(tried, w.Units.GetAllUnitsFromPlayer()[0]);

        Assert.True(w.RunUntil(() => judge.BubbleVisible, 30f), "the judge never asked for its item");
        // The request may be either of two kinds, so the rest of the test works with whichever
        // came up.
        var kind = judge.RequestedKind;
        Assert.Contains(kind, new[] { GameParamType.Res3, GameParamType.Res5 });
        Assert.Equal(kind.ToString(), judge.BubbleIcon);
        Assert.True(judge.CanSpendResource);
        var served = tried.StayTimer!.CurrentValue;
        // The stay timer stands still while the request is open: two seconds change nothing.
        w.Run(2f);
        Assert.Equal(served, tried.StayTimer.CurrentValue);

        // Brings one item more than the trial needs, so a second delivery would show up as a
        // missing item.
        w.Fetch(kind, 2);
        // Stepping out and back in before the first item has landed is a second delivery: it is refused.
        var zone = judge.ItemInteractiveView!;
        var body = w.Player.GetComponent<StationKeeper.Engine.Physics.Collider>()!;
        Assert.True(w.WalkTo(zone.Transform.Position, 0.25f));
        // Already false while the item is on its way, which is what makes the second entry below a
        // refused one.
        Assert.False(judge.CanSpendResource);
        zone.OnTriggerExit(body);
        zone.OnTriggerEnter(body);
        w.StandIn(zone.Transform.Position, () => !judge.BubbleVisible, 5f, "the judge's item spot");
        w.Stand(1f);
        Assert.Equal(1, w.Items.GetItemCountFromPlayer(kind));
        Assert.False(judge.CanSpendResource);
        var shelf = w.Points.GetPoints().OfType<BaseGeneratorView>().First(g => g.SpawnItemType == kind).SpawnStorage!;
        // The shelf must hold an item first, otherwise PlaceItem could fail just because there was
        // nothing to take.
        Assert.True(w.RunUntil(() => w.Items.GetItemCountFromStorage(shelf, kind) > 0, 20f));
        Assert.False(judge.PlaceItem(shelf, kind), "an assistant's item was taken for a trial already supplied");

        Assert.True(w.RunUntil(() => verdicts.Count == 1, 30f), "no verdict");
        Assert.Same(tried, verdicts[0]);
        Assert.Equal(1, judge.KnockCount);
        Assert.Contains(tried.ConvictedUnitType, new[] { ConvictedType.Convicted, ConvictedType.Justified });
        // Exactly one of the two effects plays, whichever verdict was given.
        Assert.Equal(1, judge.ConvictedEffectCount + judge.JustifiedEffectCount);
        Assert.Equal(1, w.Harness.Session.Report.Counters[RunCounters.CONVICTED_JUDGED]);
        Assert.True(w.RunUntil(() => judge.HaveEmptyPlace, 5f));
        Assert.IsType<AIUnitStayPoint>(tried.CurrentPoint);
        // The judged unit leaves the judge for a waiting place that belongs to the register with
        // place number 2.
        Assert.Equal(2, ((AIUnitStayPoint)tried.CurrentPoint!).CashRegister!.PlaceId);
        w.Harness.AssertNoErrors();
    }
}
