/*
 * Starts the real game through GameHarness and checks which level LevelSystem picks, and what
 * happens to the old level, the container and the events when a level is loaded, restarted or
 * destroyed. Tests that need other content edit a copied resource folder first and pass it to the
 * harness, because start-up already loads a level from it. After that they drive LevelSystem
 * directly, step the game where an effect needs time, and compare objects and recorded events.
 */
using System.Text.Json.Nodes;
using StationKeeper.Engine.Content;
using StationKeeper.Engine.Diagnostics;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.Tests.Systems;

public sealed class LevelSystemTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so edits to this copy
    /// cannot leak from one case to another.
    /// </summary>
    private readonly string _resources = GameHarness.CopyResources();

    public void Dispose() => Directory.Delete(_resources, true);

    /// <summary>Adds copies of level 1 numbered <paramref name="ids"/> to the template list.</summary>
    private void AddLevels(params int[] ids)
    {
        var level1 = File.ReadAllText(Path.Combine(_resources, "Levels", "Level1.json"));
        var prefabsPath = Path.Combine(_resources, "Prefabs.json");
        var prefabs = JsonNode.Parse(File.ReadAllText(prefabsPath))!.AsObject();
        foreach (var id in ids)
        {
            // The text is parsed anew for each id, so the name and id set here land in a separate
            // tree.
            var level = JsonNode.Parse(level1)!.AsObject();
            level["name"] = $"Level{id}";
            // This relies on the component holding the id being the first one in Level1.json; if
            // the order there changes, the copies keep the id of level 1.
            level["components"]![0]!["_id"] = id;
            File.WriteAllText(Path.Combine(_resources, "Levels", $"Level{id}.json"), level.ToJsonString());
            // With two dollar signs, single braces stay literal JSON and only the doubled ones
            // insert a value: id 2 gives the path "Levels/Level2", matching the file written just
            // above.
            prefabs["_prefabs"]!.AsArray().Add(JsonNode.Parse($$"""{ "path": "Levels/Level{{id}}", "key": "LevelView" }"""));
        }
        File.WriteAllText(prefabsPath, prefabs.ToJsonString());
    }

    [Fact]
    public void A_level_number_above_the_last_designed_level_plays_the_last_one()
    {
        AddLevels(2, 3);
        using var game = new GameHarness(skipTutorial: true, resourcesDir: _resources);
        var levels = game.Resolve<LevelSystem>();
        Assert.Equal(1, levels.CurrentLevel!.Id);
        // The maximum is 3 and the number set next is 5, so the load must settle on level 3.
        // AddLevels(2, 3) made its template beforehand.
        game.Resolve<GameBalanceConfigs>().DefaultBalance.MaxLevels = 3;
        game.Resolve<GameParamFactory>().GetParam<GameSystem>(GameParamType.Level)!.SetValue(5f, true);
        var old = levels.CurrentLevel;
        // The handlers are attached after start-up, so the list holds only what LoadNextLevel
        // raises.
        var events = new List<string>();
        levels.OnDestroyLevel += () => events.Add("destroyed");
        levels.OnLoadedLevel += () => events.Add("loaded");
        levels.OnAllInited += () => events.Add("all inited");

        levels.LoadNextLevel();

        Assert.Equal(3, levels.CurrentLevel!.Id);
        Assert.Equal(["destroyed", "loaded", "all inited"], events);
        Assert.Same(levels.CurrentLevel, game.Session.Container.Resolve<LevelView>());
        Assert.True(levels.CurrentLevel.GameObject.ActiveInHierarchy);
        // The old object is checked after one step, so the test does not demand that it be gone
        // the moment LoadNextLevel returns.
        game.Step();
        Assert.True(old.GameObject.IsDestroyed);
        game.AssertNoErrors();
    }

    [Fact]
    public void A_missing_level_template_warns_and_loads_nothing_and_at_start_up_stops_the_game_naming_the_template_list()
    {
        using (var game = new GameHarness(skipTutorial: true, resourcesDir: _resources))
        {
            var levels = game.Resolve<LevelSystem>();
            // Number 4 is within this maximum and so is not lowered, yet the list has no template
            // for it because AddLevels was not called.
            game.Resolve<GameBalanceConfigs>().DefaultBalance.MaxLevels = 4;
            game.Resolve<GameParamFactory>().GetParam<GameSystem>(GameParamType.Level)!.SetValue(4f, true);
            var loaded = 0;
            levels.OnLoadedLevel += () => loaded++;

            levels.LoadNextLevel();

            Assert.True(game.Log.Contains(LogLevel.Warning, "(0001) Level with index 4 not found"));
            // The previous level is gone even though nothing took its place, so callers must be
            // ready for a null CurrentLevel after a failed load.
            Assert.Null(levels.CurrentLevel);
            Assert.Equal(0, loaded);
        }

        var prefabsPath = Path.Combine(_resources, "Prefabs.json");
        // An empty "_prefabs" list leaves start-up without even level 1, which must end in an
        // exception rather than the warning above.
        File.WriteAllText(prefabsPath, """{ "_prefabsPath": ["Prefabs", "Levels"], "_prefabs": [] }""");
        // The constructor is expected to throw; Dispose only matters if it does not, so that a
        // running game is not left behind.
        var e = Assert.Throws<ContentException>(() => new GameHarness(skipTutorial: true, resourcesDir: _resources).Dispose());
        Assert.Equal("Prefabs.json", e.File);
        Assert.Contains("level 1", e.Problem);
    }

    [Fact]
    public void Restarting_keeps_the_level_and_its_objects_and_drops_pending_deferred_calls()
    {
        using var game = new GameHarness(skipTutorial: true, resourcesDir: _resources);
        var levels = game.Resolve<LevelSystem>();
        var level = levels.CurrentLevel!;
        var fired = false;
        // The call is due after 0.5 seconds and the test steps a full second, so it would have
        // fired had the restart kept it.
        InvokeSystem.StartInvoke(() => fired = true, 0.5f);
        var events = new List<string>();
        levels.OnDestroyLevel += () => events.Add("destroyed");
        levels.OnLoadedLevel += () => events.Add("loaded");

        levels.RestartLevel();
        game.StepSeconds(1f);

        Assert.False(fired);
        Assert.Equal(["destroyed", "loaded"], events);
        Assert.Same(level, levels.CurrentLevel);
        Assert.False(level.GameObject.IsDestroyed);
    }

    [Fact]
    public void Destroying_the_level_forgets_it_everywhere_and_stops_tracking_its_rooms()
    {
        using var game = new GameHarness(skipTutorial: true, resourcesDir: _resources);
        var levels = game.Resolve<LevelSystem>();
        var level = levels.CurrentLevel!;
        // Index 1 is the trigger of room 2, as the test of the shipped level shows. It is fetched
        // now because CurrentLevel is null after the destruction.
        var trigger = level.RoomEnterListeners[1];

        levels.DestroyLevel();
        game.Step();

        Assert.Null(levels.CurrentLevel);
        Assert.Null(game.Session.Container.TryResolve<LevelView>());
        Assert.True(level.GameObject.IsDestroyed);
        var player = Engine.Scene.GameObject.Create(game.World, "PlayerProbe");
        player.Layer = RoomEnterListener.PLAYER_LAYER;
        // A collider on the player layer enters room 2 through the old trigger. CurrentRoomId
        // staying 1 shows that LevelSystem no longer listens to it.
        trigger.OnTriggerEnter(player.AddComponent<Engine.Physics.SphereCollider>());
        Assert.Equal(1, levels.CurrentRoomId);
    }

    [Fact]
    public void The_shipped_level_has_its_spawn_and_leave_points_and_one_trigger_per_room()
    {
        using var game = new GameHarness(skipTutorial: true);
        var level = game.Resolve<LevelSystem>().CurrentLevel!;
        Assert.NotNull(level.PlayerSpawnPoint);
        Assert.NotNull(level.LeavePrisonerPoint);
        Assert.NotNull(level.LeaveVisitorPoint);
        Assert.NotNull(level.LeaveJustifiedPoint);
        Assert.NotNull(level.LeaveConvictedPoint);
        Assert.NotNull(level.TutorialSpawnSoft);
        Assert.Equal([1, 2, 3], level.RoomEnterListeners.Select(r => r.RoomId));
        Assert.All(level.RoomEnterListeners, r => Assert.Same(level, r.GetComponentInParent<LevelView>()));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_development_build_plays_the_level_placed_in_the_scene_or_else_level_1(bool handPlaced)
    {
        var settingsPath = Path.Combine(_resources, "ProjectSettings.json");
        // The replacement matches the exact text, spacing included, and changes nothing if the
        // file is formatted differently; the DevBuild assertion below catches that.
        File.WriteAllText(settingsPath, File.ReadAllText(settingsPath).Replace("\"DevBuild\": false", "\"DevBuild\": true"));
        if (handPlaced)
        {
            var scenePath = Path.Combine(_resources, "Scenes", "GameScene.json");
            var scene = JsonNode.Parse(File.ReadAllText(scenePath))!.AsObject();
            // The object is inactive and has id 7, so the assertions can tell that the game
            // switched it on and took its level number from it.
            scene["children"]!.AsArray().Add(JsonNode.Parse("""{ "name": "HandLevel", "prefab": "Levels/Level1", "active": false, "components": [ { "type": "LevelView", "_id": 7 } ] }"""));
            File.WriteAllText(scenePath, scene.ToJsonString());
        }
        AddLevels(2);

        using var game = new GameHarness(skipTutorial: true, resourcesDir: _resources);
        var level = game.Resolve<LevelSystem>().CurrentLevel!;

        Assert.True(game.Resolve<ProjectSettings>().DevBuild);
        Assert.Equal(handPlaced ? "HandLevel" : "Level1", level.GameObject.Name.Replace("(Clone)", ""));
        Assert.Equal(handPlaced ? 7 : 1, game.Resolve<GameSystem>().Level);
        Assert.True(level.GameObject.ActiveInHierarchy);
        Assert.Same(level, game.Session.Container.Resolve<LevelView>());
        // One LevelView in the whole world means that a hand-placed level is not joined by a
        // second one made from a template.
        Assert.Single(game.World.Roots.SelectMany(r => r.GetComponentsInChildren<LevelView>(true)));
        game.AssertNoErrors();
    }
}
