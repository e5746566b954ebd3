/*
 * Exercises the prefab registry along two paths: components built in memory and handed to
 * Prefabs.Create, and JSON files written to a temporary folder and read by Prefabs.Load. The small
 * component classes serve as template types, and the JSON sets their public fields by name. A
 * ComponentTypeRegistry built over this test assembly lets the "type" strings in that JSON resolve
 * to them. Where a log message is expected, the LogCapture is opened just before the call that
 * should write it.
 */
using StationKeeper.Engine.Content;
using StationKeeper.Engine.Diagnostics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;

namespace StationKeeper.Game.Tests.Config;

/// <summary>
/// Left open for derivation because the lookup test needs a base and a derived class to show that
/// matching goes by exact class.
/// </summary>
public class LevelTemplate : Component
{
    public int Id;
}

public sealed class BigLevelTemplate : LevelTemplate;

public sealed class ItemTemplate : Component
{
    public float Size;
    /// <summary>
    /// In JSON this is written as "$" plus a sprite name, and the registry test expects "$Soft" to
    /// become the sprite of that name from the same resource folder.
    /// </summary>
    public Sprite? Icon;
}

public sealed class PrefabsTests
{
    /// <summary>
    /// Puts the component on a new GameObject that is given no world. The callback runs after
    /// AddComponent, so the field values are set before the template reaches Prefabs.Create.
    /// </summary>
    private static T Template<T>(string name, Action<T>? set = null) where T : Component, new()
    {
        var go = new GameObject(name);
        var c = go.AddComponent<T>();
        set?.Invoke(c);
        return c;
    }

    [Fact]
    public void Templates_are_found_by_exact_class_in_asset_order()
    {
        var level1 = Template<LevelTemplate>("Level1", l => l.Id = 1);
        var level2 = Template<LevelTemplate>("Level2", l => l.Id = 2);
        var big = Template<BigLevelTemplate>("Big", l => l.Id = 3);
        var item = Template<ItemTemplate>("Item");
        // The item stands between the two levels, so the expected [level1, level2] shows that
        // other classes are skipped while asset order is kept.
        var prefabs = Prefabs.Create([level1, item, level2, big]);
        prefabs.Initialize();

        Assert.Same(level1, prefabs.LoadPrefab<LevelTemplate>());
        Assert.Equal([level1, level2], prefabs.LoadAllPrefabs<LevelTemplate>());
        Assert.Same(level2, prefabs.LoadPrefab<LevelTemplate>(l => l.Id == 2));
        Assert.Null(prefabs.LoadPrefab<LevelTemplate>(l => l.Id == 3)); // a derived class is not found under its base
        Assert.Same(big, prefabs.GetPrefab<BigLevelTemplate>());
        Assert.Equal([item], prefabs.LoadAllPrefabs<ItemTemplate>());
        Assert.True(prefabs.HasPrefab<ItemTemplate>());
        Assert.False(prefabs.HasPrefab<LevelTemplate>(l => l.Id == 9));
        // Queried without Initialize, an empty registry answers with an empty list or null and
        // does not throw.
        Assert.Empty(Prefabs.Create([]).LoadAllPrefabs<ItemTemplate>());
        Assert.Null(Prefabs.Create([]).GetPrefab<ItemTemplate>());
    }

    [Fact]
    public void Null_entries_are_reported_and_dropped()
    {
        var item = Template<ItemTemplate>("Item");
        var prefabs = Prefabs.Create([null, item, null]);
        using var log = new LogCapture();
        prefabs.CachePrefabs();
        Assert.True(log.Contains(LogLevel.Error, "Prefabs asset has null entries"));
        Assert.Equal([item], prefabs.Templates);
        Assert.Same(item, prefabs.GetPrefab<ItemTemplate>());
    }

    [Fact]
    public void CopyPrefab_instantiates_into_the_parents_world()
    {
        var world = new World();
        var parent = GameObject.Create(world, "Installer");
        var prefabs = Prefabs.Create([Template<ItemTemplate>("Item", i => i.Size = 2)]);
        var copy = prefabs.CopyPrefab<ItemTemplate>(parent.Transform, "Box", activate: false);
        Assert.NotNull(copy);
        // Size 2 comes over from the template, while the name and the inactive state come from the
        // arguments.
        Assert.Equal(("Box", 2f, false), (copy.GameObject.Name, copy.Size, copy.GameObject.ActiveSelf));
        Assert.Same(world, copy.World);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        using var log = new LogCapture();
        // No LevelTemplate is registered, so the lookup finds nothing and the call logs an error
        // and returns null.
        Assert.Null(prefabs.CopyPrefab<LevelTemplate>(parent.Transform));
        Assert.True(log.Contains(LogLevel.Error, "Null prefab"));
    }

    [Fact]
    public void Registry_file_lists_template_files_with_optional_keys()
    {
        using var res = new TempResources(copyReal: false);
        res.Write("GameResources.json", """{ "_sprites": [ { "Name": "Soft", "Shape": "Bill" } ] }""");
        res.Write("Prefabs/Item.json", """{ "name": "Item", "components": [ { "type": "ItemTemplate", "Size": 1.5, "Icon": "$Soft" } ] }""");
        // ItemTemplate comes first here, so the key in the registry file is what selects
        // LevelTemplate; taking the first component instead would lose the 1 from the expected ids
        // [1, 2].
        res.Write("Levels/Level1.json", """{ "name": "Level1", "components": [ { "type": "ItemTemplate" }, { "type": "LevelTemplate", "Id": 1 } ] }""");
        res.Write("Levels/Level2.json", """{ "name": "Level2", "components": [ { "type": "LevelTemplate", "Id": 2 } ] }""");
        res.Write("Prefabs.json", """
            { "_prefabsPath": ["Prefabs", "Levels"],
              "_prefabs": [ "Prefabs/Item", { "path": "Levels/Level1", "key": "LevelTemplate" }, "Levels/Level2", null ] }
            """);
        var registry = new ComponentTypeRegistry(typeof(PrefabsTests).Assembly);
        var prefabs = Prefabs.Load(res.Store, registry: registry);
        // Opened after Load and before Initialize: the null entry passes through loading and is
        // reported only when the registry is initialized.
        using var log = new LogCapture();
        prefabs.Initialize();

        Assert.True(log.Contains(LogLevel.Error, Prefabs.NULL_ENTRIES));
        Assert.Equal(["Prefabs", "Levels"], prefabs.PrefabsPath);
        Assert.Equal(1.5f, prefabs.GetPrefab<ItemTemplate>()!.Size);
        Assert.Equal(SpriteShape.Bill, prefabs.GetPrefab<ItemTemplate>()!.Icon!.Shape); // sprites of the same resource folder
        Assert.Equal([1, 2], prefabs.LoadAllPrefabs<LevelTemplate>().Select(l => l.Id));
        Assert.Null(prefabs.GetPrefab<ItemTemplate>()!.World);

        // Each Write replaces the registry file, and the next Load reads the new text through the
        // same store. Item carries only an ItemTemplate, so the key asks for a component its root
        // lacks.
        res.Write("Prefabs.json", """{ "_prefabs": [ { "path": "Prefabs/Item", "key": "LevelTemplate" } ] }""");
        var e = Assert.Throws<ContentException>(() => Prefabs.Load(res.Store, registry: registry));
        Assert.Equal("Prefabs.json: _prefabs[0] (Prefabs/Item): the root object 'Item' has no LevelTemplate component.", e.Message);

        res.Write("Prefabs.json", """{ "_prefabs": [ "Prefabs/Gone" ] }""");
        // The exception's File is the absent template, not the Prefabs.json that lists it.
        Assert.Equal("Prefabs/Gone.json", Assert.Throws<ContentException>(() => Prefabs.Load(res.Store, registry: registry)).File);

        res.Write("Prefabs/Item.json", """{ "name": "Item", "components": [ { "type": "ItemTemplate", "Size": "big" } ] }""");
        res.Write("Prefabs.json", """{ "_prefabs": [ "Prefabs/Item" ] }""");
        var bad = Assert.Throws<ContentException>(() => Prefabs.Load(res.Store, registry: registry));
        Assert.StartsWith("Prefabs/Item.json: object 'Item', component ItemTemplate, field 'Size'", bad.Message);
    }

    [Fact]
    public void Templates_name_sprites_and_configuration_as_shared_assets()
    {
        var soft = new Sprite { Name = "Soft" };
        var settings = new ProjectSettings();
        var assets = new GameAssets(GameResources.Create([soft]), settings: settings);
        Assert.True(assets.TryResolve("Soft", typeof(Sprite), out var s));
        Assert.Same(soft, s);
        Assert.False(assets.TryResolve("Nope", typeof(Sprite), out _));
        Assert.True(assets.TryResolve("ProjectSettings", typeof(ProjectSettings), out var p));
        Assert.Same(settings, p);
        // The reverse lookup, from the object back to the name that would be written in a file.
        Assert.True(((IAssetResolver)assets).TryGetName(soft, out var name));
        Assert.Equal("Soft", name);
    }
}
