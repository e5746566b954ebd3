using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Effects;

/// <summary>
/// The light haptic tap the game gives on some actions. A desktop has nothing to vibrate, so a pulse is
/// only counted (tests and the run report can read it).
/// </summary>
public sealed class Haptics
{
    public int PulseCount { get; private set; }

    /// <summary>A light impact pulse.</summary>
    public void Pulse() => PulseCount++;

    /// <summary>The haptics of <paramref name="world"/>, created and registered as its service when it has none yet.</summary>
    public static Haptics Of(World world)
    {
        if (world.GetService<Haptics>() is { } existing) return existing;
        var haptics = new Haptics();
        world.SetService(haptics);
        return haptics;
    }
}
