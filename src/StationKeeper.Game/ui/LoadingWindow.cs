namespace StationKeeper.Game.UI;

/// <summary>The loading window that shows the start-up progress.</summary>
public sealed class LoadingWindow : BaseWindow
{
}
