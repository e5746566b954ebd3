namespace StationKeeper.Game.Items;

/// <summary>How items are laid out inside a storage. Set by designers on storages: never renumber.</summary>
public enum ItemStorageType
{
    /// <summary>No layout: every item sits at the storage's origin.</summary>
    None = 0,

    /// <summary>One vertical stack.</summary>
    Tower = 1,

    /// <summary>A flat grid centred on the container.</summary>
    Center = 2,

    /// <summary>Rows and columns, stacked in layers.</summary>
    Wall = 3,
}
