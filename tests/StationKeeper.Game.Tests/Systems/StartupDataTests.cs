/*
 * Checks that a game refuses to start on broken content and says which file is to blame. Each case
 * damages a private copy of the resources, starts a game on that copy and examines the
 * ContentException that comes back. xUnit builds a new instance of the class for each case, so the
 * copy made in the field initializer is fresh each time, and Dispose deletes it. The fault label
 * selects the damage in the switch, while the other two arguments describe the expected exception.
 */
using System.Text.Json.Nodes;
using StationKeeper.Engine.Content;

namespace StationKeeper.Game.Tests.Systems;

/// <summary>Bad level or balance data stops start-up with one message that names the file and what is wrong.</summary>
public sealed class StartupDataTests : IDisposable
{
    private const string LEVEL = "Levels/Level1.json";
    private const string BALANCE = "Balance/GameBalanceConfigs.json";

    private readonly string _resources = GameHarness.CopyResources();

    public void Dispose() => Directory.Delete(_resources, true);

    private string PathOf(string file) => Path.Combine(_resources, file);

    /// <summary>Edits the level's root object as JSON.</summary>
    private void EditLevelRoot(Action<JsonObject> edit)
    {
        var root = JsonNode.Parse(File.ReadAllText(PathOf(LEVEL)))!.AsObject();
        edit(root);
        File.WriteAllText(PathOf(LEVEL), root.ToJsonString());
    }

    /// <summary>
    /// Returns a node that still belongs to the root, so a change to it is written out with the
    /// level. First throws if no component of the root is a LevelView.
    /// </summary>
    private static JsonObject LevelViewOf(JsonObject root) =>
        root["components"]!.AsArray().Select(c => c!.AsObject()).First(c => (string?)c["type"] == "LevelView");

    [Theory]
    [InlineData("missing balance", BALANCE, "missing")]
    [InlineData("malformed balance", BALANCE, "malformed JSON")]
    [InlineData("missing balance record", BALANCE, "_defaultBalance is missing")]
    [InlineData("missing level", LEVEL, "missing")]
    [InlineData("malformed level", LEVEL, "malformed JSON")]
    [InlineData("unknown level component", LEVEL, "unknown component type 'PrisonCellOfSomeOtherKind'")]
    [InlineData("unknown station kind", LEVEL, "99 is not a value of PointType")]
    [InlineData("station kind without a balance record", LEVEL, "no balance record")]
    [InlineData("level with another number", "Prefabs.json", "no level template (LevelView) for level 1")]
    [InlineData("no level listed", "Prefabs.json", "no level template (LevelView) for level 1")]
    public void Start_up_stops_with_a_message_naming_the_file(string fault, string file, string expected)
    {
        switch (fault)
        {
            case "missing balance": File.Delete(PathOf(BALANCE)); break;
            case "malformed balance": File.AppendAllText(PathOf(BALANCE), "}{"); break;
            // Valid JSON with a null record, so that parsing succeeds and the later check for the
            // record is what fails.
            case "missing balance record": File.WriteAllText(PathOf(BALANCE), """{ "_defaultBalance": null }"""); break;
            case "missing level": File.Delete(PathOf(LEVEL)); break;
            // The first 40 characters leave the root object unclosed, which breaks the parse. The
            // range itself would throw on a text shorter than that.
            case "malformed level": File.WriteAllText(PathOf(LEVEL), File.ReadAllText(PathOf(LEVEL))[..40]); break;
            case "unknown level component":
                EditLevelRoot(r => r["children"]!.AsArray().Add(JsonNode.Parse("""{ "name": "Odd", "components": [ { "type": "PrisonCellOfSomeOtherKind" } ] }""")));
                break;
            case "unknown station kind":
                EditLevelRoot(r => r["children"]!.AsArray().Add(JsonNode.Parse("""{ "name": "Odd", "prefab": "Prefabs/BuyPoint", "components": [ { "type": "BuyPointView", "_type": 99 } ] }""")));
                break;
            case "station kind without a balance record":
                EditLevelRoot(r => r["children"]!.AsArray().Add(JsonNode.Parse("""{ "name": "Odd", "prefab": "Prefabs/BuyPoint", "components": [ { "type": "BuyPointView", "_type": "NextLevel" } ] }""")));
                break;
            // The level file stays valid here. What fails is the search for level 1, so the
            // message is expected to blame Prefabs.json, not the edited file.
            case "level with another number": EditLevelRoot(r => LevelViewOf(r)["_id"] = 2); break;
            case "no level listed": File.WriteAllText(PathOf("Prefabs.json"), """{ "_prefabsPath": ["Prefabs", "Levels"], "_prefabs": [] }"""); break;
        }

        // Dispose runs only if the constructor returns, so a game that starts against expectation
        // is closed before the assertion fails.
        var e = Assert.Throws<ContentException>(() => new GameHarness(skipTutorial: true, resourcesDir: _resources).Dispose());

        // Dropping the extension turns Levels/Level1.json into Levels/Level1, so the check holds
        // whether or not the exception's file name carries an extension.
        Assert.StartsWith(Path.ChangeExtension(file, null), e.File);
        Assert.Contains(expected, e.Message);
    }
}
