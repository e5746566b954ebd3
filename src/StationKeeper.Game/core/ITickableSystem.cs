namespace StationKeeper.Game.Core;

/// <summary>A system the frame loop ticks once per frame with the scaled time step in seconds.</summary>
public interface ITickableSystem
{
    void Tick(float deltaTime);
}
