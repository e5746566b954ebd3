namespace StationKeeper.Game.UI;

/// <summary>Confetti burst (purchases, prisoners leaving their cell).</summary>
public sealed class ConfettiFx : SimpleFx
{
}
