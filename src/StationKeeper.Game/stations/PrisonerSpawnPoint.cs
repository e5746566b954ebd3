using StationKeeper.Game.Core;

namespace StationKeeper.Game.Stations;

/// <summary>Where prisoners arrive.</summary>
public sealed class PrisonerSpawnPoint : BaseView
{
}
