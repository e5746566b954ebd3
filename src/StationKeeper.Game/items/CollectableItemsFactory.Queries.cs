using StationKeeper.Game.Core;

namespace StationKeeper.Game.Items;

// What a storage holds: shared-list queries, the next item a transfer takes, height order.
public sealed partial class CollectableItemsFactory
{
    // ---- queries ----

    /// <summary>Items whose parent is <paramref name="parent"/> (and, unless <see cref="GameParamType.None"/>, of the kind). Shared list.</summary>
    public List<CollectableItem> GetItemFromParent(IStorage? parent, GameParamType type)
    {
        _parentItemsList.Clear();
        if (parent is null) return _parentItemsList;
        for (var item = _byStorage.First(parent); item is not null; item = item.StorageNext)
        {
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
        for (var item = _byStorage.First(_player); item is not null; item = item.StorageNext)
            if (!item.IsMoney) n++;
        return n;
    }

    /// <summary>The item a transfer takes next from <paramref name="from"/>: the highest of a tower, the last of a wall or unordered storage, none of a grid.</summary>
    public CollectableItem? GetLastItem(IStorage from, List<CollectableItem> list)
    {
        if (list.Count == 0) return null;
        switch (from.StorageType)
        {
            case ItemStorageType.Tower:
                // The last of the list sorted by height (stable): the highest, the last of equals.
                return HighestLast(list);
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
        SortInPlaceByHeight(result);
        return result;
    }

    private static void SortInPlaceByHeight(List<CollectableItem> result)
    {
        // Insertion sort: stable and allocation-free; storages hold a few dozen items.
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
    }

    /// <summary>The item standing highest in the world, the last of equals (what a stable sort by height puts last).</summary>
    private static CollectableItem? HighestLast(List<CollectableItem> items)
    {
        if (items.Count == 0) return null;
        var best = items[0];
        for (var i = 1; i < items.Count; i++)
            if (!(best.Transform.Position.Y > items[i].Transform.Position.Y)) best = items[i];
        return best;
    }

    /// <summary>The item standing highest in the world (the first of equals), without sorting.</summary>
    private static CollectableItem Highest(List<CollectableItem> items)
    {
        var best = items[0];
        for (var i = 1; i < items.Count; i++)
            if (items[i].Transform.Position.Y >= best.Transform.Position.Y) best = items[i];
        return best;
    }

    // Working copies for sweeps, kept for the next: a stack, since a sweep's callbacks may start another sweep.
    private readonly Stack<List<CollectableItem>> _spareLists = new();

    private List<CollectableItem> RentCopyOf(List<CollectableItem> items)
    {
        var copy = _spareLists.Count > 0 ? _spareLists.Pop() : new List<CollectableItem>(Math.Max(items.Count, _itemPool.InitialSize));
        copy.AddRange(items);
        return copy;
    }

    private void Return(List<CollectableItem> copy)
    {
        copy.Clear();
        _spareLists.Push(copy);
    }
}
