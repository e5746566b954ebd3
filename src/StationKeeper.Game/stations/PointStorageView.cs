using StationKeeper.Engine.Scene;
using StationKeeper.Game.Core;
using StationKeeper.Game.Items;

namespace StationKeeper.Game.Stations;

/// <summary>
/// The item storage of a station (a tray, a shelf, a pile): designer-set layout and containers. Stations
/// call <see cref="Init"/> from their own set-up.
/// </summary>
public sealed class PointStorageView : BaseView, IStorage, IInvoke
{
    [SerializeField] private GameParamType _paramType = default;
    [SerializeField] private ItemStorageType _storageType = default;
    [SerializeField] private Transform? _inputItemContainer = default;
    [SerializeField] private int _inputStorageRows = default;
    [SerializeField] private int _inputStorageColumns = default;
    [SerializeField] private Transform? _itemsMoneyContainer = default;
    private Transform? _transform;

    // Room for the items a storage holds at once in play (a purchase's bills in flight, a unit's hands), made with
    // the station or the pooled unit: its first use does not grow the container's child list.
    private const int ITEM_ROOM = 16;

    /// <summary>The item kind the storage is meant for.</summary>
    public GameParamType ParamType => _paramType;

    public ItemStorageType StorageType { get; set; }

    Transform IStorage.Transform
    {
        get => _transform ?? Transform;
        set => _transform = value;
    }

    public Transform? ItemsContainer { get; set; }
    public Transform? ItemsMoneyContainer { get; set; }
    public int Columns { get; set; }
    public int Rows { get; set; }

    /// <summary>
    /// Takes the designer settings. As laid out by the designers, the row setting feeds
    /// <see cref="Columns"/> and the column setting feeds <see cref="Rows"/>.
    /// </summary>
    public override void Init()
    {
        StorageType = _storageType;
        _transform = Transform;
        ItemsContainer = _inputItemContainer ?? Transform;
        ItemsMoneyContainer = _itemsMoneyContainer ?? ItemsContainer;
        ItemsContainer.EnsureChildCapacity(ITEM_ROOM);
        ItemsMoneyContainer.EnsureChildCapacity(ITEM_ROOM);
        Columns = _inputStorageRows;
        Rows = _inputStorageColumns;
    }

    public void SetStorageParamType(GameParamType paramType) => _paramType = paramType;
}
