namespace StationKeeper.Game.UI;

/// <summary>Teleport sparkles around a unit's feet.</summary>
public sealed class TeleportFx : SimpleFx
{
}
