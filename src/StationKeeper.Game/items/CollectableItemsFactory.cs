using StationKeeper.Game.Core;

namespace StationKeeper.Game.Items;

/// <summary>Carried items and their transfers.</summary>
public sealed class CollectableItemsFactory : ITickableSystem
{
    public void Init()
    {
    }

    public void Tick(float deltaTime)
    {
    }
}
