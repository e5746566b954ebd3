using StationKeeper.Game.Core;

namespace StationKeeper.Game.Stations;

/// <summary>One currency's price of one level of a station, and how much of it is paid.</summary>
public sealed class PointPrice
{
    public int Level;

    /// <summary>The currency.</summary>
    public GameParamType Type;

    /// <summary>The price.</summary>
    public float Target;

    /// <summary>Paid so far.</summary>
    public float Current;

    public bool IsCompleted;

    /// <summary>What is left to pay.</summary>
    public float Remaining => Target - Current;
}
