using System.Text.Json;

namespace StationKeeper.Tools.Simulation;

/// <summary>What the simulator reads from one run's report: the end figures, the timeline and the log.</summary>
public sealed class SeedReport
{
    public const string ROOMS_OPENED = "roomsOpened";
    public const string STAFF = "staff";

    public double GameSeconds { get; private init; }
    public double Soft { get; private init; }
    public Dictionary<string, double> Counters { get; private init; } = new(StringComparer.Ordinal);

    /// <summary>Each sample: "time" in game seconds, "soft" and every counter the game keeps.</summary>
    public List<Dictionary<string, double>> Timeline { get; private init; } = new();

    /// <summary>Staff at work at the end, by kind.</summary>
    public Dictionary<string, double> Staff { get; private init; } = new(StringComparer.Ordinal);
    public double? TutorialFinishedAt { get; private init; }
    public int Errors { get; private init; }
    public int Warnings { get; private init; }
    public string? FirstError { get; private init; }

    public static SeedReport Read(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        var log = root.GetProperty("log");
        var tutorial = root.TryGetProperty("tutorial", out var t) ? t : default;
        return new SeedReport
        {
            GameSeconds = root.GetProperty("gameSeconds").GetDouble(),
            Soft = root.GetProperty("soft").GetDouble(),
            Counters = Numbers(root.GetProperty("counters")),
            Timeline = root.TryGetProperty("timeline", out var timeline) ? timeline.EnumerateArray().Select(Numbers).ToList() : new(),
            Staff = root.TryGetProperty("staff", out var staff) ? Numbers(staff) : new(StringComparer.Ordinal),
            TutorialFinishedAt = tutorial.ValueKind == JsonValueKind.Object && tutorial.TryGetProperty("finishedAtSeconds", out var at) && at.ValueKind == JsonValueKind.Number ? at.GetDouble() : null,
            Errors = log.GetProperty("errors").GetInt32(),
            Warnings = log.GetProperty("warnings").GetInt32(),
            FirstError = log.TryGetProperty("firstError", out var first) && first.ValueKind == JsonValueKind.String ? first.GetString() : null,
        };
    }

    private static Dictionary<string, double> Numbers(JsonElement element)
    {
        var values = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var p in element.EnumerateObject())
            if (p.Value.ValueKind == JsonValueKind.Number) values[p.Name] = p.Value.GetDouble();
        return values;
    }

    public double Counter(string name) => Counters.GetValueOrDefault(name);

    /// <summary>Whether the game of this run keeps the counter at all.</summary>
    public bool HasCounter(string name) => Counters.ContainsKey(name);

    /// <summary>Staff hired: the game's own counter when it keeps one, else the staff at work at the end.</summary>
    public double StaffHired => HasCounter(STAFF) ? Counter(STAFF) : Staff.Values.Sum();

    /// <summary>Game seconds of each sample where the rooms-opened counter went up, once per room.</summary>
    public List<double> RoomOpenings()
    {
        var times = new List<double>();
        var last = 0.0;
        foreach (var sample in Timeline)
        {
            var rooms = sample.GetValueOrDefault(ROOMS_OPENED);
            for (var r = last; r < rooms; r++) times.Add(sample.GetValueOrDefault("time"));
            last = Math.Max(last, rooms);
        }
        return times;
    }
}
