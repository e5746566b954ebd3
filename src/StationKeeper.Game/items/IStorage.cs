using StationKeeper.Engine.Scene;

namespace StationKeeper.Game.Items;

/// <summary>
/// A place that holds items: the player, a station's storage, a staff member's hands, a trash bin.
/// Every item belongs to exactly one storage (<see cref="CollectableItem.Parent"/>); the item factory
/// computes where an item sits inside its storage from <see cref="StorageType"/>, <see cref="Columns"/>
/// and <see cref="Rows"/>, and parents carried items under <see cref="ItemsContainer"/>.
/// Scene components implement <see cref="Transform"/> explicitly (their own transform by default).
/// </summary>
public interface IStorage
{
    /// <summary>Which layout rule places items in this storage.</summary>
    ItemStorageType StorageType { get; set; }

    /// <summary>The storage's scene transform; items dropping loose land around its position.</summary>
    Transform Transform { get; set; }

    /// <summary>The transform carried items are parented under.</summary>
    Transform? ItemsContainer { get; set; }

    /// <summary>The transform money is parented under when the storage is the player.</summary>
    Transform? ItemsMoneyContainer { get; set; }

    int Columns { get; set; }

    int Rows { get; set; }
}
