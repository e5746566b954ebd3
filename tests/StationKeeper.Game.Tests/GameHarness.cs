using System.Numerics;
using System.Text.Json.Nodes;
using StationKeeper.Engine.Content;
using StationKeeper.Engine.Diagnostics;
using StationKeeper.Engine.Input;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Tests;

/// <summary>
/// The real game, headless, on the real Resources, with its own save folder: step frames at the
/// fixed 1/60 s and look at what happened; walk the player with the same pilot the built-in bot uses;
/// edit a copy of the Resources before a start. Disposing removes the save folder. A new game runs the
/// tutorial as the shipped settings say; a test of free play passes <c>skipTutorial: true</c>.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const float STEP = 1f / 60f;

    public GameHarness(string? saveDir = null, string? resourcesDir = null, bool skipTutorial = false, int seed = 1,
        Action<Engine.Container.DiContainer>? beforeFinish = null, bool dev = false,
        Action<Engine.Container.DiContainer>? beforeInstall = null, bool? tutorial = null)
    {
        OwnsSaveDir = saveDir is null;
        SaveDir = saveDir ?? Path.Combine(Path.GetTempPath(), "sk-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(SaveDir);
        Log = new LogCapture();
        World = new World();
        try
        {
            Session = GameSession.Start(World, new GameLaunchOptions
            {
                Headless = true,
                SaveDir = SaveDir,
                ResourcesDir = resourcesDir,
                SkipTutorial = skipTutorial,
                Tutorial = tutorial,
                Seed = seed,
                Dev = dev,
            }, beforeFinish, beforeInstall);
        }
        catch
        {
            // A start that fails (bad data tests) never reaches Dispose: clean up here.
            Log.Dispose();
            RemoveSaveDir();
            throw;
        }
    }

    public string SaveDir { get; }
    public bool OwnsSaveDir { get; }
    public LogCapture Log { get; }
    public World World { get; }
    public GameSession Session { get; }

    public T Resolve<T>() where T : class => Session.Container.Resolve<T>();

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Session.Frame(STEP);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / STEP));

    /// <summary>Steps frames until <paramref name="done"/> holds or the time is up; true when it held.</summary>
    public bool RunUntil(Func<bool> done, float maxSeconds)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / STEP);
        for (var i = 0; i < frames; i++)
        {
            if (done()) return true;
            Step();
        }
        return done();
    }

    /// <summary>The input a person gives: the joystick's virtual stick.</summary>
    public InputState Input => World.GetService<InputState>() ?? FloatingJoystick.Of(World).Input;

    /// <summary>The joystick's driver, the one the built-in bot walks with.</summary>
    public Pilot Pilot => _pilot ??= new Pilot(World, Resolve<PlayerView>(), Input);

    private Pilot? _pilot;

    /// <summary>Walks the player by the joystick until it stands within <paramref name="tolerance"/> (flat) of <paramref name="target"/>.</summary>
    public bool WalkTo(Vector3 target, float tolerance = 0.3f, float maxSeconds = 20f)
    {
        var ok = RunUntil(() => Pilot.Steer(target, tolerance), maxSeconds);
        Pilot.Release();
        Step();
        return ok;
    }

    /// <summary>Walks the player by the joystick toward a (moving) point until <paramref name="done"/> holds; then lets go.</summary>
    public bool WalkUntil(Func<Vector3> target, Func<bool> done, float maxSeconds = 20f)
    {
        var ok = RunUntil(() =>
        {
            if (done()) return true;
            Pilot.Steer(target(), 0f);
            return false;
        }, maxSeconds);
        Pilot.Release();
        return ok;
    }

    /// <summary>Fails when the run logged an error.</summary>
    public void AssertNoErrors()
    {
        var first = Log.Errors.FirstOrDefault();
        Assert.True(first.Message is null, $"the run logged an error: {first.Message}");
    }

    /// <summary>A copy of the real Resources folder that a test may edit.</summary>
    public static string CopyResources()
    {
        var source = Path.Combine(AppContext.BaseDirectory, "Resources");
        var target = Path.Combine(Path.GetTempPath(), "sk-res-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var dest = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(file, dest);
        }
        return target;
    }

    /// <summary>A copy of the real Resources whose level 1 is the test room <paramref name="fixture"/> (a path below the test output).</summary>
    public static string CopyResourcesWithLevel1(string fixture)
    {
        var resources = CopyResources();
        File.Copy(Path.Combine(AppContext.BaseDirectory, fixture), Path.Combine(resources, "Levels", "Level1.json"), true);
        return resources;
    }

    /// <summary>Edits a designer file of a Resources copy in place (<paramref name="relative"/> below the copy).</summary>
    public static void EditJson(string resources, string relative, Action<JsonNode> edit)
    {
        var path = Path.Combine(resources, relative);
        var root = JsonNode.Parse(File.ReadAllText(path))!;
        edit(root);
        File.WriteAllText(path, root.ToJsonString());
    }

    /// <summary>Edits the balance record of a Resources copy (the node handed over is the active record).</summary>
    public static void EditBalance(string resources, Action<JsonNode> edit) =>
        EditJson(resources, Path.Combine("Balance", "GameBalanceConfigs.json"), root => edit(root["_defaultBalance"]!));

    /// <summary>Edits level 1 of a Resources copy (the node handed over is the level's root object).</summary>
    public static void EditLevel(string resources, Action<JsonNode> edit) =>
        EditJson(resources, Path.Combine("Levels", "Level1.json"), edit);

    /// <summary>
    /// Edits a component of the object named <paramref name="objectName"/> anywhere in level 1 of a Resources
    /// copy: the first component, or the first of <paramref name="componentType"/>.
    /// </summary>
    public static void EditLevelComponent(string resources, string objectName, Action<JsonObject> edit, string? componentType = null) =>
        EditLevel(resources, root =>
        {
            var target = Walk(root.AsObject()).First(o => (string?)o["name"] == objectName);
            var components = target["components"]!.AsArray();
            edit(components.First(c => componentType is null || (string?)c!["type"] == componentType)!.AsObject());
        });

    private static IEnumerable<JsonObject> Walk(JsonObject o)
    {
        yield return o;
        if (o["children"] is JsonArray children)
            foreach (var c in children)
                foreach (var d in Walk(c!.AsObject()))
                    yield return d;
    }

    /// <summary>
    /// Builds objects from designer data (a template in the form of the level files, <paramref name="json"/>)
    /// into the live level at <paramref name="position"/>, injected as the level's own objects are.
    /// </summary>
    public GameObject Place(string json, Vector3 position) => PlaceCopy(Reader.Read(json, "test template"), position);

    /// <summary>Builds a template of the Resources (say "Prefabs/Level/DoorRoom") into the live level at <paramref name="position"/>.</summary>
    public GameObject PlaceTemplate(string resourcePath, Vector3 position) => PlaceCopy(Reader.Load(resourcePath), position);

    private TemplateReader Reader => _reader ??= new TemplateReader(Prefabs.Registry, ResourceStore.Default, GameAssets.For(ResourceStore.Default));

    private TemplateReader? _reader;

    private GameObject PlaceCopy(GameObject template, Vector3 position)
    {
        var copy = World.Instantiate(template, Resolve<LevelSystem>().CurrentLevel!.Transform, false, Session.Container.Inject);
        copy.Transform.Position = position;
        return copy;
    }

    /// <summary>Removes a copy made by <see cref="CopyResources"/>.</summary>
    public static void DeleteResources(string resources)
    {
        try { Directory.Delete(resources, true); } catch (IOException) { }
    }

    /// <summary>Steps until the game has left its start pause (at most 600 frames), failing when it never does.</summary>
    public GameSystem StepUntilPlaying()
    {
        var game = Resolve<GameSystem>();
        for (var i = 0; i < 600 && game.GamePaused; i++) Step();
        Assert.False(game.GamePaused);
        return game;
    }

    public void Dispose()
    {
        Session.Dispose();
        Log.Dispose();
        RemoveSaveDir();
    }

    private void RemoveSaveDir()
    {
        if (!OwnsSaveDir) return;
        try { Directory.Delete(SaveDir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
