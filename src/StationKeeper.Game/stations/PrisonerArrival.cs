using StationKeeper.Engine.Scene;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Stations;

/// <summary>
/// The seating rule both street entrances share: the first arrival seat station, in order, with a free seat
/// gets the new prisoner, who belongs to that station from then on.
/// </summary>
internal static class PrisonerArrival
{
    /// <summary>Seats one prisoner of the first room (<paramref name="expandedRoom"/> false) or of the expanded room.</summary>
    public static void SeatAtFirstFree(List<PrisonerSeatsPoint> stations, UnitFactory factory, Transform from, bool expandedRoom)
    {
        var (station, seat) = SeatSearch.FirstFreeBench(stations);
        if (station is null || seat is null) return;
        var unit = expandedRoom ? factory.SpawnPrisonerZone2(from, seat) : factory.SpawnPrisonerZone1(from, seat);
        if (unit is null) return;
        seat.SetFree(false);
        unit.SetOwner(station, false);
    }
}
