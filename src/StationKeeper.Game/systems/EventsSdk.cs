namespace StationKeeper.Game.Systems;

/// <summary>
/// Our stand-in for the second analytics service: events by name with a list of named parameters,
/// each a text or a whole number. Delivers to the analytics log under the back-end name "events".
/// </summary>
public sealed class EventsSdk
{
    public const string SDK = "events";

    private readonly IAnalyticsLog _log;
    private readonly List<KeyValuePair<string, object?>> _params = new();

    public EventsSdk(IAnalyticsLog log) => _log = log;

    public void LogEvent(string name, List<AnalyticsParameter> parameters)
    {
        _params.Clear();
        foreach (var p in parameters) _params.Add(new KeyValuePair<string, object?>(p.Name, p.Value));
        _log.Write(SDK, "logEvent", name, _params);
        _params.Clear();
    }
}
