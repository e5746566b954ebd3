using System.Text.Json.Serialization;
using StationKeeper.Engine.Content;
using StationKeeper.Engine.Diagnostics;

namespace StationKeeper.Game.Config;

/// <summary>
/// The text table: token → text in the selected language. A token that is not in the table comes back
/// unchanged, which is how callers tell that a key is missing.
/// </summary>
public sealed class Localization : IParsable
{
    public const string RESOURCE_PATH = "Localization";
    public const string EMPTY_TOKEN = "empty";
    public const string DUPLICATE_TOKEN = " token already exists in localization";

    private static Localization? _instance;

    [JsonInclude] internal List<LocalizationData> _localizationData = new();
    [JsonInclude] internal List<LocalizationData> _expData = new();
    [JsonInclude] internal List<LocalizationData> _tutorialData = new();
    [JsonInclude] internal Language _language = Language.None;

    private Dictionary<string, LocalizationData>? _index;

    /// <summary>The table from the game's resources, loaded on first use.</summary>
    public static Localization Instance => _instance ??= Load(ResourceStore.Default);

    [JsonIgnore]
    public Language Language => _language;

    [JsonIgnore]
    public IReadOnlyList<LocalizationData> Entries => _localizationData;

    public static Localization Load(ResourceStore store)
    {
        var table = store.Load(RESOURCE_PATH, BalanceJson.Reader<Localization>());
        table.Check(RESOURCE_PATH + ".json");
        return table;
    }

    /// <summary>A table made in code (tests, tools).</summary>
    public static Localization Create(IEnumerable<LocalizationData> entries, IEnumerable<LocalizationData>? expData = null, IEnumerable<LocalizationData>? tutorialData = null)
    {
        var table = new Localization();
        table._localizationData.AddRange(entries);
        if (expData is not null) table._expData.AddRange(expData);
        if (tutorialData is not null) table._tutorialData.AddRange(tutorialData);
        return table;
    }

    /// <summary>Replaces the cached instance (tests, tools); null forgets it.</summary>
    public static void SetInstance(Localization? instance) => _instance = instance;

    /// <summary>Selects the language the game shows.</summary>
    public void Initialize() => _language = Language.En;

    /// <summary>Shows the game in <paramref name="language"/> from now on (the windows redraw on their next localization pass).</summary>
    public void SetLanguage(Language language) => _language = language;

    /// <summary>The text of the first entry whose token equals <paramref name="token"/> exactly; the token itself when there is none.</summary>
    public string Get(string token)
    {
        _index ??= BuildIndex();
        if (!_index.TryGetValue(token, out var entry)) return token;
        var i = (int)_language;
        var t = entry.Translations;
        // Before a language is chosen, or where a translation is missing, the token stands in.
        return t is not null && i >= 0 && i < t.Count && t[i] is { } text ? text : token;
    }

    /// <summary>Clean-up after the authoring import has filled the lists.</summary>
    public void OnParsed()
    {
        var languages = 0;
        foreach (var l in Enum.GetValues<Language>())
            if (l != Language.None) languages = Math.Max(languages, (int)l + 1);

        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in _localizationData)
        {
            entry.Token = (entry.Token ?? "").ToLowerInvariant();
            if (!seen.Add(entry.Token))
            {
                Log.Warning($"\"{entry.Token}\"{DUPLICATE_TOKEN}");
                continue;
            }
            entry.Translations ??= new List<string>();
            while (entry.Translations.Count < languages) entry.Translations.Add("");
            if (entry.Token == EMPTY_TOKEN) continue;
            for (var i = 0; i < entry.Translations.Count; i++)
                if (string.IsNullOrEmpty(entry.Translations[i])) entry.Translations[i] = entry.Token;
        }
        _localizationData.AddRange(_expData);
        _localizationData.AddRange(_tutorialData);
        _index = null;
    }

    private Dictionary<string, LocalizationData> BuildIndex()
    {
        var index = new Dictionary<string, LocalizationData>(_localizationData.Count, StringComparer.Ordinal);
        foreach (var e in _localizationData)
            if (e?.Token is not null) index.TryAdd(e.Token, e);
        return index;
    }

    private void Check(string file)
    {
        CheckList(_localizationData, "_localizationData", file);
        CheckList(_expData, "_expData", file);
        CheckList(_tutorialData, "_tutorialData", file);
    }

    private static void CheckList(List<LocalizationData>? list, string name, string file)
    {
        if (list is null) throw new ContentException(file, $"{name} is null; write [] for an empty list.");
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is null) throw new ContentException(file, $"{name}[{i}] is null.");
            if (string.IsNullOrEmpty(list[i].Token)) throw new ContentException(file, $"{name}[{i}] has no Token.");
        }
    }
}
