namespace StationKeeper.Engine.Scene;

/// <summary>Something the world calls once per frame (the game's frame loop is one).</summary>
public interface ITickable
{
    void Tick();
}
