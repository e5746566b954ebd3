using StationKeeper.Engine.Container;

namespace StationKeeper.Game.Core;

/// <summary>Connects the run counters to the game's own events once the scene is installed.</summary>
public static class RunCounterHooks
{
    public static void Hook(DiContainer container, RunCounters counters)
    {
        // Each system that raises a counted event hooks it here, e.g.:
        // container.Resolve<PointsFactory>().OnPointBought += _ => counters.Add(RunCounters.PURCHASES);
        _ = container;
        _ = counters;
    }
}
