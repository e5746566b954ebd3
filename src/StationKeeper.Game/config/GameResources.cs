using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using StationKeeper.Engine.Content;
using StationKeeper.Engine.UI;

namespace StationKeeper.Game.Config;

/// <summary>Sprites by name; a name without a sprite gets the placeholder, never nothing.</summary>
public sealed class GameResources : IUiSpriteSource
{
    public const string RESOURCE_PATH = "GameResources";
    public const string SPRITES_FOLDER = "Sprites";

    private static GameResources? _instance;

    /// <summary>Sprite files: names as written, shapes by name, colours as "#RRGGBB"; read by readers written at compile time.</summary>
    public static JsonSerializerOptions JsonOptions { get; } = CreateOptions();

    private List<Sprite> _sprites = new();
    private Sprite? _placeholder;

    private Dictionary<string, Sprite>? _index;

    /// <summary>The sprites from the game's resources, loaded on first use.</summary>
    public static GameResources Instance => _instance ??= Load(ResourceStore.Default);

    [JsonIgnore]
    public IReadOnlyList<Sprite> Sprites => _sprites;

    [JsonIgnore]
    public Sprite Placeholder => _placeholder ??= new Sprite { Name = "Placeholder" };

    public static GameResources Load(ResourceStore store)
    {
        const string file = RESOURCE_PATH + ".json";
        var list = store.Load(RESOURCE_PATH, Reader<SpriteList>());
        if (list.Sprites is null) throw new ContentException(file, "_sprites is null; write [] for an empty list.");
        var r = new GameResources { _placeholder = list.Placeholder?.ToSprite() };
        r._sprites.Capacity = list.Sprites.Count;
        for (var i = 0; i < list.Sprites.Count; i++)
        {
            if (list.Sprites[i] is not { } entry) throw new ContentException(file, $"_sprites[{i}] is null.");
            if (string.IsNullOrEmpty(entry.Name)) throw new ContentException(file, $"_sprites[{i}] has no Name.");
            r._sprites.Add(entry.ToSprite());
        }
        return r;
    }

    /// <summary>A sprite set made in code (tests, tools).</summary>
    public static GameResources Create(IEnumerable<Sprite> sprites, Sprite? placeholder = null)
    {
        var r = new GameResources { _placeholder = placeholder };
        r._sprites.AddRange(sprites);
        return r;
    }

    /// <summary>Replaces the cached instance (tests, tools); null forgets it.</summary>
    public static void SetInstance(GameResources? instance) => _instance = instance;

    /// <summary>The first sprite named <paramref name="key"/>, or the placeholder.</summary>
    public Sprite GetSprite(string key) => TryGetSprite(key, out var s) ? s : Placeholder;

    /// <summary>The first sprite named after <paramref name="type"/> (an enumeration value's name), or the placeholder.</summary>
    public Sprite GetSprite<T>(T type) where T : notnull =>
        GetSprite(CachedTexts.Name(type));

    /// <summary>Whether a sprite of that name exists (the placeholder does not count).</summary>
    public bool TryGetSprite(string key, out Sprite sprite)
    {
        _index ??= BuildIndex();
        return _index.TryGetValue(key, out sprite!);
    }

    /// <summary>Authoring: the sprite list becomes every sprite in the "Sprites" resource folder.</summary>
    public void Parse(ResourceStore store)
    {
        var folder = Path.Combine(store.Root, SPRITES_FOLDER);
        var found = new List<Sprite>();
        if (Directory.Exists(folder))
        {
            var files = Directory.GetFiles(folder);
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var f in files)
            {
                var name = Path.GetFileNameWithoutExtension(f);
                var ext = Path.GetExtension(f).ToLowerInvariant();
                if (ext == ".json")
                    found.Add(store.Load($"{SPRITES_FOLDER}/{name}", Reader<SpriteEntry>()).ToSprite());
                else if (ext == ".png")
                    found.Add(new Sprite { Name = name, ImagePath = $"{SPRITES_FOLDER}/{Path.GetFileName(f)}" });
            }
        }
        _sprites = found;
        _index = null;
    }

    private Dictionary<string, Sprite> BuildIndex()
    {
        var index = new Dictionary<string, Sprite>(_sprites.Count, StringComparer.Ordinal);
        foreach (var s in _sprites) index.TryAdd(s.Name, s);
        return index;
    }

    private static JsonTypeInfo<T> Reader<T>() => (JsonTypeInfo<T>)JsonOptions.GetTypeInfo(typeof(T));

    private static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        };
        o.Converters.Add(new JsonStringEnumConverter<SpriteShape>(allowIntegerValues: false));
        o.Converters.Add(new ColorHexConverter());
        o.TypeInfoResolver = SpriteJsonContext.Default;
        o.MakeReadOnly();
        return o;
    }
}
