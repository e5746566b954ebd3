using System.Numerics;
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.Items;

// Moving one item with a flight, picking up loose items and money, and giving from the player (now or after the collect delay).
public sealed partial class CollectableItemsFactory
{
    // ---- single transfer ----

    /// <summary>
    /// Moves one item into <paramref name="newParent"/> with a flight: ignored while the item is in flight.
    /// Raises <see cref="OnStartTransactionFromTo"/> now and <see cref="OnEndTransactionFromTo"/> on arrival,
    /// where a <paramref name="despawn"/> item goes back to the pool.
    /// </summary>
    public void MoveItem(ItemBehaviorType behavior, CollectableItem item, IStorage newParent, bool despawn, float delay)
    {
        if (item.Move) return;
        if (IsPlayer(newParent)) Vibrate();
        var pos = GetPosition(item, newParent, ItemStorageType.None, false);
        var from = item.Parent;
        item.SetTransition(from, newParent);
        OnStartTransactionFromTo?.Invoke(item, from, newParent);
        item.SetItemParent(newParent);
        item.SetDespawn(despawn);
        item.OnMoved -= _onItemMoved;
        item.OnMoved += _onItemMoved;
        item.PlayBehavior(behavior, pos, delay);
        // Behaviours without a flight arrive at once.
        if (behavior is ItemBehaviorType.None or ItemBehaviorType.Scale)
        {
            item.SetLocalPosition(pos);
            OnItemMoved(item, despawn);
        }
    }

    private void OnItemMoved(CollectableItem item, bool despawn)
    {
        item.OnMoved -= _onItemMoved;
        var (from, to) = item.GetTransition();
        if (item.IsMoney && IsPlayer(item.Parent)) _player.PlayGetMoneyParticle();
        if (despawn)
        {
            RemoveItem(item);
            OnDespawnedItem?.Invoke(item);
        }
        OnEndTransactionFromTo.Invoke(item, from, to);
    }

    // ---- loose items ----

    private void OnItemCollected(CollectableItem item)
    {
        if (item.IsMoney)
        {
            CollectMoney(item);
            var center = _player.Transform.Position;
            _workList.Clear();
            for (var i = 0; i < _items.Count; i++)
            {
                var other = _items[i];
                if (ReferenceEquals(other, item) || !IsLooseMoney(other)) continue;
                if (Vector3.Distance(other.Transform.Position, center) > GATHER_RADIUS) continue;
                _workList.Add(other);
            }
            for (var i = 0; i < _workList.Count; i++) CollectMoney(_workList[i]);
            _workList.Clear();
            return;
        }
        if (_player.ItemIsFull())
        {
            item.EnableCollider(true);
            return;
        }
        item.OnCollected.Remove(_onCollected);
        MoveItem(ItemBehaviorType.MoveJump, item, _player, false, 0f);
        OnUpdateUIItem?.Invoke();
    }

    /// <summary>
    /// A bill that may still be gathered: loose on the floor (its pick-up trigger on), not in flight, not
    /// fading, not already the player's. A bill in flight or already counted is never credited again.
    /// </summary>
    private bool IsLooseMoney(CollectableItem item) =>
        item.IsMoney && !item.BlockDetect && item.ColliderEnabled && !item.Move && !IsPlayer(item.Parent);

    private void CollectMoney(CollectableItem item)
    {
        var player = _player!;
        item.OnCollected.Remove(_onCollected);
        item.EnableCollider(false);
        item.SetTransition(item.Parent, player);
        item.SetItemParent(player);
        var target = ((IStorage)player).ItemsMoneyContainer?.Position ?? player.Transform.Position;
        item.SetDespawn(true);
        item.OnMoved -= _onItemMoved;
        item.OnMoved += _onItemMoved;
        var reward = item.Reward;
        _game.AddCurrency(GameParamType.Soft, reward, SoftReceivedPlace.none);
        OnMoneyCollected?.Invoke(item, reward);
        item.PlayBehavior(ItemBehaviorType.Move, target, 0f);
    }

    // ---- giving from the player ----

    /// <summary>
    /// Gives one item of <paramref name="type"/> from the player to <paramref name="to"/>. With
    /// <paramref name="createIfNotExist"/> a new item is made on the player (and, for money,
    /// <paramref name="count"/> is spent from the balance at once) when the balance covers the count;
    /// otherwise the player's highest item of the kind goes, and only to a station storage.
    /// </summary>
    public void MoveItemsFromPlayerToPoint(IStorage to, GameParamType type, float count, bool despawn, bool createIfNotExist)
    {
        MoveItemsFromPlayer(to, type, count, despawn, createIfNotExist);
        OnUpdateUIItem?.Invoke();
    }

    private void MoveItemsFromPlayer(IStorage to, GameParamType type, float count, bool despawn, bool createIfNotExist)
    {
        var player = _player;
        if (player is null) return;
        if (count < 0f) return;
        CollectableItem? item = null;
        if (createIfNotExist)
        {
            if (_game.Soft.Value < count) return;
            item = SpawnItem(player, type);
            if (type == GameParamType.Soft) _game.SpendCurrency(GameParamType.Soft, count, SoftReceivedPlace.none);
        }
        else
        {
            // The player's highest item of the kind, and only into a station storage.
            var candidates = GetItemFromParent(player, type);
            if (candidates.Count == 0 || to is not PointStorageView) return;
            item = Highest(candidates);
        }
        if (item is null) return;
        if (!item.IsMoney) RestackIfNotTop(player, item);
        _collectIteration++;
        MoveItem(ItemBehaviorType.MoveJump, item, to, despawn, 0f);
    }

    /// <summary>
    /// Pays up to <paramref name="count"/> of currency <paramref name="type"/>: one bill worth
    /// min(balance, count), truncated, flies from the player to <paramref name="to"/> and the balance is
    /// debited at once. Nothing happens when the currency is unknown or the amount is 0.
    /// </summary>
    public void MoveMoneyFromPlayer(IStorage to, GameParamType type, float count, bool despawn)
    {
        var currency = GetCurrency(type);
        if (currency is null) return;
        var amount = MathF.Truncate(MathF.Min(currency.Value, count));
        if (amount <= 0f) return;
        MoveItemsFromPlayerToPoint(to, type, amount, despawn, true);
    }

    private GameParam? GetCurrency(GameParamType type) =>
        type == GameParamType.Soft ? _game.Soft : _params.GetParam<GameSystem>(type);

    public void LateMoveMoneyFromPlayer(IStorage to, GameParamType type, float count, bool despawn) =>
        Schedule(LateKind.Money, to, type, count, despawn);

    public void LateMoveItemsFromPlayer(IStorage to, GameParamType type, float count, bool despawn) =>
        Schedule(LateKind.ItemsFromPlayer, to, type, count, despawn);

    public void LateMoveItemsToPlayerFromPoint(IStorage to, GameParamType type, int count) =>
        Schedule(LateKind.ItemsToPlayer, to, type, count, false);

    private void Schedule(LateKind kind, IStorage to, GameParamType type, float count, bool despawn)
    {
        var call = _lateCalls.Count > 0 ? _lateCalls.Pop() : new LateCall(this);
        call.Kind = kind;
        call.To = to;
        call.Type = type;
        call.Count = count;
        call.Despawn = despawn;
        InvokeSystem.StartInvoke(call.Callback, Balance.CollectDelay, false, this);
    }

    private void RunLate(LateCall call)
    {
        var to = call.To!;
        var kind = call.Kind;
        var type = call.Type;
        var count = call.Count;
        var despawn = call.Despawn;
        call.To = null;
        _lateCalls.Push(call);
        switch (kind)
        {
            case LateKind.Money:
                MoveMoneyFromPlayer(to, type, count, despawn);
                break;
            case LateKind.ItemsFromPlayer:
                MoveItemsFromPlayerToPoint(to, type, count, despawn, false);
                break;
            case LateKind.ItemsToPlayer:
                MoveItemsToPlayerFromPoint(to, type, (int)count);
                break;
        }
    }

    private enum LateKind
    {
        Money = 0,
        ItemsFromPlayer = 1,
        ItemsToPlayer = 2,
    }

    /// <summary>A pooled delayed transfer, so a delayed payment allocates nothing once warmed up.</summary>
    private sealed class LateCall
    {
        public readonly InvokeCallback Callback;
        public LateKind Kind;
        public IStorage? To;
        public GameParamType Type;
        public float Count;
        public bool Despawn;

        public LateCall(CollectableItemsFactory owner)
        {
            Callback = () => owner.RunLate(this);
        }
    }
}
