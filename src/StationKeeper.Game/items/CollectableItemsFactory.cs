using System.Numerics;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;
using StationKeeper.Game.UI;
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
/// The factory is split by topic: .Transfers (one item, loose money, giving from the player and the delayed
/// payments), .Chains (sweeps and chained collections), .Layouts (where an item sits in its storage) and
/// .Queries (what a storage holds).
/// </summary>
public sealed partial class CollectableItemsFactory : ITickableSystem, IInvoke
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
    [Inject] private PlayerView _player = null!;
    [Inject] private LevelSystem _levels = null!;
    [Inject] private FxFactory _fx = null!;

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

    private readonly Action<bool> _onItemMovingChanged;
    private readonly StorageItemIndex _byStorage;
    private readonly Action<CollectableItem, IStorage?> _onItemParentChanged;
    private long _lastListOrder;

    // Items whose straight-line mover runs; while none does, the per-item tick has nothing to do.
    private int _movingItems;
    private int _collectIteration;
    private IStorage? _chainParent;
    private bool _chainDespawn;
    private int _chainPlayerCount;

    public event Action<CollectableItem, IStorage?, IStorage?>? OnStartTransactionFromTo;
    public readonly Listeners<CollectableItem, IStorage?, IStorage?> OnEndTransactionFromTo = new();
    public event Action<CollectableItem>? OnDespawnedItem;
    public event Action? OnUpdateUIItem;

    /// <summary>Money picked up loose from the floor and credited to the player, one notice per bill.</summary>
    public event Action<CollectableItem, int>? OnMoneyCollected;

    public CollectableItemsFactory(ComponentPool<CollectableItem> itemPool, GameSystem game, GameParamFactory @params, GameBalanceConfigs balance)
    {
        _itemPool = itemPool;
        // The item lists have room for every item the pool was made with (its designed size): play never grows them.
        var items = itemPool.InitialSize;
        _items.Capacity = items;
        _parentItemsList.Capacity = items;
        _tickItems.Capacity = items;
        _workList.Capacity = items;
        _spawnResult.Capacity = items;
        _chainItems.Capacity = items;
        _game = game;
        _params = @params;
        _balance = balance;
        _onCollected = OnItemCollected;
        _onItemMoved = OnItemMoved;
        _onAutoDestroyed = OnItemAutoDestroyed;
        _chainStep = MoveNextToPlayer;
        _onItemMovingChanged = moving => _movingItems += moving ? 1 : -1;
        _byStorage = new StorageItemIndex(itemPool.InitialSize);
        _onItemParentChanged = _byStorage.Moved;
    }

    public PlayerView Player => _player;

    /// <summary>Every live item, in creation order.</summary>
    public IReadOnlyList<CollectableItem> Items => _items;

    /// <summary>How many items the factory's lists have room for (the item pool's designed size): a list of some of them can be made as big.</summary>
    public int ItemRoom => _items.Capacity;

    /// <summary>Changes whenever an item joins or leaves <see cref="Items"/>, so readers can keep views of it.</summary>
    public int Version { get; private set; }

    /// <summary>Steps counted by chained collections and player payments; reset when a purchase stops.</summary>
    public int CollectIteration => _collectIteration;

    private BalanceConfig Balance => _balance.DefaultBalance;

    /// <summary>Listens to the level's destruction: every live item then goes back to the pool.</summary>
    public void Init()
    {
        _levels.OnDestroyLevel += DespawnAll;
    }

    public void ResetCollectIteration() => _collectIteration = 0;

    public void Tick(float deltaTime)
    {
        if (_movingItems > 0)
        {
            _tickItems.Clear();
            _tickItems.AddRange(_items);
            for (var i = 0; i < _tickItems.Count; i++) _tickItems[i].Tick(deltaTime);
            _tickItems.Clear();
        }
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
        item.ListenMoving(_onItemMovingChanged);
        item.ListenParent(_onItemParentChanged);
        item.ListOrder = ++_lastListOrder;
        _items.Add(item);
        Version++;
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
            item.OnCollected.Add(_onCollected);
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

    // ---- removal ----

    /// <summary>Every item of the storage goes back to the pool, each with <see cref="OnDespawnedItem"/>.</summary>
    public void DeleteItemsFromStorage(IStorage storage)
    {
        var list = RentCopyOf(GetParentItems(storage));
        try
        {
            for (var i = 0; i < list.Count; i++)
            {
                RemoveItem(list[i]);
                OnDespawnedItem?.Invoke(list[i]);
            }
        }
        finally { Return(list); }
    }

    /// <summary>Drops the factory's handlers from the item and returns it to the pool.</summary>
    public void RemoveItem(CollectableItem item)
    {
        if (!_items.RemoveSame(item)) return;
        Version++;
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

    /// <summary>One light haptic pulse (played and counted by the effect factory).</summary>
    public void Vibrate() => _fx.Vibrate();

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

    private bool IsPlayer(IStorage? storage) => storage is not null && ReferenceEquals(storage, _player);
}
