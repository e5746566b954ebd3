namespace StationKeeper.Game.Config;

/// <summary>Authoring: told once the balance import has filled the record.</summary>
public interface IParsable
{
    void OnParsed();
}
