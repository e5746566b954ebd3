using StationKeeper.Game.Core;

namespace StationKeeper.Game.Units;

/// <summary>Security officer: escorts prisoners.</summary>
public sealed class AIPolicemanSecurity : BaseView
{
}
