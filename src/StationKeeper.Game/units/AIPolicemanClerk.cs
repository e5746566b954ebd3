using StationKeeper.Game.Core;

namespace StationKeeper.Game.Units;

/// <summary>Clerk: carries resources.</summary>
public sealed class AIPolicemanClerk : BaseView
{
}
