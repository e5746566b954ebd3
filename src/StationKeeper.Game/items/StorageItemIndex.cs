using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace StationKeeper.Game.Items;

/// <summary>
/// Each storage's items in the order of the factory's item list, kept as items change storage, so asking for a
/// storage's items walks only them. The factory's list only ever appends and removes, so its order is the order
/// in which the items were taken (<see cref="CollectableItem.ListOrder"/>). A storage's items are chained
/// through the items themselves, so keeping the index allocates nothing.
/// </summary>
internal sealed class StorageItemIndex
{
    private struct Chain
    {
        public CollectableItem? First;
        public CollectableItem? Last;
    }

    private readonly Dictionary<IStorage, Chain> _chains;

    /// <param name="capacity">The most items at once: never more storages hold one.</param>
    public StorageItemIndex(int capacity) => _chains = new Dictionary<IStorage, Chain>(capacity, ReferenceEqualityComparer.Instance);

    /// <summary>The earliest item of <paramref name="storage"/>; the next ones follow <see cref="CollectableItem.StorageNext"/>.</summary>
    public CollectableItem? First(IStorage storage) => _chains.TryGetValue(storage, out var chain) ? chain.First : null;

    /// <summary><paramref name="item"/> left <paramref name="from"/> for its current parent (either may be none).</summary>
    public void Moved(CollectableItem item, IStorage? from)
    {
        if (from is not null) Unlink(item, from);
        if (item.Parent is { } to) Link(item, to);
    }

    private void Unlink(CollectableItem item, IStorage from)
    {
        ref var chain = ref CollectionsMarshal.GetValueRefOrNullRef(_chains, from);
        if (Unsafe.IsNullRef(ref chain)) return;
        var previous = item.StoragePrevious;
        var next = item.StorageNext;
        if (previous is null && !ReferenceEquals(chain.First, item)) return;
        if (previous is null) chain.First = next;
        else previous.StorageNext = next;
        if (next is null) chain.Last = previous;
        else next.StoragePrevious = previous;
        item.StoragePrevious = item.StorageNext = null;
        if (chain.First is null) _chains.Remove(from);
    }

    private void Link(CollectableItem item, IStorage to)
    {
        ref var chain = ref CollectionsMarshal.GetValueRefOrAddDefault(_chains, to, out var exists);
        if (!exists || chain.First is null)
        {
            chain.First = chain.Last = item;
            return;
        }
        // After the last item taken before it (most often the storage's last item).
        var after = chain.Last;
        while (after is not null && after.ListOrder > item.ListOrder) after = after.StoragePrevious;
        item.StoragePrevious = after;
        item.StorageNext = after is null ? chain.First : after.StorageNext;
        if (after is null) chain.First = item;
        else after.StorageNext = item;
        if (item.StorageNext is null) chain.Last = item;
        else item.StorageNext.StoragePrevious = item;
    }
}
