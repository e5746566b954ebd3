using System.Numerics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Core;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Stations;

/// <summary>
/// One waiting seat of the court's bench, or the dock in front of a judge: hidden and taken until its
/// station is bought, then free and shown; freed, it tells its station.
/// </summary>
public sealed class ConvictedSeatView : StationSeatView, IUnitSeat
{
    public ConvictedSeatView() => IsFree = true;

    /// <summary>Raised when the seat changes from taken to free.</summary>
    public event Action<ConvictedSeatView>? OnFree;

    public Vector3 Position => Pos.Position;

    public void SetFree(bool flag)
    {
        var wasTaken = !IsFree;
        IsFree = flag;
        if (flag && wasTaken) OnFree?.Invoke(this);
    }
}
