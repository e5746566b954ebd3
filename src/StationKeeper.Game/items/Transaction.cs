using StationKeeper.Engine.Diagnostics;
using StationKeeper.Game.Core;

namespace StationKeeper.Game.Items;

/// <summary>
/// A timed transfer of up to a number of items of one kind from one storage to another, one item per
/// delay. Advanced by the item factory each frame while active.
/// </summary>
public sealed class Transaction
{
    public const float DEFAULT_DELAY = 0.5f;

    private readonly CollectableItemsFactory _factory;
    private readonly IStorage _from;
    private readonly IStorage _to;
    private readonly GameParamType _itemType;
    private readonly ItemBehaviorType _behaviourType;
    private int _count;
    private bool _active;
    private float _delay = DEFAULT_DELAY;
    private float _currentTime = DEFAULT_DELAY;
    private bool _accelerate;

    public Transaction(CollectableItemsFactory factory, IStorage from, IStorage to, GameParamType itemType, ItemBehaviorType behaviorType, int count)
    {
        _factory = factory;
        _from = from;
        _to = to;
        _itemType = itemType;
        _behaviourType = behaviorType;
        _count = count;
        if (count == 0) Log.Error("Can`t move 0 items");
    }

    public bool IsActive => _active;
    public int Count => _count;
    public bool Accelerate => _accelerate;

    /// <summary>Activates the transfer unless it has nothing to move.</summary>
    public void Start()
    {
        if (_count != 0) _active = true;
    }

    public void Stop() => _active = false;

    public void SetDelay(float delay, bool accelerate)
    {
        _accelerate = accelerate;
        _delay = delay;
        _currentTime = delay;
    }

    public void ResetCurrentTime() => _currentTime = _delay;

    public void Tick(float deltaTime)
    {
        if (!_active) return;
        _currentTime -= deltaTime;
        if (_currentTime > 0f) return;
        MoveItem();
    }

    /// <summary>Moves the source's next item of the kind; when the count runs out the transfer stops, else the timer restarts.</summary>
    public void MoveItem()
    {
        var item = _factory.GetLastItem(_from, _factory.GetItemFromParent(_from, _itemType));
        if (item is not null)
        {
            _factory.MoveItem(_behaviourType, item, _to, false, 0f);
            _count--;
            if (_count == 0)
            {
                _active = false;
                return;
            }
        }
        _currentTime = _delay;
    }
}
