using System.Runtime.InteropServices;
using StationKeeper.Engine.Diagnostics;

namespace StationKeeper.Game.Core;

/// <summary>
/// What a run measured: the game's own tick time and allocations per frame, the log's warnings and
/// errors, and the counters; written as one JSON object at the end of a run.
/// </summary>
public sealed class RunReport : IDisposable
{
    /// <summary>Frames before this much game time are start-up (warm-up), not steady state, for the frame times and the allocation figure.</summary>
    public const double STEADY_STATE_AFTER_SECONDS = 5.0;

    /// <summary>Game seconds between two samples of the timeline.</summary>
    public const double TIMELINE_STEP_SECONDS = 10.0;
    public const string TIMELINE_TIME = "time";
    public const string TIMELINE_SOFT = "soft";

    private readonly FrameTimeHistogram _steadyTicks = new();
    private readonly FrameTimeHistogram _warmUpTicks = new();
    // The timeline is kept as plain numbers, every sample's one after another in one list, and made into its
    // dictionaries when read. Both lists have room for an hour of samples from the start, so a sample allocates
    // nothing in that time (a longer run grows them now and then).
    private const int RESERVED_SAMPLES = (int)(3600 / TIMELINE_STEP_SECONDS) + 1;
    private readonly List<(string[] Keys, int Offset)> _samples = new(RESERVED_SAMPLES);
    private readonly List<double> _sampleValues;
    private readonly List<Dictionary<string, double>> _timeline = new();
    private string[] _sampleKeys = [];
    private double _nextSample = TIMELINE_STEP_SECONDS;
    private long _steadyBytes;
    private long _steadyFrames;
    private int _warnings;
    private int _errors;
    private string? _firstError;

    public RunReport()
    {
        _sampleValues = new List<double>(RESERVED_SAMPLES * (2 + Counters.Count));
        Log.AddListener(OnLog);
    }

    public RunCounters Counters { get; } = new();
    public WorldUiCounters WorldUi { get; } = new();
    public int Warnings => _warnings;
    public int Errors => _errors;
    public string? FirstError => _firstError;
    public double AllocatedBytesPerFrame => _steadyFrames == 0 ? 0 : (double)_steadyBytes / _steadyFrames;

    public void RecordFrame(float tickMs, long allocatedBytes, double gameSeconds)
    {
        if (gameSeconds < STEADY_STATE_AFTER_SECONDS)
        {
            _warmUpTicks.Add(tickMs);
            return;
        }
        _steadyTicks.Add(tickMs);
        _steadyBytes += allocatedBytes;
        _steadyFrames++;
    }

    /// <summary>
    /// Every <see cref="TIMELINE_STEP_SECONDS"/> of game time: the time, the money held and every counter
    /// (whichever counters the game has), as they stood at the first frame on or after that time.
    /// </summary>
    public IReadOnlyList<Dictionary<string, double>> Timeline
    {
        get
        {
            for (var s = _timeline.Count; s < _samples.Count; s++)
            {
                var (keys, offset) = _samples[s];
                var sample = new Dictionary<string, double>(keys.Length + 2, StringComparer.Ordinal)
                {
                    [TIMELINE_TIME] = _sampleValues[offset],
                    [TIMELINE_SOFT] = _sampleValues[offset + 1],
                };
                for (var i = 0; i < keys.Length; i++) sample[keys[i]] = _sampleValues[offset + 2 + i];
                _timeline.Add(sample);
            }
            return _timeline;
        }
    }

    /// <summary>Takes the timeline's samples due by <paramref name="gameSeconds"/> (after a frame).</summary>
    public void SampleTimeline(double gameSeconds, float soft)
    {
        while (gameSeconds >= _nextSample)
        {
            // Counters are only ever added: the same names stand while their number does.
            if (_sampleKeys.Length != Counters.Count) _sampleKeys = Counters.Names();
            var offset = _sampleValues.Count;
            _sampleValues.Add(_nextSample);
            _sampleValues.Add(soft);
            for (var i = 0; i < _sampleKeys.Length; i++) _sampleValues.Add(0);
            Counters.CopyValues(CollectionsMarshal.AsSpan(_sampleValues).Slice(offset + 2, _sampleKeys.Length));
            _samples.Add((_sampleKeys, offset));
            _nextSample += TIMELINE_STEP_SECONDS;
        }
    }

    /// <summary>
    /// mean, p50, p99 and max of the game's tick in milliseconds over every frame after the warm-up, and how
    /// many frames that was; a run too short to get past the warm-up reports its warm-up frames instead.
    /// </summary>
    public Dictionary<string, double> FrameStats()
    {
        var ticks = _steadyTicks.Count > 0 ? _steadyTicks : _warmUpTicks;
        return new Dictionary<string, double>
        {
            ["mean"] = ticks.Mean,
            ["p50"] = ticks.Percentile(0.5),
            ["p99"] = ticks.Percentile(0.99),
            ["max"] = ticks.Max,
            ["frames"] = ticks.Count,
        };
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
