using StationKeeper.Game.Core;

namespace StationKeeper.Game.Items;

/// <summary>A carried item: a bill or a resource.</summary>
public sealed class CollectableItem : BaseView
{
}
