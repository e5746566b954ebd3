using StationKeeper.Game.Core;

namespace StationKeeper.Game.Units;

/// <summary>Turns the joystick into the player's movement.</summary>
public sealed class PlayerInputSystem : ITickableSystem
{
    public void Tick(float deltaTime)
    {
    }
}
