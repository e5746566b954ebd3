using StationKeeper.Game.Stations;

namespace StationKeeper.Game.Units;

/// <summary>
/// A court station as a convicted unit sees it: where it sits while it waits or is judged, and the
/// judge's resource request in the middle of a trial.
/// </summary>
public interface ICourtSeats : IUnitOwner
{
    /// <summary>The first free court seat, or none.</summary>
    IUnitSeat? GetFreeSeat();

    /// <summary>The trial pauses: the judge asks for its resource and may now be supplied.</summary>
    void AskResource(AIUnit unit);

    /// <summary>The trial resumes after the judge got its resource.</summary>
    void ResourceReceived(AIUnit unit);
}
