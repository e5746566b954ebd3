using System.Text.Json;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.Tests.Systems;

/// <summary>An analytics log in memory: every record the back-ends delivered, copied at the call.</summary>
public sealed class AnalyticsRecorder : IAnalyticsLog
{
    public sealed record Entry(string Sdk, string Call, string? Name, IReadOnlyList<KeyValuePair<string, object?>> Params)
    {
        /// <summary>"sdk call name {params as JSON}", one readable line for assertions.</summary>
        public override string ToString() =>
            $"{Sdk} {Call} {Name} {JsonSerializer.Serialize(Params.ToDictionary(p => p.Key, p => p.Value))}";
    }

    public List<Entry> Entries { get; } = new();
    public int Flushes { get; private set; }

    public IEnumerable<string> Lines => Entries.Select(e => e.ToString());

    public void Write(string sdk, string call, string? name, IReadOnlyList<KeyValuePair<string, object?>> parameters) =>
        Entries.Add(new Entry(sdk, call, name, parameters.ToList()));

    public void Flush() => Flushes++;
}
