namespace StationKeeper.Game.Config;

/// <summary>One text token and its translations, one per language in <see cref="Language"/> order.</summary>
[Serializable]
public sealed class LocalizationData
{
    public string Token = "";
    public List<string>? Translations = new();
}
