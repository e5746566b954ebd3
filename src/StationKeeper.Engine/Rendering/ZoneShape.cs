namespace StationKeeper.Engine.Rendering;

/// <summary>Outline of a floor zone.</summary>
public enum ZoneShape
{
    Ring = 0,
    Square = 1,
}
