namespace StationKeeper.Game.Core;

/// <summary>A duration split into whole days, hours, minutes and seconds.</summary>
public struct TimeInfo
{
    public int Days;
    public int Hours;
    public int Minutes;
    public int Seconds;
}
