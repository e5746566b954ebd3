using StationKeeper.Engine.Diagnostics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Core;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.Tests;

/// <summary>
/// The real game, headless, on the real Resources, with its own save folder: step frames at the
/// fixed 1/60 s and look at what happened. Disposing removes the save folder.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const float STEP = 1f / 60f;

    public GameHarness(string? saveDir = null, string? resourcesDir = null, bool skipTutorial = false, int seed = 1,
        Action<Engine.Container.DiContainer>? beforeFinish = null, bool dev = false,
        Action<Engine.Container.DiContainer>? beforeInstall = null)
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
