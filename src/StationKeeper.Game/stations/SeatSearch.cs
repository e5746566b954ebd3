using StationKeeper.Game.Units;

namespace StationKeeper.Game.Stations;

/// <summary>Where a prisoner sits down: the first free seat of a row, and the first arrival bench that has one.</summary>
public static class SeatSearch
{
    /// <summary>The first free seat of <paramref name="seats"/>, in order, or none.</summary>
    public static PrisonerSeatView? FirstFree(List<PrisonerSeatView> seats)
    {
        for (var i = 0; i < seats.Count; i++)
            if (seats[i].IsFree) return seats[i];
        return null;
    }

    /// <summary>The first arrival bench among <paramref name="stations"/>, in order, with a free seat, and that seat.</summary>
    public static (PrisonerSeatsPoint? Bench, PrisonerSeatView? Seat) FirstFreeBench<T>(List<T> stations) where T : class
    {
        for (var i = 0; i < stations.Count; i++)
        {
            if (stations[i] is not PrisonerSeatsPoint bench) continue;
            var seat = bench.GetFreePoint();
            if (seat is not null) return (bench, seat);
        }
        return (null, null);
    }
}
