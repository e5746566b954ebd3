using BenchmarkDotNet.Attributes;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Core;
using StationKeeper.Game.Systems;

namespace StationKeeper.Bench;

/// <summary>One autosave (snapshot refreshed, encoded, written atomically to the settings file) and one level reload.</summary>
[MemoryDiagnoser]
public class SaveAndLevelBenchmarks
{
    private readonly string _saveDir = Path.Combine(Path.GetTempPath(), "sk-bench-" + Guid.NewGuid().ToString("N"));
    private GameSession? _session;
    private SaveSystem? _save;
    private LevelSystem? _levels;
    private GameSystem? _game;

    [GlobalSetup]
    public void Setup()
    {
        Directory.CreateDirectory(_saveDir);
        _session = GameSession.Start(new World(), new GameLaunchOptions { Headless = true, SaveDir = _saveDir, Seed = 1, SkipTutorial = true });
        _save = _session.Container.Resolve<SaveSystem>();
        _levels = _session.Container.Resolve<LevelSystem>();
        _game = _session.Container.Resolve<GameSystem>();
        _session.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _session?.Dispose();
        Directory.Delete(_saveDir, true);
    }

    /// <summary>A save after money changed: the snapshot is encoded and the settings file really written.</summary>
    [Benchmark]
    public void Save()
    {
        _game!.Soft.Change(1f);
        _save!.Save();
    }

    /// <summary>A save with nothing changed since the last one: encoded, but the file is left alone.</summary>
    [Benchmark]
    public void SaveUnchanged() => _save!.Save();

    [Benchmark]
    public void ReloadLevel()
    {
        _levels!.LoadNextLevel();
        _session!.Frame(1f / 60f);
    }
}
