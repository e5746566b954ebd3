using StationKeeper.Game.Core;

namespace StationKeeper.Game.Stations;

/// <summary>The police car.</summary>
public sealed class CarView : BaseView
{
}
