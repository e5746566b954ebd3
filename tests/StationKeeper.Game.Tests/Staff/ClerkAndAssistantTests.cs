/*
 * Checks that hired clerks and assistants pick up work, carry it through and let go of it when
 * somebody else finishes first. CarWithOrder and CourtWithJudge build the two scenes through the
 * normal purchases and park the player away from the stations. Each test then hires one worker by
 * raising a staff count and steps the game until the worker reaches a given state. The hand-over
 * by someone else is played by calling PlaceItem on the station with a generator's storage as the
 * source.
 */
using StationKeeper.Game.Core;
using StationKeeper.Game.Items;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Tests.Stations;
using StationKeeper.Game.Tests.UnitTests;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Tests.Staff;

/// <summary>Clerks serving the police car and judge assistants serving the court, on the real level with the rooms opened by walking in.</summary>
public sealed class ClerkAndAssistantTests
{
    /// <summary>
    /// Returns a car that already has an order and no clerk. The caller owns the world and must
    /// dispose it; the tests do so with a using on the tuple's first element.
    /// </summary>
    private static (CoreLoopWorld World, PoliceCarPoint Car) CarWithOrder()
    {
        var w = RoomsPlay.NewGame();
        w.StopStreet();
        w.Open("ExpandOpener");
        w.Open("VisitorsOpener");
        var car = w.Named<PoliceCarPoint>("PoliceCar");
        w.Buy(car, car.InteractiveView!.Transform.Position);
        // The order is there right after the purchase, and the tests count on it when they hire
        // the clerk.
        Assert.True(car.HasOrder);
        // Off the car's zone, so the player does not serve it.
        Assert.True(w.WalkTo(w.Named<UpgradePolicePointView>("StaffDesk2").Transform.Position + new System.Numerics.Vector3(0f, 0f, -3f), 0.4f, 30f));
        return (w, car);
    }

    /// <summary>All three rooms open, the convicts' seats and the first judge bought, the player out of the way.</summary>
    private static (CoreLoopWorld World, JudgePoint Judge) CourtWithJudge()
    {
        // The rooms are opened in this sequence before anything in the court is bought, since the
        // seats and the judge are bought by standing in their zones.
        var w = RoomsPlay.NewGame();
        w.StopStreet();
        w.Open("ExpandOpener");
        w.Open("VisitorsOpener");
        w.Open("CourtOpener");
        var seats = w.Named<ConvictedPoint>("ConvictedSeats");
        w.Buy(seats, seats.InteractiveView!.Transform.Position);
        var judge = w.Named<JudgePoint>("Judge1");
        w.Buy(judge, judge.InteractiveView!.Transform.Position);
        // The player is parked by a staff desk so that it does not do the assistant's work.
        Assert.True(w.WalkTo(w.Named<UpgradePolicePointView>("StaffDesk3").Transform.Position + new System.Numerics.Vector3(2f, 0f, -3f), 0.4f, 30f));
        return (w, judge);
    }

    /// <summary>
    /// Sums what is still missing over the kinds the car asks for; it falls by one with each item
    /// handed over.
    /// </summary>
    private static int Needed(PoliceCarPoint car) => car.RequiredResources.Sum(car.Needed);

    [Fact]
    public void A_hired_clerk_fetches_a_kind_the_car_asks_for_from_its_generator_and_hands_it_over()
    {
        var (w, car) = CarWithOrder();
        using var _ = w;
        var police = w.Resolve<AIPoliceSystem>();
        // Taken before the hire, so that the clerk's own delivery is what lowers it.
        var before = Needed(car);
        police.UpgradeParam(GameParamType.ClerkCount);
        var clerk = Assert.Single(w.Units.GetAllClerkPoliceman());
        // No step is run between the hire and these checks: the clerk gets its car, its generator
        // and its state within the upgrade call itself.
        Assert.Same(car, clerk.CurrentVisitorPoint);
        Assert.True(car.AwaitClerk);
        Assert.Equal(AIPolicemanClerkState.GoToGenerator, clerk.PolicemanClerkState);
        Assert.Contains(clerk.CurrentGenerator!.SpawnItemType, car.RequiredResources);

        // The clerk turns to the car only once it has an item, so reaching this state also ends
        // the pick-up, and the carried count must be one.
        Assert.True(w.RunUntil(() => clerk.PolicemanClerkState == AIPolicemanClerkState.GoToСustomer, 40f), $"clerk {clerk.PolicemanClerkState}");
        Assert.Equal(1, clerk.CarriedCount);
        // The item may be the last one needed, so a finished order also ends the wait.
        Assert.True(w.RunUntil(() => Needed(car) < before || !car.HasOrder, 40f), $"clerk {clerk.PolicemanClerkState}");
        Assert.Equal(0, clerk.CarriedCount);
        w.Harness.AssertNoErrors();
    }

    [Fact]
    public void A_car_order_the_clerk_completes_leaves_the_car_free_for_a_clerk_on_its_next_order()
    {
        var (w, car) = CarWithOrder();
        using var _ = w;
        w.Resolve<AIPoliceSystem>().UpgradeParam(GameParamType.ClerkCount);
        var clerk = w.Units.GetAllClerkPoliceman()[0];

        // The limit is long because the clerk may need several trips between generators and the
        // car to fill one order.
        Assert.True(w.RunUntil(() => !car.HasOrder, 120f), $"clerk {clerk.PolicemanClerkState}, still needed {Needed(car)}");
        // No clerk is on its way any more: the car's next order is offered to a free clerk again.
        Assert.False(car.AwaitClerk);
        // Both sides of the link must be cleared, the car's waiting mark and the clerk's target.
        // If the mark stayed, the car would still look served.
        Assert.Null(clerk.CurrentVisitorPoint);
        w.Harness.AssertNoErrors();
    }

    [Fact]
    public void A_clerk_whose_car_order_completes_before_it_arrives_drops_its_item_and_walks_back()
    {
        var (w, car) = CarWithOrder();
        using var _ = w;
        w.Resolve<AIPoliceSystem>().UpgradeParam(GameParamType.ClerkCount);
        var clerk = w.Units.GetAllClerkPoliceman()[0];
        // The clerk must already be carrying its item, since dropping it is what the test is
        // about.
        Assert.True(w.RunUntil(() => clerk.PolicemanClerkState == AIPolicemanClerkState.GoToСustomer, 40f), $"clerk {clerk.PolicemanClerkState}");
        var kind = clerk.CurrentGenerator!.SpawnItemType;

        // The order shrinks to that one item and someone else hands it in first.
        car.GetNeedResources(kind, 1);
        var generator = clerk.CurrentGenerator;
        // The generator has to produce another item first, because the clerk has taken one and
        // PlaceItem needs one in the storage.
        Assert.True(w.RunUntil(() => w.Items.GetItemCountFromStorage(generator.SpawnStorage!, kind) > 0, 20f));
        Assert.True(car.PlaceItem(generator.SpawnStorage!, kind));
        Assert.False(car.HasOrder);

        // Checked without a step in between: completing the order releases the clerk during
        // PlaceItem, not on a later update.
        Assert.Equal(AIPolicemanClerkState.GoToSpawn, clerk.PolicemanClerkState);
        Assert.Equal(0, clerk.CarriedCount);
        Assert.Null(clerk.CurrentVisitorPoint);
        Assert.True(w.RunUntil(() => System.Numerics.Vector3.Distance(clerk.Transform.Position, clerk.SpawnPosition) < 0.3f, 30f));
        w.Harness.AssertNoErrors();
    }

    [Fact]
    public void A_hired_assistant_escorts_a_waiting_convict_to_the_free_judge()
    {
        var (w, judge) = CourtWithJudge();
        using var _ = w;
        AIUnit? convict = null;
        // The condition also stores the convict it finds, so the same unit can be followed through
        // the rest of the test. The assistant is hired only after one is seated.
        Assert.True(w.RunUntil(() => (convict = w.Units.GetAllUnit().FirstOrDefault(u => u is { Skin: UnitSkinType.Convicted, State: UnitState.Waiting })) is not null, 60f), "no convict sat down");

        w.Resolve<AIPoliceSystem>().UpgradeParam(GameParamType.AssistantCount);
        var assistant = Assert.Single(w.Units.GetAllAssistantPoliceman());
        // Ownership passes to the assistant when it picks the convict up; the next wait ends when
        // the convict is assigned to the judge.
        Assert.True(w.RunUntil(() => ReferenceEquals(convict!.Owner, assistant), 30f), $"assistant {assistant.PolicemanAssistantState}");
        Assert.True(convict!.IsHasPoliceMan() || ReferenceEquals(convict.Owner, assistant));
        Assert.True(w.RunUntil(() => ReferenceEquals(convict.CurrentJudgePoint, judge), 40f), $"assistant {assistant.PolicemanAssistantState}");
        Assert.Equal(1, judge.PrisonerCount);
        // A delivered convict must leave the assistant's list as well as join the judge's count.
        Assert.Empty(assistant.UnitsList);
        w.Harness.AssertNoErrors();
    }

    [Fact]
    public void An_assistant_carrying_a_judges_item_drops_it_when_someone_else_supplies_the_judge_first()
    {
        var (w, judge) = CourtWithJudge();
        using var _ = w;
        w.Resolve<AIPoliceSystem>().UpgradeParam(GameParamType.AssistantCount);
        var assistant = w.Units.GetAllAssistantPoliceman()[0];

        // The assistant brings a convict; mid-trial the judge asks for an item and the assistant goes for it.
        Assert.True(w.RunUntil(() => assistant.PolicemanAssistantState == AIPolicemanAssistantState.GoToJudgeResource && judge.CanSpendResource, 120f),
            $"assistant {assistant.PolicemanAssistantState}, judge asks {judge.CanSpendResource}");
        Assert.Equal(1, assistant.CarriedCount);
        // The kind is read before the hand-over, while the request is still open.
        var kind = judge.RequestedKind;
        var generator = w.Points.GetPoints().OfType<BaseGeneratorView>().First(g => g.SpawnItemType == kind);
        Assert.True(w.RunUntil(() => w.Items.GetItemCountFromStorage(generator.SpawnStorage!, kind) > 0, 20f));

        // Someone else hands the judge its item first.
        Assert.True(judge.PlaceItem(generator.SpawnStorage!, kind));
        // The assistant is given a few seconds to notice that the request is gone, unlike the
        // clerk, whose release is checked at once.
        Assert.True(w.RunUntil(() => assistant.PolicemanAssistantState != AIPolicemanAssistantState.GoToJudgeResource, 5f));
        Assert.Equal(0, assistant.CarriedCount);
        Assert.Null(assistant.CurrentJudge);
        w.Harness.AssertNoErrors();
    }
}
