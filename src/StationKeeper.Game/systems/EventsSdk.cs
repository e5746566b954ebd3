namespace StationKeeper.Game.Systems;

/// <summary>
/// Our stand-in for the second analytics service: events by name with a list of named parameters,
/// each a text or a whole number. Delivers to the analytics log under the back-end name "events".
/// </summary>
public sealed class EventsSdk
{
    public const string SDK = "events";

    private readonly IAnalyticsLog _log;
    private readonly List<AnalyticsField> _params = new(8);

    public EventsSdk(IAnalyticsLog log) => _log = log;

    public void LogEvent(string name, List<AnalyticsParameter> parameters)
    {
        _params.Clear();
        for (var i = 0; i < parameters.Count; i++) _params.Add(parameters[i].ToField());
        _log.Write(SDK, "logEvent", AnalyticsField.OfText(AnalyticsTexts.NAME, name), _params);
        _params.Clear();
    }
}
