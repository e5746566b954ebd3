using StationKeeper.Engine.Container;
using StationKeeper.Game.Items;
using StationKeeper.Game.Stations;

namespace StationKeeper.Game.Core;

/// <summary>Connects the run counters to the game's own events once the scene is installed.</summary>
public static class RunCounterHooks
{
    public static void Hook(DiContainer container, RunCounters counters)
    {
        // Each system that raises a counted event hooks it here.
        if (container.TryResolve<PointsFactory>() is { } points)
        {
            points.OnPointPurchased += _ => counters.Add(RunCounters.PURCHASES);
            points.OnPointPaid += (_, amount) => counters.Add(RunCounters.MONEY_SPENT, amount);
        }
        if (container.TryResolve<CollectableItemsFactory>() is { } items)
            items.OnMoneyCollected += (_, reward) => counters.Add(RunCounters.MONEY_COLLECTED, reward);
    }
}
