namespace StationKeeper.Game.Systems;

/// <summary>
/// Our stand-in for the first analytics service: events by name with a string-keyed dictionary of
/// values, and a buffer flush. Delivers to the analytics log under the back-end name "metrics".
/// </summary>
public sealed class MetricsSdk
{
    public const string SDK = "metrics";

    private readonly IAnalyticsLog _log;
    private readonly List<KeyValuePair<string, object?>> _params = new();

    public MetricsSdk(IAnalyticsLog log) => _log = log;

    public void ReportEvent(string name, Dictionary<string, object?> values)
    {
        _params.Clear();
        foreach (var pair in values) _params.Add(pair);
        _log.Write(SDK, "reportEvent", name, _params);
        _params.Clear();
    }

    public void SendEventsBuffer() => _log.Flush();
}
