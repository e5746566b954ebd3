namespace StationKeeper.Game.Units;

/// <summary>Turns the joystick into the player's movement.</summary>
public sealed class PlayerInputSystem
{
}
