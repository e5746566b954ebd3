/*
 * Tests ResourceStore against real files in a temporary folder that the constructor fills and
 * Dispose deletes, once for each test. The files cover good JSON, plain text, a syntax error, a
 * wrongly typed field and a bare null. The tests then check what loads, what the ContentException
 * says about the file and place, and that paths leading out of the root are refused.
 */
using StationKeeper.Engine.Content;

namespace StationKeeper.Engine.Tests.Content;

public sealed class ResourceStoreTests : IDisposable
{
    // The resource folder sits inside a folder of its own, beside a file a path must not reach out to.
    private readonly string _parent = Path.Combine(Path.GetTempPath(), "sk-res-" + Guid.NewGuid().ToString("N"));
    private readonly string _root;
    private readonly ResourceStore _store;

    public ResourceStoreTests()
    {
        _root = Path.Combine(_parent, "Resources");
        Directory.CreateDirectory(Path.Combine(_root, "Balance"));
        File.WriteAllText(Path.Combine(_root, "Balance", "Root.json"), "{ \"Name\": \"main\", \"Count\": 3 }");
        File.WriteAllText(Path.Combine(_root, "Notes.txt"), "hello");
        // The doubled comma is on the third line of the text, which is the line the error must
        // report.
        File.WriteAllText(Path.Combine(_root, "Broken.json"), "{\n  \"Name\": \"x\",\n  \"Count\": 3,,\n}");
        File.WriteAllText(Path.Combine(_root, "Shape.json"), "{\n  \"Name\": \"x\",\n  \"Count\": \"three\"\n}");
        // Valid JSON that yields no object, so the store has to report it itself instead of
        // returning null.
        File.WriteAllText(Path.Combine(_root, "Null.json"), "null");
        File.WriteAllText(Path.Combine(_parent, "sk-outside.json"), "{}");
        _store = new ResourceStore(_root);
    }

    /// <summary>
    /// Deletes the parent and everything in it, because the outside file lies beside the resource
    /// root and not under it.
    /// </summary>
    public void Dispose() => Directory.Delete(_parent, true);

    public sealed class Record
    {
        public string Name { get; set; } = "";
        public int Count { get; set; }
    }

    [Fact]
    public void Loads_by_resource_path_without_extension()
    {
        Assert.True(_store.Exists("Balance/Root"));
        // The extension is left out of the path, and a .txt file is found just as a .json file is.
        Assert.True(_store.Exists("Notes"));
        Assert.False(_store.Exists("Balance/Missing"));
        Assert.Equal("hello", _store.ReadText("Notes"));
        var r = _store.Load<Record>("Balance/Root");
        Assert.Equal(("main", 3), (r.Name, r.Count));
        // A backslash works as a separator too. The document is disposed because JsonDocument may
        // hold pooled memory.
        using var doc = _store.LoadDocument("Balance\\Root");
        Assert.Equal(3, doc.RootElement.GetProperty("Count").GetInt32());
    }

    [Fact]
    public void Missing_file_names_the_file()
    {
        var e = Assert.Throws<ContentException>(() => _store.Load<Record>("Balance/Missing"));
        Assert.Equal("Balance/Missing.json", e.File);
        Assert.Contains("missing", e.Message);
    }

    [Fact]
    public void Malformed_json_names_file_line_and_position()
    {
        var e = Assert.Throws<ContentException>(() => _store.Load<Record>("Broken"));
        Assert.StartsWith("Broken.json: ", e.Message);
        Assert.Contains("line 3", e.Message);
        Assert.Contains("position", e.Message);
        var d = Assert.Throws<ContentException>(() => _store.LoadDocument("Broken"));
        Assert.Contains("malformed JSON at line 3", d.Message);
    }

    [Fact]
    public void Wrong_shape_names_file_field_and_line()
    {
        var e = Assert.Throws<ContentException>(() => _store.Load<Record>("Shape"));
        Assert.StartsWith("Shape.json: ", e.Message);
        // The place of the bad value is given as a JSON path, where $ is the top-level object.
        Assert.Contains("$.Count", e.Message);
        Assert.Contains("line 3", e.Message);
        var n = Assert.Throws<ContentException>(() => _store.Load<Record>("Null"));
        Assert.Contains("holds no Record", n.Message);
    }

    [Theory]
    [InlineData("../sk-outside")]
    [InlineData("Balance/../../sk-outside")]
    [InlineData("/tmp/sk-outside")]
    [InlineData("C:/sk-outside")]
    [InlineData("./Notes")]
    [InlineData("")]
    public void Paths_that_leave_the_root_are_refused(string path)
    {
        // Exists answers false for a bad path, while ReadText throws and reports the path as it
        // was given. Even "./Notes" is refused, although it would lead to a file inside the root.
        Assert.False(_store.Exists(path));
        var e = Assert.Throws<ContentException>(() => _store.ReadText(path));
        Assert.Equal(path, e.File);
    }
}
