/*
 * Runs spawning, pickup, stacking, payment and storage transfers through the item system of a
 * StationWorld that each test builds for itself. A typical test parks the player at FAR, adds bare
 * storages, spawns items into them, then moves the player or calls a transfer and steps until the
 * flights end. Move is true while an item flies, and ColliderEnabled turns true once a loose item
 * can be picked up. Parent already names the new holder while the item is still flying, so a test
 * that needs a landed item has to wait for Move to clear.
 */
using System.Numerics;
using StationKeeper.Engine.Diagnostics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Core;
using StationKeeper.Game.Items;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Units;
using StationKeeper.Game.Tests.StationTests;

namespace StationKeeper.Game.Tests.ItemTests;

/// <summary>Carried items, loose money and transfers in the real game (item template and player from the resources).</summary>
public sealed class ItemsTests
{
    /// <summary>
    /// A parking place away from the spots where the tests drop loose items, so that nothing is
    /// gathered before the test moves the player there.
    /// </summary>
    private static readonly Vector3 FAR = new(-8f, 0f, -8f);

    /// <summary>
    /// Builds a storage directly under the level with no station around it. The defaults give no
    /// layout and a single cell, which is enough wherever a test looks only at who holds an item.
    /// </summary>
    private static PointStorageView AddStorage(StationWorld w, Vector3 position, ItemStorageType type = ItemStorageType.None, int rows = 1, int columns = 1)
    {
        var go = GameObject.Create(w.World, "Storage", w.Level.Transform);
        go.Transform.Position = position;
        var storage = go.AddComponent<PointStorageView>();
        storage.Init();
        storage.StorageType = type;
        storage.Rows = rows;
        storage.Columns = columns;
        return storage;
    }

    /// <summary>Bills dropped loose around a spot away from the player, landed and collectable.</summary>
    private static List<CollectableItem> DropMoney(StationWorld w, Vector3 spot, int count)
    {
        var storage = AddStorage(w, spot);
        // The result is copied into a list of the test's own, so later calls to the item system
        // cannot change what is being watched.
        var bills = new List<CollectableItem>(w.Items.SpawnItems(storage, GameParamType.Soft, count, ItemBehaviorType.Jump));
        // A bill cannot be collected before its collider is on, so moving the player earlier would
        // test nothing. The wait is capped at 2 s and fails if a bill never lands.
        Assert.True(w.RunUntil(() => bills.All(b => b.ColliderEnabled), 2f));
        return bills;
    }

    /// <summary>
    /// A value of 2.5 gives 3 items, while zero and negative values give an empty list rather than
    /// an error.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 3)]
    [InlineData(1f, 1)]
    [InlineData(0f, 0)]
    [InlineData(-2f, 0)]
    public void Spawning_loose_items_rounds_the_value_up(float value, int expected)
    {
        using var w = new StationWorld();
        var storage = AddStorage(w, new Vector3(3, 0, 3));
        Assert.Equal(expected, w.Items.SpawnItems(storage, GameParamType.Res1, value, ItemBehaviorType.Jump).Count);
    }

    [Fact]
    public void Picking_up_a_bill_gathers_the_loose_bills_near_the_player_and_credits_each_once()
    {
        using var w = new StationWorld();
        w.LoadPlayer(FAR);
        w.SetSoft(0f);
        var spot = new Vector3(-4f, 0f, 5f);
        var bills = DropMoney(w, spot, 3);
        var collected = new List<int>();
        w.Items.OnMoneyCollected += (_, reward) => collected.Add(reward);

        w.LoadPlayer(spot);
        w.Frame();
        // One frame is enough for all three bills, and each reports a reward of 1 on its own.
        Assert.Equal(new[] { 1, 1, 1 }, collected);
        Assert.Equal(3f, w.Soft);
        // The bills leave the item list only after their flight. The balance is already 3 before
        // that and must still be 3 afterwards, so arrival adds no second credit.
        Assert.True(w.RunUntil(() => w.Items.Items.Count == 0, 2f));
        Assert.Equal(3f, w.Soft);
        Assert.True(w.Player.MoneyParticleCount >= 1);
        w.Harness.AssertNoErrors();
    }

    [Fact]
    public void A_bill_in_flight_or_lying_on_a_tray_is_never_gathered_again()
    {
        using var w = new StationWorld();
        w.LoadPlayer(FAR);
        w.SetSoft(0f);
        var first = DropMoney(w, new Vector3(-4f, 0f, 5f), 1)[0];
        var second = DropMoney(w, new Vector3(-7f, 0f, 5f), 1)[0];
        // A tray bill sits in a station storage: never loose, never collectable.
        var tray = AddStorage(w, second.Transform.Position);
        var trayBill = w.Items.SpawnItem(tray, GameParamType.Soft);
        // The tray bill lies 0.2 from the second loose bill, well within reach when the player
        // goes there, so distance is not what protects it.
        trayBill.SetPosition(second.Transform.Position + new Vector3(0.2f, 0f, 0f));

        // Take the first bill alone, then reach the second while the first is still flying beside the player.
        w.Player.CollectCollider!.Enabled = false;
        w.LoadPlayer(first.Transform.Position);
        w.Player.CollectCollider.Enabled = true;
        w.Frame();
        Assert.Equal(1f, w.Soft);
        // The first bill must still be flying here, or the next step would not cover a pickup
        // during a flight.
        Assert.True(first.Move);
        w.LoadPlayer(second.Transform.Position);
        w.Frame();
        Assert.Equal(2f, w.Soft);
        // One second lets both flights end. A balance still at 2 shows that neither bill was
        // counted twice and that the tray bill added nothing.
        w.Run(1f);
        Assert.Equal(2f, w.Soft);
        Assert.Same(tray, trayBill.Parent);
        Assert.Contains(trayBill, w.Items.Items);
    }

    [Fact]
    public void A_resource_picked_up_while_full_stays_on_the_floor_collectable()
    {
        using var w = new StationWorld();
        w.LoadPlayer(FAR);
        var capacity = (int)w.Params.GetParamValue(w.Player, GameParamType.ItemCapacity);
        Assert.True(capacity > 0);
        // Fills the player exactly to capacity with Res1. The loose item below is a Res2, so the
        // test also shows that the limit covers all resource kinds together.
        for (var i = 0; i < capacity; i++) w.Items.SpawnItem(w.Player, GameParamType.Res1);
        // Money never counts toward the item capacity.
        w.Items.SpawnItem(w.Player, GameParamType.Soft);
        Assert.True(w.Player.ItemIsFull());
        var spot = new Vector3(-4f, 0f, 5f);
        var storage = AddStorage(w, spot);
        var loose = w.Items.SpawnItems(storage, GameParamType.Res2, 1, ItemBehaviorType.Jump)[0];
        Assert.True(w.RunUntil(() => loose.ColliderEnabled, 2f));
        w.LoadPlayer(loose.Transform.Position);
        w.Run(0.2f);
        // The item keeps its storage as parent and its collider stays on, so it can still be taken
        // once the player has room.
        Assert.Same(storage, loose.Parent);
        Assert.True(loose.ColliderEnabled);
    }

    [Fact]
    public void Picking_up_resources_stacks_them_on_the_player_and_raises_the_arms()
    {
        using var w = new StationWorld();
        w.LoadPlayer(FAR);
        var spot = new Vector3(-4f, 0f, 5f);
        var storage = AddStorage(w, spot);
        var items = new List<CollectableItem>(w.Items.SpawnItems(storage, GameParamType.Res1, 2, ItemBehaviorType.Jump));
        Assert.True(w.RunUntil(() => items.All(i => i.ColliderEnabled), 2f));
        w.LoadPlayer(spot);
        // Both conditions are needed: the parent changes before the item lands, and the stack is
        // checked only after both have arrived.
        Assert.True(w.RunUntil(() => items.All(i => i.Parent == w.Player && !i.Move), 3f));
        Assert.Equal(2, w.Player.ItemCount);
        // FuturePosition is the item's resting place in the stack. The heights are sorted because
        // either item may have been picked up first; the lower rests at 0 and the other one item
        // height above it.
        var ys = items.Select(i => i.FuturePosition.Y).OrderBy(y => y).ToArray();
        Assert.Equal(0f, ys[0]);
        Assert.Equal(items[0].YScale, ys[1], 4);
        // The arms blend up over time, so the animator value is read only after half a second.
        w.Run(0.5f);
        Assert.Equal(1f, w.Player.GetAnimatorFloat(AnimationFloat.Hand), 3);
    }

    [Fact]
    public void Giving_from_the_middle_of_the_stack_repacks_the_rest_and_from_the_top_leaves_it()
    {
        using var w = new StationWorld();
        w.LoadPlayer(FAR);
        w.Frame();
        var source = AddStorage(w, FAR);
        var stack = new[] { GameParamType.Res1, GameParamType.Res2, GameParamType.Res1 }
            .Select(type => w.Items.SpawnItem(source, type)).ToList();
        // Each item lands before the next one is sent, which fixes the stack from the bottom up as
        // Res1, Res2, Res1, the same order as the list.
        foreach (var item in stack)
        {
            w.Items.MoveItem(ItemBehaviorType.MoveJump, item, w.Player, false, 0f);
            Assert.True(w.RunUntil(() => !item.Move, 2f));
        }
        var target = AddStorage(w, new Vector3(3, 0, 3));
        // The heights are copied to an array now, because giving an item away changes
        // FuturePosition on those that stay.
        var before = stack.Select(i => i.FuturePosition.Y).ToArray();

        // The single Res2 sits in the middle: the two Res1 close the gap.
        w.Items.MoveItemsFromPlayerToPoint(target, GameParamType.Res2, 1, false, false);
        Assert.Same(target, stack[1].Parent);
        Assert.Equal(0f, stack[0].FuturePosition.Y);
        // Neighbours sit half of each one's height apart. For two items of height h that is (h +
        // h) / 2 = h, so the upper Res1 comes down to one step above the floor of the stack.
        Assert.Equal((stack[0].YScale + stack[2].YScale) / 2f, stack[2].FuturePosition.Y, 4);
        Assert.True(stack[2].FuturePosition.Y < before[2]);

        // The top Res1 leaves: the one below stays where it is.
        w.Run(1f);
        // Two Res1 are left and one is asked for; the upper one goes, so nothing below it has to
        // move.
        w.Items.MoveItemsFromPlayerToPoint(target, GameParamType.Res1, 1, false, false);
        Assert.Same(target, stack[2].Parent);
        Assert.Equal(0f, stack[0].FuturePosition.Y);
    }

    /// <summary>
    /// With 12 against a price of 30 the player pays all 12 and keeps 0, with 50 it pays 30 and
    /// keeps 20, and with 0 no bill flies.
    /// </summary>
    [Theory]
    [InlineData(12f, 30f, 0f, 1)]
    [InlineData(50f, 30f, 20f, 1)]
    [InlineData(0f, 30f, 0f, 0)]
    public void Paying_from_the_player_flies_one_bill_worth_what_the_balance_covers(float soft, float count, float left, int bills)
    {
        using var w = new StationWorld();
        w.LoadPlayer(FAR);
        w.SetSoft(soft);
        var storage = AddStorage(w, new Vector3(3, 0, 3));
        var started = 0;
        // Counts only transfers from the player to this storage, so other movements in the world
        // cannot affect the number.
        w.Items.OnStartTransactionFromTo += (_, from, to) => { if (from == w.Player && to == storage) started++; };
        w.Items.MoveMoneyFromPlayer(storage, GameParamType.Soft, count, true);
        // The balance drops within the call, before any frame has run; the flying bill is removed
        // later.
        Assert.Equal(left, w.Soft);
        Assert.Equal(bills, started);
        Assert.True(w.RunUntil(() => w.Items.Items.Count == 0, 2f));
    }

    [Fact]
    public void Grid_and_wall_layouts_place_by_the_count_of_the_kind()
    {
        using var w = new StationWorld();
        var grid = AddStorage(w, new Vector3(3, 0, 3), ItemStorageType.Center, rows: 3, columns: 3);
        var wall = AddStorage(w, new Vector3(-3, 0, 3), ItemStorageType.Wall, rows: 2, columns: 2);
        for (var i = 0; i < 9; i++) w.Items.SpawnItem(grid, GameParamType.Res1);
        // The nine items fill the 3 by 3 grid. The tenth is spawned into a separate storage so
        // that it is not counted in the grid itself, and with no cell left its position comes back
        // as zero.
        var tenth = w.Items.SpawnItem(AddStorage(w, Vector3.Zero), GameParamType.Res1);
        Assert.Equal(Vector3.Zero, w.Items.GetPosition(tenth, grid, ItemStorageType.None, false));
        // A kind not yet in the grid starts at the first cell.
        var other = w.Items.SpawnItem(AddStorage(w, Vector3.Zero), GameParamType.Res2);
        Assert.NotEqual(Vector3.Zero, w.Items.GetPosition(other, grid, ItemStorageType.None, false));

        var positions = new List<Vector3>();
        for (var i = 0; i < 5; i++)
        {
            var item = w.Items.SpawnItem(AddStorage(w, Vector3.Zero), GameParamType.Res1);
            positions.Add(w.Items.GetPosition(item, wall, ItemStorageType.None, false));
            // The position depends on how many items of the kind the wall already holds, so each
            // item has to join before the next position is asked for.
            item.SetItemParent(wall);
        }
        Assert.Equal(Vector3.Zero, positions[0]);
        // Two rows and two columns make four cells. The fifth item, index 4, returns to the first
        // cell's X and Z and sits one item height higher.
        Assert.Equal(positions[0].X, positions[4].X);
        Assert.Equal(positions[0].Z, positions[4].Z);
        Assert.True(positions[4].Y > 0f);
        Assert.Equal(positions[4].Y, positions[0].Y + w.Items.Items[^1].YScale, 4);
    }

    [Fact]
    public void A_transfer_of_an_item_in_flight_is_ignored()
    {
        using var w = new StationWorld();
        var a = AddStorage(w, new Vector3(3, 0, 3));
        var b = AddStorage(w, new Vector3(-3, 0, 3));
        var c = AddStorage(w, new Vector3(0, 0, 6));
        var item = w.Items.SpawnItem(a, GameParamType.Res1);
        w.Items.MoveItem(ItemBehaviorType.MoveJump, item, b, false, 0f);
        Assert.True(item.Move);
        // The second move is dropped, not queued: the parent is b right after the call and still b
        // once the item has landed.
        w.Items.MoveItem(ItemBehaviorType.MoveJump, item, c, false, 0f);
        Assert.Same(b, item.Parent);
        Assert.True(w.RunUntil(() => !item.Move, 2f));
        Assert.Same(b, item.Parent);
    }

    [Fact]
    public void A_timed_transfer_moves_one_item_per_delay_and_refuses_zero_items()
    {
        using var w = new StationWorld();
        var from = AddStorage(w, new Vector3(3, 0, 3));
        var to = AddStorage(w, new Vector3(-3, 0, 3));
        for (var i = 0; i < 3; i++) w.Items.SpawnItem(from, GameParamType.Res1);
        var transaction = w.Items.CreateTransaction(from, to, GameParamType.Res1, ItemBehaviorType.MoveJump, 2);
        transaction.Start();
        // At 0.9 of a delay nothing has moved yet. The next run brings the total to 2.1 delays,
        // enough for both items, which leaves 3 - 2 = 1 and ends the transaction by itself.
        w.Run(Transaction.DEFAULT_DELAY * 0.9f);
        Assert.Equal(3, w.Items.GetItemCountFromStorage(from, GameParamType.Res1));
        w.Run(Transaction.DEFAULT_DELAY * 1.2f);
        Assert.Equal(1, w.Items.GetItemCountFromStorage(from, GameParamType.Res1));
        Assert.False(transaction.IsActive);

        // The capture opens before the transaction is created, so the expected error is seen
        // whether creating or starting logs it.
        using var log = new LogCapture();
        var empty = w.Items.CreateTransaction(from, to, GameParamType.Res1, ItemBehaviorType.MoveJump, 0);
        empty.Start();
        Assert.False(empty.IsActive);
        Assert.True(log.Contains(LogLevel.Error, "Can`t move 0 items"));
    }

    [Fact]
    public void A_sweep_brings_every_item_of_a_storage_to_the_player_unless_it_is_full()
    {
        using var w = new StationWorld();
        w.LoadPlayer(FAR);
        var shelf = AddStorage(w, new Vector3(-3, 0, 3));
        var items = Enumerable.Range(0, 3).Select(_ => w.Items.SpawnItem(shelf, GameParamType.Res1)).ToList();
        // Kind None takes every kind and a count of 0 sets no limit, so all three items go. A
        // timed transaction treats a count of 0 the opposite way and refuses it.
        w.Items.MoveItemsToPlayerFromPoint(shelf, GameParamType.None, 0);
        Assert.All(items, i => Assert.Same(w.Player, i.Parent));
        Assert.True(w.RunUntil(() => items.All(i => !i.Move), 2f));
        Assert.Equal(3, w.Player.ItemCount);

        // A capacity of 3 is exactly what the player now carries, so the next sweep must leave the
        // new item on the shelf.
        w.Player.ChangeParamValue(GameParamType.ItemCapacity, 3f);
        var more = w.Items.SpawnItem(shelf, GameParamType.Res1);
        w.Items.MoveItemsToPlayerFromPoint(shelf, GameParamType.Res1, 0);
        Assert.Same(shelf, more.Parent);
    }

    [Fact]
    public void A_chained_collection_takes_one_item_per_step_faster_each_time_and_stops_when_full()
    {
        using var w = new StationWorld();
        w.LoadPlayer(FAR);
        w.Player.ChangeParamValue(GameParamType.ItemCapacity, 4f);
        var shelf = AddStorage(w, new Vector3(-3, 0, 3));
        var items = Enumerable.Range(0, 6).Select(_ => w.Items.SpawnItem(shelf, GameParamType.Res2)).ToList();
        w.Items.ResetCollectIteration();
        w.Items.MoveItemsToPlayer(items, w.Player, false, 0);
        // The first item moves within the call and is taken from the end of the list; the others
        // follow one by one as time passes.
        Assert.Same(w.Player, items[^1].Parent);
        Assert.Equal(1, w.Items.CollectIteration);
        w.Run(1f);
        // Six items were offered to a capacity of 4, so the chain stops by itself with two left on
        // the shelf and the iteration count at 4.
        Assert.Equal(4, items.Count(i => i.Parent == w.Player));
        Assert.Equal(4, w.Items.CollectIteration);
        // Cancelling drops a pending step.
        w.Player.ChangeParamValue(GameParamType.ItemCapacity, 10f);
        w.Items.MoveItemsToPlayer(items.Where(i => i.Parent == shelf).ToList(), w.Player, false, 4);
        w.Items.CancelLastCollection();
        w.Run(0.5f);
        // The new chain moved one item at once, 4 + 1 = 5. The last one stays on the shelf
        // although it had half a second to follow and the player had room.
        Assert.Equal(5, items.Count(i => i.Parent == w.Player));
    }
    [Fact]
    public void A_storage_lists_just_its_items_in_the_order_they_were_made_as_items_come_and_go()
    {
        using var w = new StationWorld();
        w.LoadPlayer(FAR);
        w.Frame();
        var a = AddStorage(w, new Vector3(3, 0, 3));
        var b = AddStorage(w, new Vector3(-3, 0, 3));
        var first = new[] { GameParamType.Res1, GameParamType.Res1, GameParamType.Res2 }.Select(t => w.Items.SpawnItem(a, t)).ToList();
        var second = new[] { GameParamType.Res2, GameParamType.Res1 }.Select(t => w.Items.SpawnItem(b, t)).ToList();
        var third = w.Items.SpawnItem(a, GameParamType.Res2);

        // An older item joins a storage after newer ones; items leave for another storage and for the player;
        // one goes back to the pool and its object comes out again as the newest item.
        w.Items.MoveItem(ItemBehaviorType.None, first[1], b, false, 0f);
        w.Items.MoveItem(ItemBehaviorType.None, second[0], a, false, 0f);
        w.Items.MoveItem(ItemBehaviorType.MoveJump, first[2], w.Player, false, 0f);
        w.Items.RemoveItem(first[0]);
        var newest = w.Items.SpawnItem(b, GameParamType.Res2);
        // Only the MoveJump to the player takes flight time; the moves with behavior None need no
        // wait.
        Assert.True(w.RunUntil(() => !first[2].Move, 2f));

        // Creation order decides, not arrival: second[0] was made fourth and third sixth, so
        // second[0] comes first although it joined this storage later. In the other storage the
        // items made second, fifth and seventh follow in that order.
        Assert.Equal(new[] { second[0], third }, w.Items.GetParentItems(a));
        Assert.Equal(new[] { first[1], second[1], newest }, w.Items.GetParentItems(b));
        Assert.Equal(new[] { newest }, w.Items.GetItemFromParent(b, GameParamType.Res2));
        Assert.Equal(new[] { first[2] }, w.Items.GetParentItems(w.Player));
        Assert.Equal(1, w.Items.GetPlayerResourceCount());
        // Filtering by kind keeps the same creation order, and first[1] leads although it came
        // over from the other storage.
        Assert.Equal(new[] { first[1], second[1] }, w.Items.GetItemFromParent(b, GameParamType.Res1));
    }
}
