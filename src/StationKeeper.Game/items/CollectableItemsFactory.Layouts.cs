using System.Numerics;

namespace StationKeeper.Game.Items;

// Where an item sits inside its storage: towers, centred grids and walls, and re-packing a tower with a gap.
public sealed partial class CollectableItemsFactory
{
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
        for (var other = _byStorage.First(parent); other is not null; other = other.StorageNext)
            if (!ReferenceEquals(other, item) && other.Type == item.Type) n++;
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
}
