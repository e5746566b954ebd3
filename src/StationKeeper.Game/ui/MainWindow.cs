namespace StationKeeper.Game.UI;

/// <summary>The main menu window.</summary>
public sealed class MainWindow : BaseWindow
{
}
