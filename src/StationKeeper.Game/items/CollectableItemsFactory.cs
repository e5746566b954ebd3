namespace StationKeeper.Game.Items;

/// <summary>Carried items and their transfers.</summary>
public sealed class CollectableItemsFactory
{
}
