using System.Numerics;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Game.Units;

/// <summary>A place where a civilian sits and waits: an arrival or cell seat, a court bench seat, a judge's dock.</summary>
public interface IUnitSeat
{
    /// <summary>The seat's own object (its rotation is the sitting direction).</summary>
    Transform Transform { get; }

    /// <summary>Where the unit sits.</summary>
    Vector3 Position { get; }

    bool IsFree { get; }

    /// <summary>Marks the seat taken or free; freeing an occupied seat tells its station.</summary>
    void SetFree(bool flag);
}
