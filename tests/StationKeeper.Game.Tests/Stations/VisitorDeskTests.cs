/*
 * Plays the visitors' room on the real level, from opening the room and buying a desk to serving
 * visitors and collecting their bills. OpenDesk prepares a world with a chosen income,
 * AwaitSeatedVisitor runs frames until a visitor can be served, and the tests then deliver either
 * through the player or straight from a generator's shelf. The order matters: the room must be
 * open before the desk can be bought, and a visitor must sit before an order can be checked. Each
 * test owns its world and disposes it.
 */
using System.Numerics;
using StationKeeper.Game.Core;
using StationKeeper.Game.Config;
using StationKeeper.Game.Items;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Tests.UnitTests;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Tests.Stations;

/// <summary>The visitors' room on the real level: orders, serving by the player, the pile of bills and its merge rule.</summary>
public sealed class VisitorDeskTests
{
    /// <summary>The visitors' room open and its first desk bought, with a desk income of <paramref name="income"/> bills.</summary>
    private static (CoreLoopWorld World, VisitorPoint Desk) OpenDesk(float income, Action<string>? edit = null)
    {
        // The income goes into the balance through the callback that NewGame hands to the new
        // world, and the optional edit runs after it, so a test can also override the income.
        var w = RoomsPlay.NewGame(r =>
        {
            RoomsPlay.EditPointParam(r, PointType.VisitorPoint, GameParamType.Soft, income);
            edit?.Invoke(r);
        });
        w.StopStreet();
        w.Open("VisitorsOpener");
        var desk = w.Named<VisitorPoint>("VisitorDesk1");
        Assert.False(desk.ServeMark!.ActiveInHierarchy);
        w.Buy(desk, desk.InteractiveView!.Transform.Position);
        Assert.True(desk.ServeMark.ActiveInHierarchy, "the bought desk does not show where to stand");
        return (w, desk);
    }

    /// <summary>
    /// The pattern also fails on a null unit, so an empty desk simply keeps the wait going until
    /// the 40 seconds are up.
    /// </summary>
    private static void AwaitSeatedVisitor(CoreLoopWorld w, VisitorPoint desk) =>
        Assert.True(w.RunUntil(() => desk.CurrentUnit is { State: UnitState.VisitorSeat }, 40f), "no visitor sat down at the desk");

    /// <summary>
    /// Counts bills from the item system's side, by the storage they are parented to, and so does
    /// not depend on the desk's own MoneyItems list.
    /// </summary>
    private static List<CollectableItem> Pile(CoreLoopWorld w, VisitorPoint desk) =>
        w.Items.Items.Where(i => i.IsMoney && ReferenceEquals(i.Parent, desk.StorageView)).ToList();

    [Fact]
    public void A_seated_visitor_orders_one_of_the_desks_kinds_refuses_the_wrong_kind_and_pays_a_pile_of_ceil_income_times_upgrade_bills()
    {
        var (w, desk) = OpenDesk(3f);
        // A variable from a deconstructed tuple cannot itself be declared with using, so the world
        // is bound a second time to get it disposed.
        using var _ = w;
        // With an income of 3 the pile is 3 × 1.5 = 4.5, rounded up to the 5 bills counted after
        // serving.
        w.Resolve<GameParamFactory>().CreateParam(w.Player, GameParamType.Room2Income, 1.5f, false).SetValue(1.5f, false);
        var came = 0;
        desk.OnCustomerCame += _ => came++;
        AwaitSeatedVisitor(w, desk);
        // One visitor at a time: the desk's other chair is not offered while its visitor is there.
        Assert.Null(desk.GetFreePoint());
        Assert.Single(w.Units.GetAllUnit(), u => u.Skin == UnitSkinType.Visitor);
        Assert.True(desk.HasOrder);
        Assert.True(desk.BubbleVisible);
        Assert.Equal(desk.CurrentNeedRes.ToString(), desk.BubbleIcon);
        Assert.Equal(new[] { GameParamType.Res1, GameParamType.Res2 }, desk.OrderKinds);
        Assert.Contains(desk.CurrentNeedRes, desk.OrderKinds);
        var ordered = desk.CurrentNeedRes;
        // The desk orders one of two kinds, and which one is not fixed here, so the wrong kind is
        // worked out from the actual order.
        var other = ordered == GameParamType.Res1 ? GameParamType.Res2 : GameParamType.Res1;
        var visitor = desk.CurrentUnit!;

        // The seated visitor passing through the zone again orders nothing new.
        desk.InteractiveView!.OnTriggerEnter(visitor.GetComponent<StationKeeper.Engine.Physics.Collider>()!);
        Assert.Equal(1, came);
        Assert.Equal(ordered, desk.CurrentNeedRes);

        w.Fetch(other, 1);
        var held = w.Items.GetItemCountFromPlayer(other);
        // The condition holds at once, so this only walks to the desk; the second of standing that
        // follows gives the desk time to take the item if it were going to.
        w.StandIn(desk.InteractiveView.Transform.Position, () => true, what: "the desk");
        w.Stand(1f);
        Assert.True(desk.HasOrder, "the desk took the wrong kind");
        // At least, not exactly, because the player may have received more from the generator
        // after the count was read. The count is then read again as the baseline for the exact
        // check at the end.
        Assert.True(w.Items.GetItemCountFromPlayer(other) >= held, "the desk took an item of the wrong kind");
        held = w.Items.GetItemCountFromPlayer(other);

        w.Fetch(ordered, 1);
        w.StandIn(desk.InteractiveView.Transform.Position, () => !desk.HasOrder, 5f, "the desk with the ordered item");
        Assert.Equal(5, Pile(w, desk).Count);
        // Every bill is worth 1, so the income shows in the number of bills and not in their
        // value.
        Assert.All(Pile(w, desk), b => Assert.Equal(1, b.Reward));
        Assert.All(desk.SeatViews, s => Assert.True(s.IsFree));
        Assert.False(desk.BubbleVisible);
        Assert.Equal(UnitState.Leaving, visitor.State);
        // The order can close before the item has left the player's count, so the count gets up to
        // a second to reach zero.
        Assert.True(w.RunUntil(() => w.Items.GetItemCountFromPlayer(ordered) == 0, 1f), "the ordered item stayed with the player");
        Assert.Equal(held, w.Items.GetItemCountFromPlayer(other));
        Assert.Equal(1, w.Harness.Session.Report.Counters[RunCounters.VISITORS_SERVED]);
        w.Harness.AssertNoErrors();
    }

    [Fact]
    public void A_pile_left_lying_fades_into_the_next_one_each_new_bill_carrying_one_old_bills_value_until_a_bill_is_picked_up()
    {
        // An income of 4 at an upgrade of 1 makes a first pile of 4 bills worth 1 each.
        var (w, desk) = OpenDesk(4f);
        using var _ = w;
        var upgrade = w.Resolve<GameParamFactory>().CreateParam(w.Player, GameParamType.Room2Income, 1f, false);
        upgrade.SetValue(1f, false);
        // A clerk's delivery: the player stays away from the bills.
        w.WalkTo(new System.Numerics.Vector3(21f, 0f, 0f), 0.5f);
        // Serves one visitor without the player: it waits for an order, finds the generator that
        // makes the ordered kind, waits until its shelf holds one, and hands that shelf to the
        // desk as the source. The assertion on PlaceItem makes a refused delivery fail here and
        // not in a later count.
        GameParamType Serve()
        {
            AwaitSeatedVisitor(w, desk);
            var kind = desk.CurrentNeedRes;
            var shelf = w.Points.GetPoints().OfType<BaseGeneratorView>().First(g => g.SpawnItemType == kind).SpawnStorage!;
            Assert.True(w.RunUntil(() => w.Items.GetItemCountFromStorage(shelf, kind) > 0, 20f));
            Assert.True(desk.PlaceItem(shelf));
            return kind;
        }

        Serve();
        // The bills must have stopped moving before the next delivery, so that the second pile
        // meets one that is really lying there.
        Assert.True(w.RunUntil(() => desk.MoneyItems.All(b => !b.Move), 2f));
        // A copy is needed because the desk's list holds only the new bills after the next
        // delivery, while the old ones are still checked below.
        var first = desk.MoneyItems.ToList();
        Assert.Equal(4, first.Count);
        Assert.All(first, b => Assert.Equal(1, b.Reward));

        // The second pile is 4 × 1.25 = 5 bills. Each is worth 2, its own 1 plus the 1 of an old
        // bill, and this holds for the fifth as well although only four were lying. The old bills
        // drop to 0 so that their value is not paid twice.
        upgrade.SetValue(1.25f, false);
        Serve();
        Assert.Equal(5, desk.MoneyItems.Count);
        Assert.All(desk.MoneyItems, b => Assert.Equal(2, b.Reward));
        Assert.All(first, b => Assert.Equal(0, b.Reward));
        // An old bill counts as faded when it has left the item list or can no longer be detected
        // for pickup, whichever is seen first.
        Assert.True(w.RunUntil(() => first.All(b => !w.Items.Items.Contains(b) || b.BlockDetect), 3f), "the old bills did not fade");

        // Picking one bill up makes the pile the player's: the next pile starts at one per bill.
        var lying = desk.MoneyItems.ToList();
        var before = w.Game.Soft.Value;
        Assert.True(w.RunUntil(() => lying.All(b => !b.Move), 2f));
        w.WalkTo(lying[0].Transform.Position, 0.6f);
        Assert.True(w.RunUntil(() => w.Game.Soft.Value > before, 3f), "the player picked up nothing");
        // A single pickup empties the desk's list, even if other bills of the pile are still on
        // their way to the player. The next delivery therefore finds no old pile to merge, and its
        // bills are worth 1 again.
        Assert.Empty(desk.MoneyItems);
        w.WalkTo(new System.Numerics.Vector3(21f, 0f, 0f), 0.5f);
        upgrade.SetValue(1f, false);
        Serve();
        Assert.All(desk.MoneyItems, b => Assert.Equal(1, b.Reward));
        w.Harness.AssertNoErrors();
    }

    [Fact]
    public void A_player_who_walks_off_a_desk_for_sale_before_its_purchase_starts_pays_nothing_later()
    {
        // A long wait before paying makes the moment plain: in and out well inside it.
        using var w = RoomsPlay.NewGame(r => GameHarness.EditBalance(r, b => b["TimeBeforeSpend"] = 2.0));
        // The room is opened by hand and not through OpenDesk, because the desk has to stay
        // unbought for this test.
        w.StopStreet();
        w.Open("VisitorsOpener");
        var desk = w.Named<VisitorPoint>("VisitorDesk1");
        // The player can afford the whole desk, so an unchanged balance at the end can only come
        // from having walked away.
        w.GiveSoft(RoomsPlay.Remaining(desk));
        var money = w.Game.Soft.Value;
        var zone = desk.InteractiveView!.Transform.Position;
        Assert.True(w.WalkTo(zone, 0.3f));
        Assert.True(desk.SpendTimer!.IsActive, "stepping in did not start the wait before paying");
        Assert.True(w.WalkTo(zone + new Vector3(0f, 0f, -3f), 0.3f));
        // Guards the test itself: if the walk out had lasted the full 2 seconds, a payment would
        // be legitimate and the checks below would prove nothing.
        Assert.True(desk.SpendTimer.CurrentValue < 2f, "the walk out took longer than the wait");
        // Four seconds is twice the wait, long enough for a purchase that was still pending to
        // show.
        w.Stand(4f);
        Assert.False(desk.IsBought);
        Assert.Equal(money, w.Game.Soft.Value);
        Assert.False(desk.IsSpending);
        w.Harness.AssertNoErrors();
    }

    [Fact]
    public void A_desk_without_a_second_storage_takes_no_order_and_logs_nothing()
    {
        // Clearing the component's second storage reference in the level data leaves the desk with
        // no kinds to order, yet visitors can still come and sit down.
        var (w, desk) = OpenDesk(3f, r => GameHarness.EditLevelComponent(r, "VisitorDesk1", c => c["_storageView2"] = null));
        using var _ = w;
        Assert.Empty(desk.OrderKinds);
        AwaitSeatedVisitor(w, desk);
        // The visitor is already seated, so these two seconds give an order every chance to appear
        // before its absence is checked.
        w.Run(2f);
        Assert.False(desk.HasOrder);
        Assert.False(desk.BubbleVisible);
        Assert.Equal(GameParamType.None, desk.CurrentNeedRes);
        w.Harness.AssertNoErrors();
    }
}
