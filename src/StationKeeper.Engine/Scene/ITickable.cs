namespace StationKeeper.Engine.Scene;

/// <summary>Something the world calls once per frame (the game's frame loop is one).</summary>
public interface ITickable
{
    void Tick();
}

/// <summary>A world-level facility (physics, navigation, tweens…) stepped once per frame.</summary>
public interface IWorldModule
{
    /// <summary>Lower runs earlier. Tweens and game logic run in the frame loop; physics runs before it.</summary>
    int Order { get; }
    void Step(World world);
}
