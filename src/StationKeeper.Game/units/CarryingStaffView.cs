using StationKeeper.Engine.Container;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Items;
using StationKeeper.Game.Stations;

namespace StationKeeper.Game.Units;

/// <summary>
/// A staff member who carries items (a clerk, a judge assistant): it is an item storage — what it takes from
/// a generator stacks at its hands — and it can let go of everything it carries at once.
/// </summary>
public abstract class CarryingStaffView : PoliceStaffView, IStorage
{
    [SerializeField] private ItemStorageType _storageType = ItemStorageType.Tower;
    [SerializeField] private Transform? _collectPoint = default;
    [SerializeField] private int _columns = 1;
    [SerializeField] private int _rows = 1;

    [Inject] protected PointsFactory _points = null!;
    [Inject] protected CollectableItemsFactory _items = null!;

    private Transform? _transform;

    public ItemStorageType StorageType { get; set; } = ItemStorageType.Tower;

    Transform IStorage.Transform
    {
        get => _transform ?? Transform;
        set => _transform = value;
    }

    public Transform? ItemsContainer
    {
        get => _collectPoint ?? Transform;
        set => _collectPoint = value;
    }

    public Transform? ItemsMoneyContainer
    {
        get => _collectPoint ?? Transform;
        set { }
    }

    public int Columns { get => _columns; set => _columns = value; }
    public int Rows { get => _rows; set => _rows = value; }

    /// <summary>Items it carries now.</summary>
    public int CarriedCount => _items.GetParentItems(this).Count;

    public override void Reset(UnitConfig config)
    {
        StorageType = _storageType;
        _transform = Transform;
        DropItems();
        base.Reset(config);
    }

    /// <summary>The first generator producing <paramref name="kind"/>, or none.</summary>
    protected BaseGeneratorView? GeneratorOf(GameParamType kind)
    {
        var generators = _points.GetPointsViewTypeOf(PointType.BaseGenerator);
        for (var i = 0; i < generators.Count; i++)
            if (generators[i] is BaseGeneratorView generator && generator.SpawnItemType == kind) return generator;
        return null;
    }

    /// <summary>Everything it carries disappears.</summary>
    protected void DropItems() => _items.DeleteItemsFromStorage(this);

    public override void OnDestroy()
    {
        DropItems();
        base.OnDestroy();
    }
}
