namespace StationKeeper.Game.Systems;

/// <summary>
/// Our stand-in for the first analytics service: events by name with their keyed values (each key once),
/// and a buffer flush. Delivers to the analytics log under the back-end name "metrics".
/// </summary>
public sealed class MetricsSdk
{
    public const string SDK = "metrics";

    private readonly IAnalyticsLog _log;

    public MetricsSdk(IAnalyticsLog log) => _log = log;

    public void ReportEvent(in AnalyticsField name, IReadOnlyList<AnalyticsField> values) => _log.Write(SDK, "reportEvent", name, values);

    public void SendEventsBuffer() => _log.Flush();
}
