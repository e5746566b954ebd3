using StationKeeper.Game.Core;

namespace StationKeeper.Game.Systems;

/// <summary>An offer shown on the main window.</summary>
public sealed class MainWindowOffer : BaseView
{
}
