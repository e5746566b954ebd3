using System.Diagnostics;
using System.Text.Json;
using StationKeeper.Engine.Diagnostics;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Game.Core;

/// <summary>
/// One run of the game inside a world: builds the composition roots, runs frames, measures the
/// game's own tick and writes the run report.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly World _world;
    private readonly Stopwatch _tickWatch = new();
    private readonly List<float> _tickMs = new(1 << 16);
    private int _warnings;
    private int _errors;
    private string? _firstError;

    private GameSession(World world, GameLaunchOptions options)
    {
        _world = world;
        Options = options;
        if (options.Seed is { } seed) Random.Seed(seed);
        Log.AddListener(OnLog);
    }

    public GameLaunchOptions Options { get; }
    public World World => _world;
    public long Frames { get; private set; }

    public static GameSession Start(World world, GameLaunchOptions options) => new(world, options);

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds.</summary>
    public void Frame(float unscaledDelta)
    {
        _tickWatch.Restart();
        _world.Frame(unscaledDelta);
        _tickWatch.Stop();
        if (_tickMs.Count < _tickMs.Capacity) _tickMs.Add((float)_tickWatch.Elapsed.TotalMilliseconds);
        Frames++;
    }

    public void WriteReport(string path)
    {
        var sorted = _tickMs.ToArray();
        Array.Sort(sorted);
        float P(float q) => sorted.Length == 0 ? 0f : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        var report = new Dictionary<string, object?>
        {
            ["gameSeconds"] = _world.Time.Time,
            ["frames"] = Frames,
            ["frameMs"] = new Dictionary<string, float>
            {
                ["mean"] = sorted.Length == 0 ? 0f : sorted.Average(),
                ["p50"] = P(0.5f),
                ["p99"] = P(0.99f),
                ["max"] = sorted.Length == 0 ? 0f : sorted[^1],
            },
            ["log"] = new Dictionary<string, object?> { ["warnings"] = _warnings, ["errors"] = _errors, ["firstError"] = _firstError },
        };
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(path, JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true }));
    }

    private void OnLog(LogEntry entry)
    {
        if (entry.Level == LogLevel.Warning) _warnings++;
        else if (entry.Level == LogLevel.Error)
        {
            _errors++;
            _firstError ??= entry.Message;
        }
    }

    public void Dispose() => Log.RemoveListener(OnLog);
}
