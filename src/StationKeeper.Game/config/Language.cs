namespace StationKeeper.Game.Config;

/// <summary>A text language; the value is the index into a token's translations.</summary>
public enum Language
{
    None = -1,
    Ru = 0,
    En = 1,
}
