/*
 * Moves the player's carried items, except money, into this station when the player enters the
 * input zone. SetConfig makes the station's own transform the item container and subscribes to the
 * zone; OnEnter then hands the items one by one to the factory with this station as the target
 * storage, and OnExit cancels the last collection.
 */
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Physics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Items;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Stations;

/// <summary>The trash: stepping in empties the player's hands.</summary>
public sealed class TrashPointView : BasePointView, IStorage
{
    [SerializeField] private InteractiveView? _inputPoint = default;
    [SerializeField] private GameObject? _maxText = default;
    [Inject] private CollectableItemsFactory _items = null!;
    [Inject] private PlayerView _player = null!;
    private readonly List<CollectableItem> _swallow = new();

    public ItemStorageType StorageType { get; set; } = ItemStorageType.Center;
    /// <summary>
    /// The storage position is fixed to the station's own transform, so assignments through the
    /// interface are ignored.
    /// </summary>
    Transform IStorage.Transform { get => Transform; set { } }
    public Transform? ItemsContainer { get; set; }
    public Transform? ItemsMoneyContainer { get; set; }
    public int Columns { get; set; } = 1;
    public int Rows { get; set; } = 1;

    /// <summary>The trash has no price: the station base is not configured.</summary>
    public override void SetConfig(BasePointConfig? config)
    {
        _config = config;
        StorageType = ItemStorageType.Center;
        ItemsContainer = Transform;
        ItemsMoneyContainer = Transform;
        if (_inputPoint is null) return;
        _inputPoint.GameObject.SetActive(true);
        _inputPoint.Listen(OnEnter, OnExit);
    }

    private void OnEnter(Collider other)
    {
        if (other.Layer != GameLayers.PLAYER) return;
        _swallow.Clear();
        // Looping over a copy keeps the indexes valid even if a move changes the player's own item
        // collection.
        _swallow.AddRange(_items.GetParentItems(_player));
        for (var i = 0; i < _swallow.Count; i++)
        {
            // Money stays with the player: of two goods and one bill, only the two goods are
            // moved.
            if (_swallow[i].IsMoney) continue;
            _items.MoveItem(ItemBehaviorType.LocalMove, _swallow[i], this, true, 0f);
        }
        _swallow.Clear();
        _maxText?.SetActive(false);
    }

    private void OnExit(Collider other)
    {
        if (other.Layer == GameLayers.PLAYER) _items.CancelLastCollection();
    }
}
