using System.Text.Json;
using StationKeeper.Engine.Content;
using StationKeeper.Engine.Diagnostics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Core;

namespace StationKeeper.Game.Config;

/// <summary>
/// The registry of object templates (levels, units, items, effects, UI pieces), found by the exact class
/// of their template component: a template of a derived class is not found under its base class.
/// Resources/Prefabs.json lists the template files:
/// <code>{ "_prefabsPath": ["Prefabs"], "_prefabs": ["Prefabs/Cell", { "path": "Levels/Level1", "key": "LevelView" }] }</code>
/// An entry's template component is the first component of its root object, or with "key" the root's
/// first component of that class.
/// </summary>
public sealed class Prefabs
{
    public const string RESOURCE_PATH = "Prefabs";
    public const string NULL_ENTRIES = "Prefabs asset has null entries";

    private static Prefabs? _instance;
    private static ComponentTypeRegistry? _registry;

    private readonly List<Component?> _prefabs;
    private readonly List<Type?> _keys;
    private string[] _prefabsPath = [];
    private Dictionary<Component, string> _sources = new(ReferenceEqualityComparer.Instance);
    private Dictionary<Type, Component>? _single;
    private Dictionary<Type, List<Component>>? _groups;

    private Prefabs(List<Component?> prefabs, List<Type?> keys)
    {
        _prefabs = prefabs;
        _keys = keys;
    }

    /// <summary>Every component class of the game, for template files.</summary>
    public static ComponentTypeRegistry Registry => _registry ??= new ComponentTypeRegistry(typeof(Prefabs).Assembly);

    /// <summary>The registry from the game's resources, loaded on first use.</summary>
    public static Prefabs Instance => _instance ??= Load(ResourceStore.Default);

    /// <summary>Authoring: the folders the template list is gathered from.</summary>
    public IReadOnlyList<string> PrefabsPath => _prefabsPath;

    /// <summary>The template components in asset order.</summary>
    public IReadOnlyList<Component?> Templates => _prefabs;

    /// <summary>Replaces the cached instance (tests, tools); null forgets it.</summary>
    public static void SetInstance(Prefabs? instance) => _instance = instance;

    /// <summary>A registry over templates made in code, keyed by their exact classes (tests, tools).</summary>
    public static Prefabs Create(IEnumerable<Component?> templates)
    {
        var list = new List<Component?>(templates);
        var keys = new List<Type?>(list.Count);
        foreach (var t in list) keys.Add(t?.GetType());
        return new Prefabs(list, keys);
    }

    /// <summary>Reads the template list and every template it names (component classes from <paramref name="registry"/>, the game's by default).</summary>
    public static Prefabs Load(ResourceStore store, IAssetResolver? assets = null, ComponentTypeRegistry? registry = null)
    {
        registry ??= Registry;
        const string file = RESOURCE_PATH + ".json";
        using var doc = store.LoadDocument(RESOURCE_PATH);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new ContentException(file, "must be a JSON object with \"_prefabs\".");
        var reader = new TemplateReader(registry, store, assets ?? GameAssets.For(store));
        var prefabs = new List<Component?>();
        var keys = new List<Type?>();
        var sources = new Dictionary<Component, string>(ReferenceEqualityComparer.Instance);
        string[] paths = [];
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "_prefabsPath":
                    paths = ReadPaths(p.Value, file);
                    break;
                case "_prefabs":
                    if (p.Value.ValueKind != JsonValueKind.Array) throw new ContentException(file, "_prefabs must be an array.");
                    var i = 0;
                    foreach (var e in p.Value.EnumerateArray()) ReadEntry(e, i++, reader, registry, file, prefabs, keys, sources);
                    break;
                default:
                    throw new ContentException(file, $"unknown key \"{p.Name}\" (expected _prefabsPath, _prefabs).");
            }
        }
        return new Prefabs(prefabs, keys) { _prefabsPath = paths, _sources = sources };
    }

    /// <summary>The template file a template was read from ("Levels/Level1.json"), or none for templates made in code.</summary>
    public string? SourceOf(Component template) => _sources.TryGetValue(template, out var path) ? path + ".json" : null;

    /// <summary>Builds the lookup caches.</summary>
    public void Initialize() => CachePrefabs();

    public void CachePrefabs()
    {
        _single = new Dictionary<Type, Component>();
        _groups = new Dictionary<Type, List<Component>>();
        if (_prefabs.Contains(null))
        {
            Log.Error(NULL_ENTRIES);
            for (var i = _prefabs.Count - 1; i >= 0; i--)
            {
                if (_prefabs[i] is not null) continue;
                _prefabs.RemoveAt(i);
                _keys.RemoveAt(i);
            }
        }
        for (var i = 0; i < _prefabs.Count; i++)
        {
            var template = _prefabs[i]!;
            var key = _keys[i] ?? template.GetType();
            if (_groups.TryGetValue(key, out var group)) group.Add(template);
            else if (_single.Remove(key, out var first)) _groups[key] = new List<Component> { first, template };
            else _single[key] = template;
        }
    }

    /// <summary>
    /// With a predicate, the first template of class <typeparamref name="T"/> that satisfies it; without,
    /// the single template of that class, else the first of its group; none when there is no template.
    /// </summary>
    public T? LoadPrefab<T>(Func<T, bool>? predicate = null) where T : Component
    {
        EnsureCached();
        if (predicate is not null)
        {
            foreach (var t in LoadAllPrefabs<T>())
                if (predicate(t)) return t;
            return null;
        }
        if (_single!.TryGetValue(typeof(T), out var single)) return (T)single;
        if (_groups!.TryGetValue(typeof(T), out var group) && group.Count > 0) return (T)group[0];
        return null;
    }

    /// <summary>Every template of class <typeparamref name="T"/> in asset order (a new list).</summary>
    public List<T> LoadAllPrefabs<T>() where T : Component
    {
        EnsureCached();
        var result = new List<T>();
        if (_groups!.TryGetValue(typeof(T), out var group))
            foreach (var c in group) result.Add((T)c);
        else if (_single!.TryGetValue(typeof(T), out var single)) result.Add((T)single);
        return result;
    }

    public T? GetPrefab<T>() where T : Component => LoadPrefab<T>();

    /// <summary>Whether a template of class <typeparamref name="T"/> exists (that satisfies the predicate, when one is given).</summary>
    public bool HasPrefab<T>(Func<T, bool>? predicate = null) where T : Component => LoadPrefab(predicate) is not null;

    /// <summary>A copy of the template of class <typeparamref name="T"/>; none (with the copy's error) when there is none.</summary>
    public T? CopyPrefab<T>(Transform? parent = null, string? name = null, bool activate = true) where T : Component =>
        GetPrefab<T>().Copy(parent, name, activate);

    private void EnsureCached()
    {
        if (_single is null) CachePrefabs();
    }

    private static string[] ReadPaths(JsonElement v, string file)
    {
        if (v.ValueKind != JsonValueKind.Array) throw new ContentException(file, "_prefabsPath must be an array of folder names.");
        var result = new List<string>();
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.String) throw new ContentException(file, "_prefabsPath must be an array of folder names.");
            result.Add(e.GetString()!);
        }
        return result.ToArray();
    }

    private static void ReadEntry(JsonElement e, int index, TemplateReader reader, ComponentTypeRegistry registry, string file, List<Component?> prefabs, List<Type?> keys, Dictionary<Component, string> sources)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            prefabs.Add(null);
            keys.Add(null);
            return;
        }
        string? path = null;
        string? keyName = null;
        if (e.ValueKind == JsonValueKind.String) path = e.GetString();
        else if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in e.EnumerateObject())
            {
                if (p.Name == "path" && p.Value.ValueKind == JsonValueKind.String) path = p.Value.GetString();
                else if (p.Name == "key" && p.Value.ValueKind == JsonValueKind.String) keyName = p.Value.GetString();
                else throw new ContentException(file, $"_prefabs[{index}]: unknown or non-text key \"{p.Name}\" (an entry has \"path\" and optionally \"key\").");
            }
        }
        if (string.IsNullOrEmpty(path))
            throw new ContentException(file, $"_prefabs[{index}] must be a template path or {{ \"path\": ..., \"key\": ... }}.");

        var root = reader.Load(path);
        Type? key = null;
        if (keyName is not null && !registry.TryResolve(keyName, out key, out var problem))
            throw new ContentException(file, $"_prefabs[{index}] ({path}): key {problem}");

        Component? template = null;
        if (key is not null)
        {
            foreach (var c in root.Components)
                if (c.GetType() == key) { template = c; break; }
            if (template is null)
                foreach (var c in root.Components)
                    if (key.IsInstanceOfType(c)) { template = c; break; }
            if (template is null) throw new ContentException(file, $"_prefabs[{index}] ({path}): the root object '{root.Name}' has no {keyName} component.");
        }
        else
        {
            if (root.Components.Count == 0) throw new ContentException(file, $"_prefabs[{index}] ({path}): the root object '{root.Name}' has no component to key the template by.");
            template = root.Components[0];
        }
        prefabs.Add(template);
        sources[template] = path;
        keys.Add(key);
    }
}
