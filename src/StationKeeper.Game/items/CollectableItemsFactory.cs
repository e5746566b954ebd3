using System.Numerics;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Effects;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Items;

/// <summary>
/// Creates every carried item and bill, moves them between storages with short flights, computes where
/// each sits inside its storage, and returns them to the pool. Stations move items only through this
/// factory and listen to its transfer events (<see cref="OnStartTransactionFromTo"/>,
/// <see cref="OnEndTransactionFromTo"/>).
/// <para>
/// The storage queries (<see cref="GetItemFromParent"/>, <see cref="GetParentItems"/>) return one shared
/// list, valid until the next query; copy it to keep it. Items are listed in creation order.
/// </para>
/// </summary>
public sealed class CollectableItemsFactory : ITickableSystem, IInvoke
{
    /// <summary>Seconds between consecutive items of one sweep.</summary>
    public const float MOVE_ITEMS_SPEED = 0.02f;

    /// <summary>Acceleration factor of a chained collection.</summary>
    public const float INCREASE_ITEMS_SPEED = 0.95f;

    /// <summary>Money within this distance of the player is gathered with a picked-up bill.</summary>
    public const float GATHER_RADIUS = 1f;

    private readonly ComponentPool<CollectableItem> _itemPool;
    private readonly GameSystem _game;
    private readonly GameParamFactory _params;
    private readonly GameBalanceConfigs _balance;
    [Inject(Optional = true)] private PlayerView? _player = default;
    [Inject(Optional = true)] private LevelSystem? _levels = default;
    [Inject(Optional = true)] private World? _world = default;

    private readonly List<CollectableItem> _items = new();
    private readonly List<CollectableItem> _parentItemsList = new();
    private readonly List<CollectableItem> _tickItems = new();
    private readonly List<CollectableItem> _workList = new();
    private readonly List<CollectableItem> _spawnResult = new();
    private readonly List<CollectableItem> _chainItems = new();
    private readonly List<Transaction> _transactions = new();
    private readonly List<Transaction> _tickTransactions = new();
    private readonly Stack<LateCall> _lateCalls = new();
    private readonly Action<CollectableItem> _onCollected;
    private readonly Action<CollectableItem, bool> _onItemMoved;
    private readonly Action<CollectableItem> _onAutoDestroyed;
    private readonly InvokeCallback _chainStep;

    private int _collectIteration;
    private IStorage? _chainParent;
    private bool _chainDespawn;
    private int _chainPlayerCount;

    public event Action<CollectableItem, IStorage?, IStorage?>? OnStartTransactionFromTo;
    public event Action<CollectableItem, IStorage?, IStorage?>? OnEndTransactionFromTo;
    public event Action<CollectableItem>? OnDespawnedItem;
    public event Action? OnUpdateUIItem;

    /// <summary>Money picked up loose from the floor and credited to the player, one notice per bill.</summary>
    public event Action<CollectableItem, int>? OnMoneyCollected;

    /// <summary>Haptic pulses asked for (a light impact each).</summary>
    public int VibrateCount { get; private set; }

    public CollectableItemsFactory(ComponentPool<CollectableItem> itemPool, GameSystem game, GameParamFactory @params, GameBalanceConfigs balance)
    {
        _itemPool = itemPool;
        _game = game;
        _params = @params;
        _balance = balance;
        _onCollected = OnItemCollected;
        _onItemMoved = OnItemMoved;
        _onAutoDestroyed = OnItemAutoDestroyed;
        _chainStep = MoveNextToPlayer;
    }

    /// <summary>The player; set by the container, or by hand where no container runs.</summary>
    public PlayerView? Player { get => _player; set => _player = value; }

    /// <summary>Every live item, in creation order.</summary>
    public IReadOnlyList<CollectableItem> Items => _items;

    /// <summary>Steps counted by chained collections and player payments; reset when a purchase stops.</summary>
    public int CollectIteration => _collectIteration;

    private BalanceConfig Balance => _balance.DefaultBalance;

    /// <summary>Listens to the level's destruction: every live item then goes back to the pool.</summary>
    public void Init()
    {
        if (_levels is not null) _levels.OnDestroyLevel += DespawnAll;
    }

    public void ResetCollectIteration() => _collectIteration = 0;

    public void Tick(float deltaTime)
    {
        _tickItems.Clear();
        _tickItems.AddRange(_items);
        for (var i = 0; i < _tickItems.Count; i++) _tickItems[i].Tick(deltaTime);
        _tickItems.Clear();
        _tickTransactions.Clear();
        _tickTransactions.AddRange(_transactions);
        for (var i = 0; i < _tickTransactions.Count; i++) _tickTransactions[i].Tick(deltaTime);
        _tickTransactions.Clear();
    }

    /// <summary>Registers a timed transfer advanced every frame (start it with <see cref="Transaction.Start"/>).</summary>
    public Transaction CreateTransaction(IStorage from, IStorage to, GameParamType itemType, ItemBehaviorType behaviorType, int count)
    {
        var transaction = new Transaction(this, from, to, itemType, behaviorType, count);
        _transactions.Add(transaction);
        return transaction;
    }

    public void RemoveTransaction(Transaction transaction) => _transactions.Remove(transaction);

    // ---- spawning ----

    private CollectableItem Take(IStorage? parent, ItemBehaviorType behavior, GameParamType type)
    {
        var item = _itemPool.Spawn();
        if (_player is not null && item.Player is null) item.Player = _player;
        _items.Add(item);
        item.Reset(parent, behavior, type);
        return item;
    }

    /// <summary>
    /// ⌈<paramref name="value"/>⌉ new items lying loose around <paramref name="storage"/> (none when the
    /// value is 0 or less), each playing <paramref name="behavior"/> at once; the player picks them up.
    /// Returns a shared list, valid until the next spawn.
    /// </summary>
    public List<CollectableItem> SpawnItems(IStorage storage, GameParamType type, float value, ItemBehaviorType behavior)
    {
        _spawnResult.Clear();
        if (value <= 0f) return _spawnResult;
        var count = (int)MathF.Ceiling(value);
        for (var i = 0; i < count; i++)
        {
            var item = Take(storage, behavior, type);
            item.OnCollected += _onCollected;
            _spawnResult.Add(item);
        }
        return _spawnResult;
    }

    /// <summary>One item appearing in place inside <paramref name="parent"/>, at local (0, 0, 0).</summary>
    public CollectableItem SpawnItem(IStorage parent, GameParamType type)
    {
        var item = Take(parent, ItemBehaviorType.Scale, type);
        item.SetItemParent(parent);
        item.SetLocalPosition(Vector3.Zero);
        return item;
    }

    /// <summary>One item placed at world <paramref name="position"/> that drops to the floor near <paramref name="parent"/>.</summary>
    public CollectableItem SpawnItem(IStorage parent, GameParamType type, Vector3 position)
    {
        var item = Take(parent, ItemBehaviorType.Jump, type);
        item.SetItemParent(parent);
        item.SetPosition(position);
        return item;
    }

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
        if (item.IsMoney && IsPlayer(item.Parent)) _player!.PlayGetMoneyParticle();
        if (despawn)
        {
            RemoveItem(item);
            OnDespawnedItem?.Invoke(item);
        }
        OnEndTransactionFromTo?.Invoke(item, from, to);
    }

    // ---- loose items ----

    private void OnItemCollected(CollectableItem item)
    {
        if (_player is null) return;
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
        item.OnCollected -= _onCollected;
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
        item.OnCollected -= _onCollected;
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

    // ---- sweeps ----

    /// <summary>Up to <paramref name="count"/> items of the kind fly from one storage to another, highest first, 0.02 s apart.</summary>
    public void MoveItemsFromTo(IStorage from, IStorage to, GameParamType type, int count, bool despawn)
    {
        var list = SortByHeight(GetItemFromParent(from, type));
        var n = Math.Min(list.Count, count);
        var fromPlayer = IsPlayer(from);
        for (var i = 0; i < n; i++)
        {
            var item = list[^1];
            if (fromPlayer) RestackIfNotTop(from, item);
            MoveItem(ItemBehaviorType.MoveJump, item, to, despawn, MOVE_ITEMS_SPEED * (i + 1));
            list.RemoveAt(list.Count - 1);
        }
    }

    /// <summary>Every item of <paramref name="to"/> (of the kind unless <see cref="GameParamType.None"/>) sweeps to the player, last first; nothing when the player is full.</summary>
    public void MoveItemsToPlayerFromPoint(IStorage to, GameParamType type, int count)
    {
        _collectIteration = 0;
        var player = _player;
        if (player is null || player.ItemIsFull()) return;
        var list = CopyOf(GetItemFromParent(to, type));
        for (int i = list.Count - 1, k = 0; i >= 0; i--, k++)
        {
            MoveItem(ItemBehaviorType.MoveJump, list[i], player, false, MOVE_ITEMS_SPEED * k);
            OnUpdateUIItem?.Invoke();
        }
    }

    /// <summary>
    /// Chained collection: the items fly to <paramref name="newParent"/> one per step, last first, each
    /// step sooner than the one before, until the list is empty or the player is full.
    /// </summary>
    public void MoveItemsToPlayer(List<CollectableItem> items, IStorage newParent, bool despawn, int playerCount)
    {
        if (!ReferenceEquals(items, _chainItems))
        {
            _chainItems.Clear();
            _chainItems.AddRange(items);
        }
        _chainParent = newParent;
        _chainDespawn = despawn;
        _chainPlayerCount = playerCount;
        MoveNextToPlayer();
    }

    private void MoveNextToPlayer()
    {
        if (_chainItems.Count == 0 || _chainParent is null) return;
        var item = _chainItems[^1];
        MoveItem(ItemBehaviorType.MoveJump, item, _chainParent, _chainDespawn, 0f);
        _collectIteration++;
        _chainItems.RemoveAt(_chainItems.Count - 1);
        _chainPlayerCount++;
        if (_player is not null && _player.ItemIsFull()) return;
        OnUpdateUIItem?.Invoke();
        var delay = MOVE_ITEMS_SPEED * MathF.Pow(INCREASE_ITEMS_SPEED, _collectIteration);
        InvokeSystem.StartInvoke(_chainStep, delay, false, _player);
    }

    /// <summary>Cancels the pending next step of a chained collection.</summary>
    public void CancelLastCollection()
    {
        if (_player is not null) InvokeSystem.CancelInvoke(_player, true);
    }

    // ---- queries ----

    /// <summary>Items whose parent is <paramref name="parent"/> (and, unless <see cref="GameParamType.None"/>, of the kind). Shared list.</summary>
    public List<CollectableItem> GetItemFromParent(IStorage? parent, GameParamType type)
    {
        _parentItemsList.Clear();
        if (parent is null) return _parentItemsList;
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (!ReferenceEquals(item.Parent, parent)) continue;
            if (type != GameParamType.None && item.Type != type) continue;
            _parentItemsList.Add(item);
        }
        return _parentItemsList;
    }

    public List<CollectableItem> GetParentItems(IStorage? parent) => GetItemFromParent(parent, GameParamType.None);

    public int GetItemCountFromPlayer(GameParamType type) => GetItemFromParent(_player, type).Count;

    public int GetItemCountFromStorage(IStorage parent, GameParamType type) => GetItemFromParent(parent, type).Count;

    /// <summary>The player's items that are not money.</summary>
    public int GetPlayerResourceCount()
    {
        var n = 0;
        for (var i = 0; i < _items.Count; i++)
            if (!_items[i].IsMoney && _player is not null && ReferenceEquals(_items[i].Parent, _player)) n++;
        return n;
    }

    /// <summary>The item a transfer takes next from <paramref name="from"/>: the highest of a tower, the last of a wall or unordered storage, none of a grid.</summary>
    public CollectableItem? GetLastItem(IStorage from, List<CollectableItem> list)
    {
        if (list.Count == 0) return null;
        switch (from.StorageType)
        {
            case ItemStorageType.Tower:
                var sorted = SortByHeight(list);
                return sorted.Count > 0 ? sorted[^1] : null;
            case ItemStorageType.Center:
                return null;
            default:
                return list[^1];
        }
    }

    public CollectableItem? GetLastItemFrom(IStorage parent, GameParamType type) => GetLastItem(parent, GetItemFromParent(parent, type));

    /// <summary>New list of the items ordered by ascending world height (stable).</summary>
    public List<CollectableItem> Sort(List<CollectableItem> items) => SortByHeight(items);

    /// <summary>New list of the items ordered by ascending world height (stable).</summary>
    public List<CollectableItem> SortByHeight(List<CollectableItem> items)
    {
        var result = new List<CollectableItem>(items);
        // Insertion sort: stable and allocation-free beyond the copy; storages hold a few dozen items.
        for (var i = 1; i < result.Count; i++)
        {
            var current = result[i];
            var y = current.Transform.Position.Y;
            var j = i - 1;
            while (j >= 0 && result[j].Transform.Position.Y > y)
            {
                result[j + 1] = result[j];
                j--;
            }
            result[j + 1] = current;
        }
        return result;
    }

    /// <summary>The item standing highest in the world (the first of equals), without sorting.</summary>
    private static CollectableItem Highest(List<CollectableItem> items)
    {
        var best = items[0];
        for (var i = 1; i < items.Count; i++)
            if (items[i].Transform.Position.Y >= best.Transform.Position.Y) best = items[i];
        return best;
    }

    private static List<CollectableItem> CopyOf(List<CollectableItem> items) => new(items);

    // ---- layouts ----

    /// <summary>
    /// The local position the next item takes inside <paramref name="parent"/> by its layout
    /// (<paramref name="storageType"/>, or the storage's own when <see cref="ItemStorageType.None"/>).
    /// The moving item is not yet counted.
    /// </summary>
    public Vector3 GetPosition(CollectableItem item, IStorage parent, ItemStorageType storageType, bool shiftPosition)
    {
        var type = storageType == ItemStorageType.None ? parent.StorageType : storageType;
        switch (type)
        {
            case ItemStorageType.Tower:
                return TowerPosition(item, parent);
            case ItemStorageType.Center:
                return CenterPosition(item, parent);
            case ItemStorageType.Wall:
                return WallPosition(item, parent);
            default:
                return Vector3.Zero;
        }
    }

    private Vector3 TowerPosition(CollectableItem item, IStorage parent)
    {
        var list = GetParentItems(parent);
        if (list.Count == 0) return Vector3.Zero;
        var top = list[^1];
        for (var i = 0; i < list.Count; i++)
            if (list[i].FuturePosition.Y > top.FuturePosition.Y) top = list[i];
        return top.FuturePosition + new Vector3(0f, (top.YScale + item.YScale) / 2f, 0f);
    }

    private Vector3 CenterPosition(CollectableItem item, IStorage parent)
    {
        var k = CountOfKind(parent, item);
        var rows = parent.Rows;
        var columns = parent.Columns;
        if (columns <= 0 || rows <= 0 || k >= rows * columns) return Vector3.Zero;
        var c = k % columns + 1;
        var r = k / columns + 1;
        var hc = (columns + 1) / 2;
        var hr = (rows + 1) / 2;
        var s = item.ItemConfig.PositionStep;
        var z = c < hc ? c * s : c == hc ? 0f : -(c - hc) * s;
        var x = r < hr ? r * s : r == hr ? 0f : -r * s;
        var y = parent.ItemsContainer?.Position.Y ?? 0f;
        return new Vector3(x, y, z);
    }

    private Vector3 WallPosition(CollectableItem item, IStorage parent)
    {
        var k = CountOfKind(parent, item);
        var rows = Math.Max(1, parent.Rows);
        var columns = Math.Max(1, parent.Columns);
        var layer = k / (rows * columns);
        var x = -item.ItemConfig.PositionStep * (k % rows);
        var z = -item.ItemConfig.PositionStepX * (k / rows % columns);
        return new Vector3(x, item.YScale * layer, z);
    }

    /// <summary>Items of the moving item's kind already in the storage, the moving item itself not counted.</summary>
    private int CountOfKind(IStorage parent, CollectableItem item)
    {
        var n = 0;
        for (var i = 0; i < _items.Count; i++)
        {
            var other = _items[i];
            if (ReferenceEquals(other, item) || other.Type != item.Type || !ReferenceEquals(other.Parent, parent)) continue;
            n++;
        }
        return n;
    }

    /// <summary>When <paramref name="leaving"/> is not the top of the storage's stack, re-packs the rest into a gap-free tower.</summary>
    private void RestackIfNotTop(IStorage storage, CollectableItem leaving)
    {
        var maxY = float.NegativeInfinity;
        for (var i = 0; i < _items.Count; i++)
        {
            var other = _items[i];
            if (other.IsMoney || !ReferenceEquals(other.Parent, storage)) continue;
            maxY = MathF.Max(maxY, other.Transform.Position.Y);
        }
        if (MathF.Abs(leaving.Transform.Position.Y - maxY) < 1e-5f) return;
        CollectableItem? previous = null;
        for (var i = 0; i < _items.Count; i++)
        {
            var other = _items[i];
            if (ReferenceEquals(other, leaving) || other.IsMoney || !ReferenceEquals(other.Parent, storage)) continue;
            var pos = previous is null ? Vector3.Zero : previous.FuturePosition + new Vector3(0f, (previous.YScale + other.YScale) / 2f, 0f);
            other.SetLocalPosition(pos);
            other.SetFuturePosition(pos);
            previous = other;
        }
    }

    // ---- removal ----

    /// <summary>Every item of the storage goes back to the pool, each with <see cref="OnDespawnedItem"/>.</summary>
    public void DeleteItemsFromStorage(IStorage storage)
    {
        var list = CopyOf(GetParentItems(storage));
        for (var i = 0; i < list.Count; i++)
        {
            RemoveItem(list[i]);
            OnDespawnedItem?.Invoke(list[i]);
        }
    }

    /// <summary>Drops the factory's handlers from the item and returns it to the pool.</summary>
    public void RemoveItem(CollectableItem item)
    {
        if (!_items.Remove(item)) return;
        item.ClearForPool();
        _itemPool.Despawn(item);
    }

    /// <summary>Fades a bill out and returns it to the pool when the fade ends.</summary>
    public void AutoDestroy(CollectableItem moneyItem)
    {
        moneyItem.OnAutoDestroy -= _onAutoDestroyed;
        moneyItem.OnAutoDestroy += _onAutoDestroyed;
        moneyItem.AutoDestroy();
    }

    private void OnItemAutoDestroyed(CollectableItem item) => RemoveItem(item);

    /// <summary>One light haptic pulse.</summary>
    public void Vibrate()
    {
        VibrateCount++;
        _world?.GetService<Haptics>()?.Pulse();
    }

    private void DespawnAll()
    {
        InvokeSystem.CancelInvoke(this, true);
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            if (i >= _items.Count) continue;
            RemoveItem(_items[i]);
        }
        _transactions.Clear();
        _chainItems.Clear();
    }

    private bool IsPlayer(IStorage? storage) => storage is not null && _player is not null && ReferenceEquals(storage, _player);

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
