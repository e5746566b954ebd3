namespace StationKeeper.Game.Config;

/// <summary>Placeholder text table: returns every token unchanged until the real table is loaded.</summary>
public sealed class Localization
{
    public string Get(string token) => token;
}
