/*
 * Tests how JSON templates become game object trees and back again. TemplateReader turns text or
 * resource files into objects outside any world, using a component registry for type names and
 * Assets for "$name" values; TemplateWriter makes the return trip. The first tests read the LEVEL
 * text, adopt it into a world and write it out. The others check error messages, clashing type
 * names and nested prefabs, the last with files that TempResources writes to a temporary folder.
 */
using System.Numerics;
using StationKeeper.Engine.Content;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.Tests.Content.Fixtures;

namespace StationKeeper.Engine.Tests.Content;

public sealed class TemplateReaderTests
{
    /// <summary>
    /// Built from this test assembly, so template type names resolve to the fixture components.
    /// Shared by the tests, since xUnit makes a new instance of the class for each one.
    /// </summary>
    private static readonly ComponentTypeRegistry _registry = new(typeof(TemplateReaderTests).Assembly);
    private readonly Assets _assets = new();

    /// <summary>
    /// In a reference, "@" alone is the root, a path walks down by child name, "[1]" picks the
    /// second of several children with the same name, and ":Seat" picks a component by type. "$"
    /// names a shared asset. Label begins with "@" but is a string field, so it must stay plain
    /// text.
    /// </summary>
    private const string LEVEL = """
    {
      "name": "Level",
      "components": [ {
        "type": "Point",
        "Level": 2, "_speed": 3.5, "BaseValue": 7, "_baseSecret": 0.25,
        "Kind": 3, "Offset": [1, 2, 3], "Size": [4, 5], "Turn": [0, 90, 0], "Tint": "#FF8000",
        "Numbers": [1, 2, 3], "Names": ["a", "b"],
        "Plan": { "Title": "first", "Kind": "Register", "Stages": [ { "Level": 1, "Values": [0.5, 1.5], "Keys": [ { "Time": 0.5, "Value": [1, 2, 3] } ] }, { "Level": 2 } ], "Owner": "@Room/Cell[1]" },
        "Next": "@Room/Cell[1]", "Anchor": "@Room", "Target": "@Room/Cell[0]",
        "Links": ["@Room/Cell[1]:Point", "@"], "Marker": "@Room/Cell[0]:Seat",
        "Table": "$balance", "Optional": null, "Label": "@not a reference"
      } ],
      "children": [
        { "name": "Room", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2, "layer": 8, "tag": "Zone",
          "children": [
            { "name": "Cell", "active": false, "components": [ { "type": "Seat", "Index": 0 } ] },
            { "name": "Cell", "components": [ { "type": "Point", "Kind": "Cell", "enabled": false }, { "type": "Seat", "Index": 1 } ] }
          ] }
      ]
    }
    """;

    /// <summary>
    /// The store is needed only to load files and prefabs, so tests that read inline text without
    /// prefabs leave it out.
    /// </summary>
    private TemplateReader Reader(ResourceStore? store = null) => new(_registry, store, _assets);

    [Fact]
    public void Reads_hierarchy_transforms_and_every_kind_of_field()
    {
        var root = Reader().Read(LEVEL, "Levels/Level.json");
        // Reading puts the tree in no world, so nothing wakes until it is adopted or copied into
        // one.
        Assert.Null(root.World);
        var room = root.Transform.GetChild(0);
        Assert.Equal(("Room", 8, "Zone"), (room.Name, room.GameObject.Layer, room.GameObject.Tag));
        Assert.Equal(new Vector3(1, 2, 3), room.LocalPosition);
        Assert.Equal(90f, room.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(2), room.LocalScale);
        var cell0 = room.GetChild(0).GameObject;
        var cell1 = room.GetChild(1).GameObject;
        Assert.False(cell0.ActiveSelf);

        var p = root.GetComponent<Point>()!;
        Assert.Equal((2, 3.5f, 7, 0.25f), (p.Level, p.Speed, p.BaseValue, p.BaseSecret));
        // Written as the number 3 in the file, while the Plan's Kind is written by name; both
        // forms must work.
        Assert.Equal(Kind.Cell, p.Kind);
        Assert.Equal((new Vector3(1, 2, 3), new Vector2(4, 5)), (p.Offset, p.Size));
        Assert.Equal(90f, MathUtil.ToEuler(p.Turn).Y, 3);
        Assert.Equal("#FF8000", p.Tint.ToHex());
        // The field starts out holding 9, so this also shows that a list in the file replaces the
        // default instead of adding to it.
        Assert.Equal([1, 2, 3], p.Numbers);
        Assert.Equal(["a", "b"], p.Names);
        Assert.Equal(("first", Kind.Register, 2), (p.Plan.Title, p.Plan.Kind, p.Plan.Stages.Count));
        Assert.Equal([0.5f, 1.5f], p.Plan.Stages[0].Values);
        // The second stage gives no Values, so it keeps the empty list from its initializer.
        Assert.Empty(p.Plan.Stages[1].Values);
        Assert.Equal(new Key { Time = 0.5f, Value = new Vector3(1, 2, 3) }, Assert.Single(p.Plan.Stages[0].Keys));

        var inner = cell1.GetComponent<Point>()!;
        Assert.False(inner.Enabled);
        // Next points to a cell described later in the file, and Owner sits inside a nested plain
        // class. Both must reach the very component that was built there, not a copy.
        Assert.Same(inner, p.Next);
        Assert.Same(inner, p.Plan.Owner);
        Assert.Same(room, p.Anchor);
        Assert.Same(cell0, p.Target);
        // The second link is "@", the root object, whose Point is p itself.
        Assert.Equal([inner, p], p.Links);
        Assert.Same(cell0.GetComponent<Seat>(), p.Marker);
        Assert.Same(_assets.Balance, p.Table);
        Assert.Null(p.Optional);
        Assert.Equal("@not a reference", p.Label);
        Assert.Equal(5, p.NotDesigner);
        Assert.Equal(1, cell1.GetComponent<Seat>()!.Index);
    }

    [Fact]
    public void Adopted_template_wakes_once_with_fields_and_references_already_set()
    {
        var root = Reader().Read(LEVEL, "Levels/Level.json");
        var world = new World();
        world.Adopt(root, null, null);
        var p = root.GetComponent<Point>()!;
        Assert.Same(world, root.World);
        // The count shows that adopting wakes the component once. The next check then looks at
        // what Awake itself saw, since a reference filled in later would look the same from here.
        Assert.Equal(1, p.AwakeCount);
        Assert.NotNull(p.NextSeenInAwake);

        var copy = world.Instantiate(root);
        var cp = copy.GetComponent<Point>()!;
        // A reference within the tree must follow the copy: Next points to the copy's own cell and
        // not to the template's. The shared table below stays the same object.
        Assert.Same(copy.Transform.Find("Room")!.GetChild(1).GameObject.GetComponent<Point>(), cp.Next);
        Assert.Same(_assets.Balance, cp.Table);
    }

    [Fact]
    public void Written_template_reads_back_the_same()
    {
        var first = Reader().Read(LEVEL, "Levels/Level.json");
        // The writer gets the same registry and resolver as the reader, so the type and asset
        // names it writes are ones the reader can look up again.
        var text = new TemplateWriter(_registry, _assets).Write(first);
        var again = Reader().Read(text, "written.json");

        var a = first.GetComponent<Point>()!;
        var b = again.GetComponent<Point>()!;
        Assert.Equal((a.Level, a.Speed, a.BaseValue, a.BaseSecret, a.Kind, a.Offset, a.Size, a.Tint), (b.Level, b.Speed, b.BaseValue, b.BaseSecret, b.Kind, b.Offset, b.Size, b.Tint));
        // Compared by angle, because turning a quaternion into written numbers and back can change
        // its last digits.
        Assert.True(MathUtil.Angle(a.Turn, b.Turn) < 0.01f);
        Assert.Equal(a.Numbers, b.Numbers);
        Assert.Equal(a.Names, b.Names);
        Assert.Equal(a.Plan.Stages[0].Keys, b.Plan.Stages[0].Keys);
        Assert.Equal((a.Plan.Title, a.Plan.Kind, a.Plan.Stages[0].Values.Count), (b.Plan.Title, b.Plan.Kind, b.Plan.Stages[0].Values.Count));
        // The expected objects are taken from the second tree, so a reference that still reached
        // into the first one would fail.
        var room = again.Transform.GetChild(0);
        var inner = room.GetChild(1).GameObject.GetComponent<Point>()!;
        Assert.Same(inner, b.Next);
        Assert.Same(inner, b.Plan.Owner);
        Assert.Same(room, b.Anchor);
        Assert.Same(room.GetChild(0).GameObject, b.Target);
        Assert.Equal([inner, b], b.Links);
        Assert.Same(room.GetChild(0).GameObject.GetComponent<Seat>(), b.Marker);
        Assert.Same(_assets.Balance, b.Table);
        Assert.Equal(("Zone", 8, new Vector3(2)), (room.GameObject.Tag, room.GameObject.Layer, room.LocalScale));
        Assert.False(room.GetChild(0).GameObject.ActiveSelf);
        Assert.False(inner.Enabled);
        Assert.Contains("\"Kind\": 3", text); // enumerations are stored by number
    }

    /// <summary>
    /// The test replaces FIELDS together with the space before it. The children give the reference
    /// cases a Room with two Cells, of which only the second has a component, a Seat.
    /// </summary>
    private const string ERROR_BASE = """
    { "name": "R", "components": [ { "type": "Point" FIELDS } ],
      "children": [ { "name": "Room", "children": [ { "name": "Cell" }, { "name": "Cell", "components": [ { "type": "Seat" } ] } ] } ] }
    """;

    /// <summary>
    /// Cases that start with a comma add a field to the Point. Those that start with " }, {" close
    /// the Point and open a second component. Those that start with " }]" close the whole component
    /// list to put a key on the object itself, then open an array "x" to use up the closing
    /// brackets left in the base text.
    /// </summary>
    [Theory]
    [InlineData(", \"Levle\": 1", "object 'R', component Point, field 'Levle': Point has no designer field named 'Levle'")]
    [InlineData(", \"_notDesigner\": 1", "field '_notDesigner': Point has no designer field")]
    [InlineData(", \"Level\": \"two\"", "field 'Level': expected a number (Int32), found the string \"two\"")]
    [InlineData(", \"Level\": 2.5", "field 'Level': 2.5 is not a valid Int32")]
    [InlineData(", \"Level\": null", "field 'Level': null is not a value of Int32")]
    [InlineData(", \"Kind\": 4", "field 'Kind': 4 is not a value of Kind")]
    [InlineData(", \"Kind\": \"Jail\"", "field 'Kind': 'Jail' is not a value of Kind (None, Cell, Register)")]
    [InlineData(", \"Offset\": [1, 2]", "field 'Offset': expected 3 numbers")]
    [InlineData(", \"Tint\": \"red\"", "field 'Tint': expected a colour")]
    [InlineData(", \"Numbers\": [1, \"x\"]", "field 'Numbers[1]': expected a number")]
    [InlineData(", \"Plan\": { \"Titel\": \"x\" }", "field 'Plan.Titel': Plan has no field named 'Titel'")]
    [InlineData(", \"Plan\": { \"Stages\": [ { \"Level\": true } ] }", "field 'Plan.Stages[0].Level': expected a number")]
    [InlineData(", \"Next\": \"@Room/Nope\"", "field 'Next': reference '@Room/Nope' does not name an object of this file")]
    [InlineData(", \"Next\": \"@Room/Cell\"", "reference '@Room/Cell' is ambiguous: 'Room' has 2 children named 'Cell'")]
    [InlineData(", \"Next\": \"@Room/Cell[2]\"", "does not name an object of this file: 'Room' has 2 children named 'Cell'.")]
    [InlineData(", \"Next\": \"@Room/Cell[1]\"", "object 'Cell' has no component of type Point")]
    [InlineData(", \"Next\": \"@Room/Cell[1]:Seat\"", "reference '@Room/Cell[1]:Seat' is a Seat, not a Point")]
    [InlineData(", \"Next\": \"@Room:Ghost\"", "unknown component type 'Ghost'")]
    [InlineData(", \"Next\": \"Room\"", "field 'Next': expected a reference \"@path\"")]
    [InlineData(", \"Table\": \"$nope\"", "field 'Table': unknown asset '$nope' for a field of type SharedTable")]
    [InlineData(", \"Table\": {}", "SharedTable is not a [Serializable] class")]
    [InlineData(", \"Plan\": \"$balance\"", "asset '$balance' is a SharedTable, not a Plan")]
    [InlineData(" }, { \"type\": \"Nope\"", "object 'R': unknown component type 'Nope'")]
    [InlineData(" }, { \"type\": \"Twin\"", "component type 'Twin' is ambiguous; write one of")]
    [InlineData(" }, { \"type\": \"PointBase\"", "component type 'PointBase' is abstract")]
    [InlineData(" }, { \"Level\": 1", "a component needs \"type\"")]
    [InlineData(" }], \"posiiton\": [0, 0, 0], \"x\": [{ \"type\": \"Seat\"", "object 'R': unknown key \"posiiton\"")]
    [InlineData(" }], \"position\": [0, 0], \"x\": [{ \"type\": \"Seat\"", "object 'R': \"position\" must be [x, y, z] numbers")]
    [InlineData(" }], \"layer\": 40, \"x\": [{ \"type\": \"Seat\"", "\"layer\" must be a whole number from 0 to 31")]
    [InlineData(" }], \"name\": \"a/b\", \"x\": [{ \"type\": \"Seat\"", "may not be empty or hold '/'")]
    [InlineData(", \"Level\": 1,, ", "malformed JSON at line 1")]
    public void Bad_data_gives_one_message_naming_file_object_and_problem(string fields, string expected)
    {
        // For example, ' }, { "type": "Nope"' turns the list into [ { "type": "Point" }, { "type":
        // "Nope" } ], which is well-formed JSON with an unknown type.
        var json = ERROR_BASE.Replace(" FIELDS", fields);
        var e = Assert.Throws<ContentException>(() => Reader().Read(json, "Levels/Bad.json"));
        Assert.StartsWith("Levels/Bad.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Errors_deep_in_the_tree_name_the_object_path()
    {
        const string JSON = """{ "name": "R", "children": [ { "name": "Room", "children": [ { "name": "Desk", "components": [ { "type": "Seat", "Index": "x" } ] } ] } ] }""";
        var e = Assert.Throws<ContentException>(() => Reader().Read(JSON, "L.json"));
        // The message gives the whole path from the root, then the component and the field, so the
        // place can be found in a large file.
        Assert.StartsWith("L.json: object 'R/Room/Desk', component Seat, field 'Index': ", e.Message);
    }

    [Fact]
    public void Clashing_class_names_resolve_by_full_name()
    {
        var json = """{ "name": "R", "components": [ { "type": "StationKeeper.Engine.Tests.Content.Fixtures.Other.Twin" }, { "type": "StationKeeper.Engine.Tests.Content.Fixtures.Twin" } ] }""";
        var root = Reader().Read(json, "t.json");
        // Each full name must pick its own class, although both classes are called Twin.
        Assert.IsType<Fixtures.Other.Twin>(root.Components[0]);
        Assert.IsType<Twin>(root.Components[1]);
        // NameOf gives the short name only where it is unique. A written "Twin" could not be read
        // back, because the reader refuses ambiguous names.
        Assert.Equal("StationKeeper.Engine.Tests.Content.Fixtures.Twin", _registry.NameOf(typeof(Twin)));
        Assert.Equal("Seat", _registry.NameOf(typeof(Seat)));
    }

    [Fact]
    public void Nested_prefabs_are_copied_and_their_root_overridden()
    {
        // The level uses one prefab twice: the first copy overrides components on its root and
        // adds a child, and the second changes an inner object through "edits". Inside the prefab,
        // Next refers to the prefab's own Bars.
        using var dir = new TempResources(
            ("Prefabs/Cell.json", """
                { "name": "Cell", "components": [ { "type": "Point", "Level": 1, "Next": "@Bars" } ],
                  "children": [ { "name": "Bars", "components": [ { "type": "Point", "Level": 9 } ] } ] }
                """),
            ("Levels/Level.json", """
                { "name": "Level", "components": [ { "type": "Point", "Next": "@CellA/Bars" } ],
                  "children": [
                    { "name": "CellA", "prefab": "Prefabs/Cell", "position": [5, 0, 0],
                      "components": [ { "type": "Point", "Level": 3 }, { "type": "Seat", "Index": 2 } ],
                      "children": [ { "name": "Lamp" } ] },
                    { "prefab": "Prefabs/Cell", "edits": { "Bars": { "active": false, "position": [0, 1, 0], "components": [ { "type": "Point", "Level": 4 } ] } } }
                  ] }
                """));
        var reader = Reader(dir.Store);
        var level = reader.Load("Levels/Level");
        // A second Load returns the same tree, so templates are shared and have to be copied
        // before use.
        Assert.Same(level, reader.Load("Levels/Level"));
        var a = level.Transform.Find("CellA")!;
        var b = level.Transform.GetChild(1);
        // This child gives no name of its own and takes the one from the prefab.
        Assert.Equal("Cell", b.Name);
        Assert.Equal(new Vector3(5, 0, 0), a.LocalPosition);
        var pa = a.GameObject.GetComponent<Point>()!;
        var pb = b.GameObject.GetComponent<Point>()!;
        Assert.Equal((3, 1), (pa.Level, pb.Level));
        // The Point in the file changes the prefab's Point instead of adding another. The prefab
        // has no Seat, so that one is added.
        Assert.Single(a.GameObject.Components, c => c is Point);
        Assert.Equal(2, a.GameObject.GetComponent<Seat>()!.Index);
        Assert.Same(a.Find("Bars")!.GameObject.GetComponent<Point>(), pa.Next);
        Assert.Same(b.Find("Bars")!.GameObject.GetComponent<Point>(), pb.Next);
        // The outer file can also refer to an object that exists only inside the prefab, by its
        // path through the copy.
        Assert.Same(pa.Next, level.GetComponent<Point>()!.Next);
        // Children listed in the file come after those of the prefab.
        Assert.Equal(["Bars", "Lamp"], a.Children.Select(c => c.Name));
        Assert.NotSame(reader.Load("Prefabs/Cell"), a.GameObject);

        var barsB = b.Find("Bars")!;
        Assert.Equal((false, new Vector3(0, 1, 0), 4), (barsB.GameObject.ActiveSelf, barsB.LocalPosition, barsB.GameObject.GetComponent<Point>()!.Level));
        Assert.Single(barsB.GameObject.Components);
        var barsA = a.Find("Bars")!;
        // The edit belongs to the second copy alone. The first copy, and the cached prefab checked
        // below, still have Level 9.
        Assert.Equal((true, 9), (barsA.GameObject.ActiveSelf, barsA.GameObject.GetComponent<Point>()!.Level));
        Assert.Equal(9, reader.Load("Prefabs/Cell").Transform.Find("Bars")!.GameObject.GetComponent<Point>()!.Level);
    }

    /// <summary>
    /// An edit must name an existing child, may not rename it, and is allowed only beside "prefab".
    /// The file named is the one that holds the edit, while the object path leads into the prefab
    /// copy.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "L", "children": [ { "prefab": "Prefabs/Cell", "edits": { "Gone": {} } } ] }""", "object 'L/Cell': edit 'Gone': 'Cell' has no child named 'Gone'.")]
    [InlineData("""{ "name": "L", "children": [ { "prefab": "Prefabs/Cell", "edits": { "Bars": { "name": "X" } } } ] }""", "object 'L/Cell/Bars': unknown key \"name\" in an edit")]
    [InlineData("""{ "name": "L", "children": [ { "name": "Plain", "edits": {} } ] }""", "object 'L/Plain': unknown key \"edits\"")]
    [InlineData("""{ "name": "L", "children": [ { "prefab": "Prefabs/Cell", "edits": { "Bars": { "components": [ { "type": "Point", "Levle": 1 } ] } } } ] }""", "object 'L/Cell/Bars', component Point, field 'Levle'")]
    public void Bad_prefab_edits_name_the_edited_object(string json, string expected)
    {
        using var dir = new TempResources(("Prefabs/Cell.json", """{ "name": "Cell", "children": [ { "name": "Bars", "components": [ { "type": "Point" } ] } ] }"""));
        var e = Assert.Throws<ContentException>(() => Reader(dir.Store).Read(json, "L.json"));
        Assert.StartsWith("L.json: " + expected, e.Message);
    }

    [Fact]
    public void Prefab_errors_name_both_files()
    {
        using var dir = new TempResources(
            ("A.json", """{ "name": "A", "children": [ { "prefab": "B" } ] }"""),
            ("B.json", """{ "name": "B", "children": [ { "prefab": "A" } ] }"""),
            ("C.json", """{ "name": "C", "children": [ { "name": "X", "prefab": "Missing" } ] }"""),
            ("D.json", """{ "name": "D", "children": [ { "name": "X", "prefab": "E" } ] }"""),
            ("E.json", """{ "name": "E", "components": [ { "type": "Seat", "Index": "x" } ] }"""));
        var cycle = Assert.Throws<ContentException>(() => Reader(dir.Store).Load("A"));
        // A loads B, which asks for A again, and the reader must stop there instead of recursing
        // without end. The message lists each step; the "?" stands where a child has no name in
        // the file, as its prefab has not been loaded yet.
        Assert.StartsWith("A.json: object 'A/?': prefab B.json: object 'B/?': prefab A: template includes itself", cycle.Message);
        var missing = Assert.Throws<ContentException>(() => Reader(dir.Store).Load("C"));
        Assert.Equal("C.json: object 'C/X': prefab Missing.json: missing: no resource file under " + dir.Store.Root + ".", missing.Message);
        var bad = Assert.Throws<ContentException>(() => Reader(dir.Store).Load("D"));
        // The fault lies in E, but the message starts with the file and object that asked for it,
        // then names the place within E.
        Assert.StartsWith("D.json: object 'D/X': prefab E.json: object 'E', component Seat, field 'Index'", bad.Message);
    }

    /// <summary>
    /// Writes the given files under a uniquely named temporary folder and opens a ResourceStore on
    /// it. Tests declare it with "using", so the folder is removed even when a check fails.
    /// </summary>
    private sealed class TempResources : IDisposable
    {
        private readonly string _root = Path.Combine(Path.GetTempPath(), "sk-tpl-" + Guid.NewGuid().ToString("N"));

        public TempResources(params (string Path, string Text)[] files)
        {
            foreach (var (path, text) in files)
            {
                var full = Path.Combine(_root, path);
                // File.WriteAllText does not create folders, so a path such as "Prefabs/Cell.json"
                // needs its folder first. The call does nothing if the folder already exists.
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                File.WriteAllText(full, text);
            }
            Store = new ResourceStore(_root);
        }

        public ResourceStore Store { get; }

        public void Dispose() => Directory.Delete(_root, true);
    }
}
