namespace StationKeeper.Engine.Scene;

/// <summary>A world-level facility (physics, navigation, tweens…) stepped once per frame.</summary>
public interface IWorldModule
{
    /// <summary>Lower runs earlier. Tweens and game logic run in the frame loop; physics runs before it.</summary>
    int Order { get; }
    void Step(World world);
}
