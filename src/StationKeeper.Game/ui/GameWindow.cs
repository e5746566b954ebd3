namespace StationKeeper.Game.UI;

/// <summary>The HUD window shown while playing.</summary>
public sealed class GameWindow : BaseWindow
{
}
