using System.Text.Json;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.Tests.Systems;

/// <summary>An analytics log in memory: every record the back-ends delivered, copied at the call.</summary>
public sealed class AnalyticsRecorder : IAnalyticsLog
{
    public sealed record Entry(string Sdk, string Call, string? Name, IReadOnlyList<AnalyticsField> Params)
    {
        /// <summary>"sdk call name {params as JSON}", one readable line for assertions.</summary>
        public override string ToString() =>
            $"{Sdk} {Call} {Name} {JsonSerializer.Serialize(Params.ToDictionary(p => p.Key, p => p.Value))}";
    }

    public List<Entry> Entries { get; } = new();
    public int Flushes { get; private set; }

    public IEnumerable<string> Lines => Entries.Select(e => e.ToString());

    // A text given as characters lives in the back-end's buffer only during the call: it is copied.
    public void Write(string sdk, string call, in AnalyticsField name, IReadOnlyList<AnalyticsField> parameters) =>
        Entries.Add(new Entry(sdk, call, (string?)name.Value, parameters.Select(Kept).ToList()));

    private static AnalyticsField Kept(AnalyticsField field) =>
        field.Kind == AnalyticsFieldKind.Chars ? AnalyticsField.OfText(field.Key, field.Chars.ToString()) : field;

    public void Flush() => Flushes++;
}
